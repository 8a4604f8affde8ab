using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The achievement form: the list of ladders, opened with the window's "Enter" and the close
/// button's "Out" animations and closed with "In" and "Close"; it hides when "Close" has played.
/// </summary>
public class MainWorld_AchievementForm : UIBase
{
    public const string EnterAni = "Enter", CloseAni = "Close", OutAni = "Out", InAni = "In";

    public AchievementLayer? m_AchievementLayer;
    public Button? AchievementCloseBut;
    public TweenAnimation? m_AchievementFormAni;
    public TweenAnimation? m_CloseButtonAni;

    public override void OnLogicInit()
    {
        if (m_AchievementLayer != null) m_AchievementLayer.m_MainWorld_AchievementForm = this;
        AchievementCloseBut?.OnClick.AddListener(OnClose);
        FormAnimations.OnEnd(m_AchievementFormAni, CloseAni, SetFalseActive);
    }

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        m_AchievementLayer?.LogicActive();
        m_AchievementLayer?.AchievementItemInit();
        m_CloseButtonAni?.RestartById(OutAni);
        m_AchievementFormAni?.RestartById(EnterAni);
    }

    private void OnClose()
    {
        m_AchievementLayer?.Clear();
        m_CloseButtonAni?.RestartById(InAni);
        m_AchievementFormAni?.RestartById(CloseAni);
    }

    public void SetFalseActive() => GameObject.SetActive(false);

    public bool IsGetReward(AchievementData data) => GameManager.AchievementManager?.IsGetReward(data) ?? false;

    /// <summary>Claims a reached star and shows its ladder's next star in its row, or the claimed last star.</summary>
    public void GetReward(AchievementData data)
    {
        var manager = GameManager.AchievementManager;
        if (manager == null || !manager.IsGetReward(data)) return;
        manager.GetRewardEnd(data);
        var nextId = AchievementExtend.Instance.GetNextAchievementId(data.Id);
        var shown = nextId != -1 ? manager.GetAchievementValue(nextId) ?? data : data;
        m_AchievementLayer?.AchievemnetItemUpdate(shown);
    }

    public void AchievementUpdate(AchievementData data) => m_AchievementLayer?.AchievemnetItemUpdate(data);

    public void AchievementItemInit() => m_AchievementLayer?.AchievementItemInit();
}
