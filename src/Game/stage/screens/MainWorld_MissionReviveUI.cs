/*
 * Builds the revive offer from the stage record each time the screen is activated, then acts on
 * the player's choice. The failure type and the number of the coming revive select both the added
 * effects and the price, while the condition book supplies the causes listed. OnRevive checks the
 * price worked out at activation and leaves the revive itself to ServerMission. OnGiveUp has
 * ServerMission settle the failure and moves on to the failure screen.
 */
using System.Globalization;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameDefine;
using GameServer;
using GameTable;
using GameTable.Extends;

/// <summary>
/// The revive offer after a failure: why the stage failed, what a revive adds and its diamond price
/// (red when the diamonds held are fewer). A failure by a limit first shows that limit alone for 2 s.
/// Revive pays and goes on; close gives up: the failure is settled and the failure screen opens.
/// </summary>
public class MainWorld_MissionReviveUI : UIBase
{
    public List<CauseFailureSignControl> CauseFailureSignList = new();
    public List<PowerEffectObjControl> PowerEffectObjList = new();
    public Text? diamondNumber;
    public Button? m_CloseBtn;
    public Button? m_ReviveBtn;
    public Text? diamondText;
    public GameObject? NotAchieved;
    public GameObject? DieNow;
    public Image? DieNowImage;
    public Text? DieNowText;

    /// <summary>
    /// Null when the record holds no failure type; price and effects then use E_Deadline, and the
    /// view of the limit alone is skipped.
    /// </summary>
    [NotCopied] public FailureType? RealType;
    [NotCopied] public int resurgenceCount;
    [NotCopied] public EStageConditionType type;
    [NotCopied] private int m_Price;

    public int Price => m_Price;

    public override void OnLogicInit()
    {
        m_ReviveBtn?.OnClick.AddListener(OnRevive);
        m_CloseBtn?.OnClick.AddListener(OnGiveUp);
    }

    public override void OnLogicActive(bool isActive)
    {
        // Stops the two-second swap of an earlier opening, which would otherwise switch the panels
        // of the present one.
        Tweening.Kill(this);
        if (!isActive) return;
        var record = Data.StageMainData;
        RealType = record.failureType;
        var cause = RealType ?? FailureType.E_Deadline;
        // Number of the revive on offer, counted per failure type: after one revive for this cause
        // it is 2.
        resurgenceCount = record.GetResurgenceCount(cause) + 1;
        if (diamondText != null) diamondText.Value = Data.User.Diamond.ToString(CultureInfo.InvariantCulture);

        // Cleared at each opening because the fields outlive it; E_Non means no broken limit was
        // found.
        type = EStageConditionType.E_Non;
        StageConditionData? limit = null;
        var causes = new List<(EStageConditionType, StageConditionData)>();
        foreach (var (conditionType, list) in Data.CurStageData.CurConditionDatas)
        {
            foreach (var condition in list)
            {
                // An unmet goal is a cause whatever the failure. For a limit, IsArchive marks it
                // as reached, which counts as a cause unless time ran out. If several limits were
                // reached, all are listed but the last one found is kept for the view of the limit
                // alone.
                if (!condition.IsLimitCondition && !condition.IsArchive) causes.Add((conditionType, condition));
                else if (condition.IsLimitCondition && condition.IsArchive && RealType != FailureType.E_Deadline)
                {
                    causes.Add((conditionType, condition));
                    type = conditionType;
                    limit = condition;
                }
            }
        }
        foreach (var cell in CauseFailureSignList) cell.GameObject.SetActive(false);
        // Causes beyond the number of cells are left out. Only the type is passed on, as the cell
        // looks up the count itself.
        for (var i = 0; i < causes.Count && i < CauseFailureSignList.Count; i++) CauseFailureSignList[i].ShowFailMessage(causes[i].Item1);

        foreach (var cell in PowerEffectObjList) cell.GameObject.SetActive(false);
        var effects = TableResurgenceConfigExtend.Instance.GetResurrectionReward(record.CurStageId, cause, resurgenceCount);
        var next = 0;
        foreach (var (kind, amount) in effects)
        {
            if (next >= PowerEffectObjList.Count) break;
            PowerEffectObjList[next++].Show(TableManager.GetResurrectionPowerConfigByID((int)kind)?.ImagePath, amount);
        }

        m_Price = TableGameConfigExtend.Instance.GetMissionResurgenceDiamond(cause, resurgenceCount);
        var price = m_Price.ToString(CultureInfo.InvariantCulture);
        // Holding exactly the price is enough: at a price of 50, 49 diamonds show it in red and 50
        // do not. OnRevive compares the same way.
        if (diamondNumber != null) diamondNumber.Value = Data.User.Diamond < m_Price ? "<color=#FF0000>" + price + "</color>" : price;

        if (RealType == FailureType.E_FailureImmediately)
        {
            NotAchieved?.SetActive(false);
            var row = type == EStageConditionType.E_Non ? null : TableManager.GetVictoryFailureConditionConfigByID((int)type);
            UIPicture.Load(DieNowImage, row == null || row.IconPath == "0" ? null : row.IconPath);
            // The target count fills the description's placeholder; without a row the text is
            // emptied, so nothing stays from an earlier opening.
            if (DieNowText != null) DieNowText.Value = row == null ? "" : string.Format(CultureInfo.InvariantCulture, Tool_StrDic.GetText(row.TextDescription), limit?.TargetCount ?? 0);
            DieNow?.SetActive(true);
            // Tied to this screen so that the Kill at the top of this method can cancel it.
            Tweening.Delay(2f).SetTarget(this).OnComplete(() =>
            {
                NotAchieved?.SetActive(true);
                DieNow?.SetActive(false);
            });
        }
        else
        {
            NotAchieved?.SetActive(true);
            DieNow?.SetActive(false);
        }
    }

    /// <summary>Too few diamonds: no revive, and a tip says what is missing (the price is shown in red).</summary>
    public void OnRevive()
    {
        if (Data.User.Diamond < m_Price)
        {
            UIManager.ShowUI(UIDefine.Tips, LackDimaond.ShortageTip(MoneyDefine.Diamond, Data.User.Diamond, m_Price));
            return;
        }
        // When the revive is turned down the screen stays open, so the player can still try again
        // or give up.
        if (!ServerMission.Instance.MissionResurgence()) return;
        GameObject.SetActive(false);
    }

    public void OnGiveUp()
    {
        // Settles first, because the failure screen presents its rewards as already granted.
        ServerMission.Instance.MissionFailSettlement();
        UIManager.ShowUI(UIDefine.MissionFail);
        GameObject.SetActive(false);
    }
}
