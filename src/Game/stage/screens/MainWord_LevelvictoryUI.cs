using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using GameTools.Capsule;

/// <summary>
/// A second victory screen, for the level stage: the gold and diamonds held, and the stage's rewards,
/// whose map items fly one a second from their cells into the bubble once the player goes on; then
/// the canteen closes.
/// </summary>
public class MainWord_LevelvictoryUI : UIBase
{
    /// <summary>The stage whose rewards this screen shows.</summary>
    public const int RewardStageId = 20100002;
    public const float FlySeconds = 1f;

    public Button? m_ContinueBtn;
    public List<CurrencyRewardControl> UpperCurrencyRewardList = new();
    public List<MapItemRewardControl> LowerMapItemRewardList = new();
    public UIObjContainerBubble? m_Bubble;
    public Text? goldText, diamondText;

    /// <summary>One icon path and one id per map item unit of the rewards, in table order.</summary>
    [NotCopied] public readonly List<string> MapItemRewardList = new();
    [NotCopied] public readonly List<int> MapItemRewardIDList = new();
    [NotCopied] private Routine? m_Flying;

    public override void OnLogicStart()
    {
        m_ContinueBtn?.OnClick.AddListener(OnContinue);
        // The stage grants its rewards itself; the bubble here only shows them arriving.
        if (m_Bubble != null) m_Bubble.isCreateFlyBox = false;
        if (goldText != null) goldText.Value = Data.User.Gold.ToString(CultureInfo.InvariantCulture);
        if (diamondText != null) diamondText.Value = Data.User.Diamond.ToString(CultureInfo.InvariantCulture);
        var row = GameTable.TableManager.GetStageMainByID(RewardStageId);
        var next = 0;
        foreach (var reward in MissionRewardCells.Read(row?.VictoryReward))
        {
            if (reward.Kind == GlobalConfig.MapItemConfig)
            {
                for (var i = 0; i < reward.Count; i++)
                {
                    MapItemRewardList.Add(reward.IconPath);
                    MapItemRewardIDList.Add(reward.Id);
                }
            }
            else if (reward.Kind is GlobalConfig.CurrencyConfig or GlobalConfig.Experience && next < UpperCurrencyRewardList.Count)
            {
                UpperCurrencyRewardList[next++].CurrencyRewardMessage(reward.IconPath, reward.Count);
            }
        }
        for (var i = 0; i < LowerMapItemRewardList.Count; i++)
        {
            var shown = i < MapItemRewardIDList.Count;
            LowerMapItemRewardList[i].GameObject.SetActive(shown);
            if (shown) LowerMapItemRewardList[i].MapItemRewardMessage(MapItemRewardList[i], MapItemRewardIDList[i]);
        }
    }

    public void OnContinue()
    {
        if (m_Flying != null) return;
        if (m_ContinueBtn != null) m_ContinueBtn.Interactable = false;
        m_Flying = StartRoutine(_FlyAll());
    }

    // A second per map item: its icon leaves its cell for the bubble; a cell list shorter than the rewards ends the flights early.
    private IEnumerator _FlyAll()
    {
        for (var i = 0; i < LowerMapItemRewardList.Count && i < MapItemRewardIDList.Count; i++)
        {
            yield return new WaitForSeconds(FlySeconds);
            var cell = LowerMapItemRewardList[i];
            if (m_Bubble != null)
            {
                m_Bubble.GameObject.SetActive(true);
                m_Bubble.AddLoadableObj(cell.Transform.Position, MapItemRewardIDList[i], 1, MapItemRewardList[i], false)?.Fly();
            }
            cell.GetImage()?.GameObject.SetActive(false);
        }
        MapItemRewardIDList.Clear();
        yield return new WaitForSeconds(FlySeconds);
        m_Flying = null;
        GameObject.SetActive(false);
        GameManager.SceneModule?.CloseCurScene();
    }
}
