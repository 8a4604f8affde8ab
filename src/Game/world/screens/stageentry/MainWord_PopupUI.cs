using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameDefine;
using GameServer;
using GameEvent.DataEvent;
using GameTools;
using GameTable;

/// <summary>
/// The stage popup: the chosen canteen's next stage with its description, conditions, difficulty
/// and energy cost (red while the energy held is lower), the energy held and the time to the next
/// point. Start pays and enters the stage through the mission server.
/// </summary>
public class MainWord_PopupUI : UIBase
{
    private const string White = "#FFFFFF";
    private const string Red = "#FF0000";

    public Button? m_StartButton;
    public GameObject? startButtonGuideEffect;
    public Button? m_CloseButton;
    public TweenAnimation? m_AniRoot;
    public TweenAnimation? m_AniButtonRoot;
    public GameObject? m_BackGroundCommon;
    public GameObject? m_BackGroundDifficulty;
    public GameObject? m_BackGroundSuperHard;
    public Text? LevelText;
    public Text? LevelPhysicalPowerText;
    public UIPassConditionControl? m_UIPassConditionControl;
    public ScrollViewControl? m_ScrollViewControl;
    public Text? powerText;
    public Text? powerTimeText;

    [NotCopied] public int CheckpointsId;
    [NotCopied] public bool m_IsOnAni;
    [NotCopied] public int PhysicalPower;
    [NotCopied] public int canteenId;

    public override void OnLogicInit()
    {
        m_StartButton?.OnClick.AddListener(OnStart);
        m_CloseButton?.OnClick.AddListener(OnClose);
        foreach (var ani in _Animations(m_AniRoot, "Close")) ani.Completed += OnCloseEnd;
    }

    public override void OnRegisterEvent()
    {
        if (m_IsBehaviourEnable) GameManager.eventModule?.AddListener(UserDateEvent.POWER_CHANGE, _ColourCost);
        else GameManager.eventModule?.RemoveListener(UserDateEvent.POWER_CHANGE, _ColourCost);
    }

    public override void OnLogicStart()
    {
        SetTickInterval(1);
        _WritePower();
    }

    public override void Update() => _WritePower();

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        // A first stage left before its first guest was served leaves the guide inside the stage:
        // it starts over here, so the hand points at Start again.
        MainWorldServices.Progression.GuideStepBack((int)NewbieGuideStep.Step_14);
        MainWorldServices.Progression.GuideStepBack((int)NewbieGuideStep.Step_15);
        MainWorldServices.Progression.GuideStepComplete((int)NewbieGuideStep.Step_10);
        if (!m_IsOnAni)
        {
            m_AniRoot?.RestartById("Enter");
            m_AniButtonRoot?.RestartById("Out");
        }
        var guide = MainWorldServices.Progression.IsCanShowGuide((int)NewbieGuideStep.Step_11);
        if (guide && m_StartButton != null) PlimoSequenceTool.Instance.Play(m_StartButton);
        startButtonGuideEffect?.SetActive(guide);
    }

    /// <summary>A canteen id, or nothing for the first canteen whose condition passes.</summary>
    public override void SetParam(object? param)
    {
        var id = param is int given ? given : _FirstOpenCanteen();
        if (param != null && param is not int) Log.Error("MainWord_PopupUI: the parameter must be a canteen id, not " + param.GetType().Name);
        canteenId = id;
        if (m_ScrollViewControl != null) m_ScrollViewControl.GetCanteenId(id);
        else SetCanteenID(id);
    }

    private static int _FirstOpenCanteen()
    {
        var count = TableManager.GetMapCanteenLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetMapCanteenByIndex(i);
            if (row != null && MainWorldServices.Progression.IsConditionPass(row.Condition, ":")) return row.Id;
        }
        return -1;
    }

    public void SetCanteenID(int id)
    {
        canteenId = id;
        CheckpointsId = Data.Mission.GetUnderwayMissionId(id);
        m_UIPassConditionControl?.ReadStorageType(CheckpointsId);
        var row = TableManager.GetStageMainByID(CheckpointsId);
        if (row != null && row.Difficulty is >= 1 and <= 3)
        {
            m_BackGroundCommon?.SetActive(row.Difficulty == (int)DifficultyType.E_Common);
            m_BackGroundDifficulty?.SetActive(row.Difficulty == (int)DifficultyType.E_Difficulty);
            m_BackGroundSuperHard?.SetActive(row.Difficulty == (int)DifficultyType.E_SuperHard);
        }
        if (LevelText != null) LevelText.Value = Tool_StrDic.GetText(row?.TextDescription ?? "");
        // A canteen whose stages are all won offers none: there is nothing to start.
        m_StartButton?.GameObject.SetActive(row != null);
        PhysicalPower = row?.PhysicalPower ?? 0;
        _ColourCost();
    }

    private void _ColourCost()
    {
        if (LevelPhysicalPowerText == null) return;
        var colour = Data.User.Power < PhysicalPower ? Red : White;
        LevelPhysicalPowerText.Value = "<color=" + colour + ">" + PhysicalPower.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    private void _WritePower()
    {
        var user = Data.User;
        if (powerText != null) powerText.Value = user.Power.ToString(CultureInfo.InvariantCulture);
        if (powerTimeText != null) powerTimeText.Value = user.Power >= user.MaxPower ? "MAX" : TimeTool.SecondToString(user.PowerRecoverResidueTime);
    }

    public void OnStart()
    {
        if (m_IsOnAni || TableManager.GetStageMainByID(CheckpointsId) == null) return;
        if (Data.User.Power >= PhysicalPower) GameObject.SetActive(false);
        startButtonGuideEffect?.SetActive(false);
        // The guide moves on only when the stage really starts: a start refused for lack of energy leaves it where it is.
        if (ServerMission.Instance.MissionStart(CheckpointsId, false)) MainWorldServices.Progression.GuideStepComplete((int)NewbieGuideStep.Step_11);
        if (m_StartButton != null) PlimoSequenceTool.Instance.Pause(m_StartButton);
    }

    public void OnClose()
    {
        if (m_IsOnAni) return;
        var closing = _Animations(m_AniRoot, "Close").ToList();
        if (closing.Count == 0)
        {
            OnCloseEnd();
            return;
        }
        m_IsOnAni = true;
        m_AniButtonRoot?.RestartById("In");
        m_AniRoot?.RestartById("Close");
    }

    public void OnCloseEnd()
    {
        m_IsOnAni = false;
        GameObject.SetActive(false);
        if (m_StartButton != null) PlimoSequenceTool.Instance.Pause(m_StartButton);
        // Closed without starting: the guide's hand goes back to the restaurant, which opens it again.
        MainWorldServices.Progression.GuideStepBack((int)NewbieGuideStep.Step_11);
    }

    private static IEnumerable<TweenAnimation> _Animations(TweenAnimation? any, string id)
        => any == null ? [] : any.GameObject.GetComponents<TweenAnimation>().Where(a => a.Id == id);
}
