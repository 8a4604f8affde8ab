using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;
using GameTools.Capsule;

/// <summary>
/// The order board's rules: one record per order row, three slots that are restored or rolled at
/// start, accepting (the demands are spent), speeding up for diamonds, receiving (the reward is
/// granted and the slot rolled again), the expiry check about once a second and the refresh of
/// the whole board.
/// </summary>
public partial class OrderTaskManager : BaseManager
{
    public const int SlotCount = ServerOrderTask.SLOT_COUNT;
    public const float SecondsPerDiamond = 90f;

    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Local);

    public readonly Dictionary<int, OrderTaskData> OrderTaskAllDic = new();
    public readonly Dictionary<int, Dictionary<int, int>> RequiredObjectsNum = new();
    public readonly Dictionary<int, Dictionary<int, int>> AwardObjects = new();
    public readonly List<int> m_TotalWeightsList = new();
    public int m_TotalWeights;
    private float m_Timer;

    private static OrderTaskCenterData Board => Data.OrderTaskDataCenter;

    public override void StartLogic()
    {
        base.StartLogic();
        OrderTaskInit();
    }

    private void OrderTaskInit()
    {
        var count = TableManager.GetOrderFormConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetOrderFormConfigByIndex(i)!;
            var demand = ParseItems(row.RequiredObjectsNum);
            var reward = ParseItems(row.AwardObjects);
            RequiredObjectsNum[row.Id] = demand;
            AwardObjects[row.Id] = reward;
            OrderTaskAllDic[i] = AssigningOrderTask(row.Id, row.OrderType, new Dictionary<int, int>(demand),
                new Dictionary<int, int>(reward), row.RequiredTime, row.OpenCondition);
            m_TotalWeights += row.RefreshWeight;
            m_TotalWeightsList.Add(row.RefreshWeight);
        }
        RollbackReloads.Register<OrderTaskManager>(_ReloadAfterRollback);
        _RestoreSlots();
    }

    // An accept, speed-up or receive the store dropped must not stay in memory: the slots are
    // restored as the store holds them, so the order is still there to receive and the spent
    // demand (given back by the bag's own reload) is still owed.
    private void _ReloadAfterRollback()
    {
        Board.GetOrderTaskDataDic.Clear();
        foreach (var record in OrderTaskAllDic.Values)
        {
            record.OrderTaskState = OrderTaskState.Acceptable;
            record.DateTimeStart = default;
            record.DateTimeEnd = default;
            record.FoodDic = new Dictionary<int, int>(RequiredObjectsNum[record.OrderTaskNumber]);
            record.RewardDic = new Dictionary<int, int>(AwardObjects[record.OrderTaskNumber]);
        }
        _RestoreSlots();
        GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
    }

    private void _RestoreSlots()
    {
        var saved = ServerOrderTask.Instance.GetLocalizeOrderTaskDataList();
        if (saved.Count == 0)
        {
            for (var slot = 1; slot <= SlotCount; slot++) RandomOrderTaskData(slot);
            return;
        }

        var now = SystemTime.Now;
        var toRoll = new List<int>();
        for (var k = 0; k < saved.Count; k++)
        {
            var slot = k + 1;
            var index = _GetIndexByTableId(saved[k].orderTaskNumber);
            if (index < 0 || Board.GetOrderTaskDataDic.Values.Contains(OrderTaskAllDic[index]))
            {
                // The row is gone from the table (or held twice by a damaged save): the slot gets a new order.
                Log.Error("saved order " + saved[k].orderTaskNumber + " of slot " + slot + " cannot be restored; rolling a new one");
                toRoll.Add(slot);
                continue;
            }
            var record = OrderTaskAllDic[index];
            record.OrderTaskState = saved[k].orderTaskState;
            record.DateTimeStart = LocalEpoch.AddSeconds(saved[k].startTime);
            record.DateTimeEnd = LocalEpoch.AddSeconds(saved[k].endTime);
            if (record.OrderTaskState == OrderTaskState.Accepted && record.DateTimeEnd <= now)
                record.OrderTaskState = OrderTaskState.Available;
            Board.AddOrUpdateOrderTaskData(slot, record);
        }
        // Rolled after the restored ones, so that they are left out of the draw.
        for (var slot = saved.Count + 1; slot <= SlotCount; slot++) toRoll.Add(slot);
        foreach (var slot in toRoll) RandomOrderTaskData(slot);
        GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
    }

    protected override void Tick(TimeInfo info)
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer <= 1f) return;
        var now = SystemTime.Now;
        for (var i = 0; i < OrderTaskAllDic.Count; i++)
        {
            var record = OrderTaskAllDic[i];
            if (record.OrderTaskState != OrderTaskState.Accepted || now < record.DateTimeEnd) continue;
            record.OrderTaskState = OrderTaskState.Available;
            GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        }
        m_Timer = 0;
    }

    public OrderTaskData AssigningOrderTask(int orderTaskNumber, int orderRarity, Dictionary<int, int> foolDic,
        Dictionary<int, int> rewardDic, int orderTime, int openCondition)
        => new(orderTaskNumber, (OrderRarity)orderRarity, foolDic, rewardDic, orderTime, openCondition);

    public int _GetIndexByTableId(int tableId)
    {
        for (var i = 0; i < OrderTaskAllDic.Count; i++)
            if (OrderTaskAllDic[i].OrderTaskNumber == tableId) return i;
        return -1;
    }

    public bool IsLimitTaskRelieve(int limitId) => limitId == 0 || ConditionManager.Instance.IsPass(limitId);

    public void AcceptanceTask(OrderTaskData orderTaskData)
    {
        var now = SystemTime.Now;
        orderTaskData.OrderTaskState = OrderTaskState.Accepted;
        orderTaskData.DateTimeStart = now;
        orderTaskData.DateTimeEnd = now.AddSeconds(orderTaskData.OrderTimeLength);
    }

    public bool DiamondDeduction(OrderTaskData orderTaskData, int spendingDiamond)
        => ServerItemTool.Instance.ExpendItem(MoneyDefine.Diamond, spendingDiamond);

    /// <summary>The diamonds a speed-up charges for the given seconds left: one per started 90 s.</summary>
    public static int SpeedUpCost(int remainingSeconds) => (int)MathF.Ceiling(remainingSeconds / SecondsPerDiamond);

    /// <summary>Seconds until the order's end, rounded up; 0 or less when the time is up.</summary>
    public static int RemainingSeconds(OrderTaskData orderTaskData)
        => (int)Math.Ceiling((orderTaskData.DateTimeEnd - SystemTime.Now).TotalSeconds);

    private static Dictionary<int, int> ParseItems(string? cell)
    {
        var items = new Dictionary<int, int>();
        var groups = TableUtility.ConvertToIntArray_3(cell);
        if (groups == null) return items;
        foreach (var group in groups)
        foreach (var pair in group)
            if (pair.Length >= 2) items[pair[0]] = pair[1];
        return items;
    }

    private static int Owned(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.ownedCount ?? 0;
}
