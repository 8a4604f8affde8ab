using System.Globalization;
using Engine;
using Engine.UI;
using GameDefine;
using GameEvent.DataEvent;
using GameTable;
using GameTools;

/// <summary>
/// The restart offer of a stage: its description and energy cost (red while the energy held is
/// lower), the energy held with the time to the next point, and the background of a difficult or
/// super-hard stage. Close leaves the canteen; the retry button has no action yet.
/// </summary>
public class MainWorld_MissionRestartUI : UIBase
{
    public static readonly Color Short = new(1, 0, 0, 1), Covered = new(1, 1, 1, 1);

    public Text? m_LevelText, m_PhysicalPowerText;
    public Button? m_RetryBtn, m_CloseBtn;
    public GameObject? m_BackGroundDifficulty, m_BackGroundSuperHard;
    public Text? powerText, powerTimeText;

    [NotCopied] public int curStageId;
    [NotCopied] private int m_PhysicalPower;

    public override void OnRegisterEvent()
    {
        if (m_IsBehaviourEnable) GameManager.eventModule?.AddListener(UserDateEvent.POWER_CHANGE, _ColourCost);
        else GameManager.eventModule?.RemoveListener(UserDateEvent.POWER_CHANGE, _ColourCost);
    }

    public override void OnLogicStart()
    {
        m_RetryBtn?.OnClick.AddListener(OnRetry);
        m_CloseBtn?.OnClick.AddListener(OnClose);
        _WritePower();
    }

    public override void Update() => _WritePower();

    public override void OnLogicActive(bool isActive)
    {
        if (!isActive) return;
        curStageId = Data.StageMainData.CurStageId;
        var row = TableManager.GetStageMainByID(curStageId);
        if (m_LevelText != null) m_LevelText.Value = Tool_StrDic.GetText(row?.TextDescription ?? "");
        m_PhysicalPower = row?.PhysicalPower ?? 0;
        _ColourCost();
        var difficulty = row?.Difficulty ?? (int)DifficultyType.E_Common;
        m_BackGroundDifficulty?.SetActive(difficulty == (int)DifficultyType.E_Difficulty);
        m_BackGroundSuperHard?.SetActive(difficulty == (int)DifficultyType.E_SuperHard);
    }

    /// <summary>The retry button: a restart is not offered in this version.</summary>
    public void OnRetry()
    {
    }

    public void OnClose()
    {
        GameObject.SetActive(false);
        GameManager.SceneModule?.CloseCurScene();
    }

    private void _ColourCost()
    {
        if (m_PhysicalPowerText == null) return;
        m_PhysicalPowerText.Value = m_PhysicalPower.ToString(CultureInfo.InvariantCulture);
        m_PhysicalPowerText.Color = Data.User.Power < m_PhysicalPower ? Short : Covered;
    }

    private void _WritePower()
    {
        var user = Data.User;
        if (powerText != null) powerText.Value = user.Power.ToString(CultureInfo.InvariantCulture);
        if (powerTimeText != null) powerTimeText.Value = user.Power >= user.MaxPower ? "MAX" : TimeTool.SecondToString(user.PowerRecoverResidueTime);
    }
}
