using Engine;
using Engine.Tweens;
using Engine.UI;
using GameServer;
using GameTable;

/// <summary>
/// The simpler stage popup of hard stages: start enters the canteen's next stage, close plays the
/// window out. The test button flies one map item icon into the bubble.
/// </summary>
public class MainWord_PopupHardUI : UIBase
{
    public Button? m_StartButton, m_CloseButton, m_TestButton;
    public TweenAnimation? m_AniRoot;
    public UIObjContainerBubble? m_ObjContainerBubble;

    [NotCopied] public int canteenId = -1;
    [NotCopied] public bool m_IsOnAni;

    public override void OnLogicInit()
    {
        m_StartButton?.OnClick.AddListener(OnStart);
        m_CloseButton?.OnClick.AddListener(OnClose);
        m_TestButton?.OnClick.AddListener(OnTest);
        foreach (var ani in _Animations("Enter")) ani.Completed += OnEnterAniOver;
        foreach (var ani in _Animations("Close")) ani.Completed += OnCloseEnd;
    }

    public override void OnLogicStart() => SetTickInterval(1);

    /// <summary>The canteen whose next stage starts; only a canteen id is taken.</summary>
    public override void SetParam(object? param)
    {
        if (param is int id) canteenId = id;
        else Log.Error("MainWord_PopupHardUI: the parameter must be a canteen id, not " + (param?.GetType().Name ?? "none"));
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive || m_IsOnAni) return;
        var enter = _Animations("Enter").ToList();
        if (enter.Count == 0) return;
        m_IsOnAni = true;
        foreach (var ani in enter) ani.Restart();
    }

    public void OnEnterAniOver() => m_IsOnAni = false;

    public void OnClose()
    {
        if (m_IsOnAni) return;
        var close = _Animations("Close").ToList();
        if (close.Count == 0)
        {
            OnCloseEnd();
            return;
        }
        m_IsOnAni = true;
        foreach (var ani in close) ani.Restart();
    }

    public void OnCloseEnd()
    {
        m_IsOnAni = false;
        GameObject.SetActive(false);
    }

    public void OnStart()
    {
        if (m_IsOnAni) return;
        GameObject.SetActive(false);
        ServerMission.Instance.MissionStart(Data.Mission.GetUnderwayMissionId(canteenId), false);
    }

    /// <summary>One icon of the first map item flies into the bubble.</summary>
    public void OnTest()
    {
        if (m_ObjContainerBubble == null || TableManager.GetMapItemConfigLength() == 0) return;
        var row = TableManager.GetMapItemConfigByIndex(0);
        if (row == null) return;
        m_ObjContainerBubble.AddLoadableObj(m_ObjContainerBubble.Transform.Position, row.Id, 1, row.AssetPath, false)?.Fly();
    }

    private IEnumerable<TweenAnimation> _Animations(string id)
        => m_AniRoot == null ? [] : m_AniRoot.GameObject.GetComponents<TweenAnimation>().Where(a => a.Id == id);
}
