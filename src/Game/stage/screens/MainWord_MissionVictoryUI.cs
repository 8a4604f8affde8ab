/*
 * Shows the current stage's victory rewards and then plays their flight into the bubble before
 * leaving the canteen. Each activation resets the cells, schedules the timed reveal and fills the
 * cells from the stage row's VictoryReward. Continue sends the filled item cells to the bubble and
 * closes the scene after a delay that grows with their number. The delays are tied to this screen,
 * so a change of activation cancels them together.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameData.Data.BubbleData;
using GameTools.Capsule;

/// <summary>
/// The victory screen over the canteen: the title and backing come after 0.6 s, the continue button
/// answers from 1.8 s; it lists the stage's currencies and map items (already granted: the map items
/// wait on the world as a fly box). Continue closes the canteen and returns to the world.
/// </summary>
public class MainWord_MissionVictoryUI : UIBase
{
    public Button? m_ContinueBtn;
    public List<CurrencyRewardControl> UpperCurrencyRewardList = new();
    public List<MapItemRewardControl> LowerMapItemRewardList = new();
    public UIObjContainerBubble? m_Bubble;
    public GameObject? BG;
    public GameObject? VictoryTitle;

    /// <summary>
    /// Number of item cells filled at the last opening; it bounds the flight and sets how long the
    /// close waits.
    /// </summary>
    [NotCopied] private int m_ShownItemCells;

    public override void OnLogicInit() => m_ContinueBtn?.OnClick.AddListener(OnContinue);

    public override void OnLogicStart()
    {
        // The stage has already put the map items into a fly box for the world.
        if (m_Bubble != null) m_Bubble.isCreateFlyBox = false;
        SetTickInterval(1);
    }

    public override void OnLogicActive(bool isActive)
    {
        // Runs before the isActive check, so hiding also cancels pending delays; otherwise a
        // reveal or close from an earlier opening could fire later.
        Tweening.Kill(this);
        m_Bubble?.GameObject.SetActive(false);
        BG?.SetActive(false);
        VictoryTitle?.SetActive(false);
        if (!isActive) return;
        foreach (var cell in UpperCurrencyRewardList) cell.GameObject.SetActive(false);
        foreach (var cell in LowerMapItemRewardList) cell.GameObject.SetActive(false);
        Tweening.Delay(0.6f).SetTarget(this).OnComplete(() =>
        {
            BG?.SetActive(true);
            VictoryTitle?.SetActive(true);
            if (m_ContinueBtn != null) m_ContinueBtn.Interactable = false;
        });
        Tweening.Delay(1.8f).SetTarget(this).OnComplete(() =>
        {
            if (m_ContinueBtn != null) m_ContinueBtn.Interactable = true;
        });
        var rewards = MissionRewardCells.Read(Data.StageMainData.CurrentTableStageMain?.VictoryReward);
        // At most one entry per cell, so the index below stays in range. With 5 cells, 3 of one id
        // and 4 of another make 7 units, too many, so two cells are filled, one per id.
        var units = MissionRewardCells.MapItemUnits(rewards, LowerMapItemRewardList.Count);
        for (var i = 0; i < units.Count; i++)
        {
            var cell = LowerMapItemRewardList[i];
            cell.GameObject.SetActive(true);
            cell.ItemImage?.GameObject.SetActive(false);
            cell.MapItemRewardMessage(units[i].IconPath, units[i].Id);
        }
        m_ShownItemCells = units.Count;
        var next = 0;
        foreach (var reward in rewards)
        {
            // Map items already have their own cells; other kinds are passed over without using up
            // a currency cell.
            if (reward.Kind is not (GlobalConfig.CurrencyConfig or GlobalConfig.Experience)) continue;
            if (next >= UpperCurrencyRewardList.Count) break;
            UpperCurrencyRewardList[next++].CurrencyRewardMessage(reward.IconPath, reward.Count);
        }
    }

    public void OnContinue()
    {
        if (m_ContinueBtn != null) m_ContinueBtn.Interactable = false;
        FlyItemsIntoBubble();
        foreach (var cell in LowerMapItemRewardList) cell.ItemImage?.GameObject.SetActive(false);
        // Leaves time for the staggered flight, as items go to the bubble with the same 0.15 step:
        // 4 cells give 1.5 + 0.6 = 2.1 s.
        Tweening.Delay(1.5f + 0.15f * m_ShownItemCells).SetTarget(this).OnComplete(() =>
        {
            UILoadableObjManager.Clear();
            GameObject.SetActive(false);
            GameManager.SceneModule?.CloseCurScene();
        });
    }

    private void FlyItemsIntoBubble()
    {
        if (m_Bubble == null) return;
        m_Bubble.GameObject.SetActive(true);
        var items = new List<BubbleData>();
        for (var i = 0; i < m_ShownItemCells && i < LowerMapItemRewardList.Count; i++)
        {
            var cell = LowerMapItemRewardList[i];
            // Each filled cell flies as a single item, even when it stands for several units of
            // one id.
            items.Add(new BubbleData { ItemId = cell.ID, ItemCount = 1, IconObject = cell.ItemImage?.GameObject });
        }
        m_Bubble.AddLoadableObj(items, 0.15f);
        Data.LoadableObjData.ClearBubbleData();
    }
}
