using System.Globalization;
using Engine;
using GameDefine;
using GameModule;
using GameTable;

/// <summary>
/// Fields, ores, chests and other producers: each tap on a ready item drops the outputs of one harvest,
/// drawn from its recipe's pools; then the item cools down (by itself, or once the player pays energy)
/// until its harvests are used up, and it vanishes leaving its completion reward.
/// </summary>
public class MapItemFunction_Havest : AbstractMapItemFunction
{
    private const int k_PowerId = 71000004;
    private const int k_ExperienceId = 1_000_000_000;
    private const string k_RewardInBoxTip = "not enough space: the reward waits in a box";

    private ProductConfigWrapper? m_ProductCOnfigWrapper;
    private int m_ProduceCount;
    private int m_ProduceType;
    private readonly List<int> m_OutputItemBuffer = new();

    public MapItemFunction_Havest(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
        if (int.TryParse(configStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var outputId))
            m_ProductCOnfigWrapper = ProductConfigWrapper.Get(outputId);
        else
            Log.Error("MapItemFunction_Havest : 配置的产出表ID类型错误。 mapItemId : " + owner.BaseData?.DataId);
        var data = owner.BaseData;
        var record = data == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(data.playerPrefsKey);
        m_ProduceCount = record?.produceCount ?? 0;
        owner.MapItemProduceTimesPanel?.UpdateProduceCount(ProduceCount, m_ProduceCount);
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Havest;

    public ProductConfigWrapper? Recipe => m_ProductCOnfigWrapper;

    public int ProduceCountTaken => m_ProduceCount;

    public int ProduceCount => m_ProductCOnfigWrapper?.ProduceCount ?? 0;

    private EMainWorldMapItemExistsState ExistsState => Owner.GetExistsStateMachine()?.CurentState ?? EMainWorldMapItemExistsState.E_Non;

    public override void StartFunction()
    {
        var recipe = m_ProductCOnfigWrapper;
        if (recipe == null) return;
        m_ProduceType = recipe.CurTableOutputConfig.ProduceType;
        if (ExistsState is EMainWorldMapItemExistsState.E_PrepareForHavest or EMainWorldMapItemExistsState.E_ProduceCD) return;
        BeginRound();
    }

    // Produce type 0 cools down by itself; type 1 waits until the player starts it.
    private void BeginRound()
    {
        switch (m_ProduceType)
        {
            case 0:
                StartCoolDown();
                break;
            case 1:
                Owner.GetExistsStateMachine()?.TryEnterState(EMainWorldMapItemExistsState.E_PrepareForProduce, null);
                break;
        }
    }

    private float CoolDownLength => ProductConfigWrapper.Entry(m_ProductCOnfigWrapper?.CDTimeData, m_ProduceCount);

    private float ProduceCost => ProductConfigWrapper.Entry(m_ProductCOnfigWrapper?.physicalData, m_ProduceCount);

    // Enters the cool-down of the next harvest and saves the count with its times.
    private void StartCoolDown()
    {
        var length = CoolDownLength;
        var now = MainWorldMapItemManager.SystemTime();
        var e = MapItemExistsState_Event.Get();
        e.data = length;
        Owner.GetExistsStateMachine()?.TryEnterState(EMainWorldMapItemExistsState.E_ProduceCD, e);
        e.Release();
        Owner.SaveProduceCount(now, now + length, m_ProduceCount);
    }

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled || m_ProductCOnfigWrapper == null) return false;
        switch (ExistsState)
        {
            case EMainWorldMapItemExistsState.E_PrepareForProduce:
                if (!Owner.IsTap(gestureData, testCollider: false) || Owner.IsOperatorPanelShow) return true;
                var panel = Owner.MapItemOperatorPanel;
                if (panel != null)
                {
                    panel.Seconds = CoolDownLength;
                    panel.SetPower(ProduceCost);
                }
                Owner.ShowOperatorPanel(OnProduceConfirm);
                return true;
            case EMainWorldMapItemExistsState.E_PrepareForHavest:
                if (Owner.IsTap(gestureData)) Harvest();
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// Pays the energy of the next production and starts its cool-down; nothing while the player has
    /// too little. A fractional cost is paid rounded up, so it never costs less than it shows.
    /// </summary>
    public void OnProduceConfirm()
    {
        if (!Owner || ExistsState != EMainWorldMapItemExistsState.E_PrepareForProduce) return;
        var cost = (int)MathF.Ceiling(ProduceCost);
        if (cost > Data.User.Power) return;
        if (cost > 0) GameServer.ServerItemTool.Instance.ExpendItem(k_PowerId, cost);
        Owner.HideOperatorPanel();
        StartCoolDown();
    }

    /// <summary>One harvest: false (nothing taken, spent or saved) when its outputs do not find room.</summary>
    public bool Harvest()
    {
        var recipe = m_ProductCOnfigWrapper;
        var data = Owner.BaseData;
        var manager = GameManager.mainWorldMapItemManager;
        if (recipe == null || data == null || manager == null) return false;
        m_OutputItemBuffer.Clear();
        recipe.GetOutputItems(m_ProduceCount, m_OutputItemBuffer);
        var position = Owner.Transform.Position;
        if (m_OutputItemBuffer.Count > 0 && manager.BornMapItemCheck(position, m_OutputItemBuffer) < m_OutputItemBuffer.Count) return false;

        ServerStatistical.Instance.AddBeforeOpenMapAppointItemDic(data.DataId, 1);
        PlayerOperationDataEvent.Raise(PlayerOperationType.OpenMapAppointItem, data.DataId, 1);
        var classification = data.ItemClassification;
        if (classification is EMainWorldMapItemClassification.E_TreasureChest or EMainWorldMapItemClassification.E_Ore
            or EMainWorldMapItemClassification.E_Prop or EMainWorldMapItemClassification.E_Farmland)
        {
            ServerStatistical.Instance.AddAllHarvestAppointTypeCountDic((int)classification, 1);
            if (classification == EMainWorldMapItemClassification.E_Ore)
            {
                GainExperience();
                AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.OreExcavation, new Dictionary<string, object> { ["挖矿"] = 1 }, 0);
            }
        }
        PlayerOperationDataEvent.Raise(PlayerOperationType.HarvestAppointTypeCount, (int)classification, 1);
        // The births read the outputs from the function's own buffer: only the next harvest refills it.
        if (m_OutputItemBuffer.Count > 0) manager.BornMapItemByFloatItem(position, (IReadOnlyList<int>)m_OutputItemBuffer);

        m_ProduceCount++;
        Owner.MapItemProduceTimesPanel?.UpdateProduceCount(ProduceCount, m_ProduceCount);
        if (m_ProduceCount < ProduceCount)
        {
            var row = Owner.TableMapItem;
            if (row != null && row.CDAssetPath != "0") MapItemSpriteLoader.LoadAndSetMapItemSprite(Owner, row.CDAssetPath);
            BeginRound();
            if (m_ProduceType == 1) Owner.SaveProduceCount(0, 0, m_ProduceCount);
            return true;
        }
        var cell = data.CellPosition;
        // The spent producer and its reward are one saved change: a stop never keeps one without the other.
        using (var scope = PlayerPrefs.BeginScope())
        {
            manager.RemoveMapItemFromTileMap(Owner, 0, true);
            GiveCompleteReward(manager, cell, position);
            scope.Complete();
        }
        return true;
    }

    private void GainExperience()
    {
        var amount = (int)ProductConfigWrapper.Entry(m_ProductCOnfigWrapper?.expData, m_ProduceCount);
        if (amount <= 0) return;
        GameServer.ServerItemTool.Instance.AcquireItem(k_ExperienceId, amount);
        MainWorldServices.ShowAwardEffect(k_ExperienceId, amount, Owner.Transform.Position);
    }

    // Map items and roles are born around the cell; currencies and props go to the account. Map
    // items that find no room are not lost: they wait in a fly box, saved until the player opens it
    // where there is room, as other won items do.
    private void GiveCompleteReward(MainWorldMapItemManager manager, Vector3Int cell, System.Numerics.Vector3 position)
    {
        var waiting = new List<int>();
        foreach (var pair in m_ProductCOnfigWrapper!.CompleteReword)
        {
            if (pair.Length < 2) continue;
            var (id, count) = (pair[0], pair[1]);
            switch (TableUtility.GetDataTypeByDataId(id))
            {
                case TableUtility.EDataIdType.E_MapItem:
                    if (!manager.BornByMergeResult(id, count, cell, true))
                        for (var i = 0; i < count; i++) waiting.Add(id);
                    break;
                case TableUtility.EDataIdType.E_RoleBaseInfo:
                    manager.BornByMergeResult(id, count, cell, true);
                    break;
                default:
                    GameServer.ServerItemTool.Instance.AcquireItem(id, count);
                    MainWorldServices.ShowAwardEffect(id, count, position);
                    break;
            }
        }
        if (waiting.Count == 0) return;
        GameServer.ServerFlyBox.Instance.PopFlyBoxInScreen(waiting);
        UIManager.ShowUI(UIDefine.Tips, k_RewardInBoxTip);
    }
}
