using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;

// What the cards and the form ask of the board. Every refusal answers false and changes nothing.
public partial class OrderTaskManager
{
    public bool IsAcceptanceOrderTask(int orderTaskDicNumber)
    {
        var record = _SlotOrLog(orderTaskDicNumber);
        if (record == null) return false;
        // A second tap during the card's swap would otherwise spend the demand again.
        if (record.OrderTaskState != OrderTaskState.Acceptable) return false;
        foreach (var (id, count) in record.FoodDic)
            if (Owned(id) < count) return false;

        using var scope = PlayerPrefs.BeginScope();
        if (!ServerItemTool.Instance.ExpendMultiItem(record.FoodDic)) return false;
        AcceptanceTask(record);
        ServerOrderTask.Instance.SaveOrderTask(orderTaskDicNumber, record);
        scope.Complete();
        return true;
    }

    public bool IsAccelerateWithDiamondsOrderTask(int orderTaskDicNumber)
    {
        var record = _SlotOrLog(orderTaskDicNumber);
        if (record == null) return false;
        if (record.OrderTaskState != OrderTaskState.Accepted)
        {
            Log.Error("状态不是可以加速状态，不可以扣钻石");
            return false;
        }

        using var scope = PlayerPrefs.BeginScope();
        var remaining = RemainingSeconds(record);
        if (remaining <= 0)
        {
            Log.Error("不应该扣除钻石，因为时间已经到了");
        }
        else
        {
            if (Data.User.Diamond <= 0)
            {
                Log.Error("The number of diamonds is negative or zero");
                return false;
            }
            var cost = SpeedUpCost(remaining);
            if (Data.User.Diamond < cost)
            {
                Log.Error("钻石数量不足,不可以扣钻石");
                return false;
            }
            if (!DiamondDeduction(record, cost)) return false;
        }
        record.OrderTaskState = OrderTaskState.Available;
        ServerOrderTask.Instance.SaveOrderTask(orderTaskDicNumber, record);
        scope.Complete();
        return true;
    }

    /// <summary>
    /// Receives the slot's order: its reward is granted (map items in a fly box), the order counted
    /// and the slot rolled again, all in one saved change. The reward granted is handed back so the
    /// card can animate it.
    /// </summary>
    public bool IsReceiveOrderTaskReward(int orderTaskDicNumber) => IsReceiveOrderTaskReward(orderTaskDicNumber, out _);

    public bool IsReceiveOrderTaskReward(int orderTaskDicNumber, out Dictionary<int, int> reward)
    {
        reward = new Dictionary<int, int>();
        var record = _SlotOrLog(orderTaskDicNumber);
        if (record == null) return false;
        if (record.OrderTaskState != OrderTaskState.Available)
        {
            if (record.OrderTaskState != OrderTaskState.Accepted || RemainingSeconds(record) >= 1)
            {
                Log.Error("时间还没到不可以领取奖励");
                return false;
            }
            record.OrderTaskState = OrderTaskState.Available;
        }

        var rarity = record.OrderRarity;
        reward = new Dictionary<int, int>(record.RewardDic);
        using (var scope = PlayerPrefs.BeginScope())
        {
            ServerFlyBox.Instance.AcquireAward(reward.Select(p => new[] { p.Key, p.Value }).ToArray());
            ServerStatistical.Instance.AddBeforeCompleteOrderDic(1);
            if (rarity == OrderRarity.special) ServerStatistical.Instance.AddBeforeCompleteRareOrderDic(1);
            if (!RandomOrderTaskData(orderTaskDicNumber))
            {
                // No other order can take the slot: it keeps the received one, offered anew.
                Board.AddOrUpdateOrderTaskData(orderTaskDicNumber, record);
                ServerOrderTask.Instance.SaveOrderTask(orderTaskDicNumber, record);
            }
            scope.Complete();
        }

        PlayerOperationDataEvent.Raise(PlayerOperationType.CompleteOrder);
        if (rarity == OrderRarity.special) PlayerOperationDataEvent.Raise(PlayerOperationType.CompleteRareOrder);
        GameManager.eventModule?.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        return true;
    }

    /// <summary>Rolls every slot still on offer; the form charges and counts through <see cref="RefreshBoard"/>.</summary>
    public bool ClickRefreshOrderTask()
    {
        for (var slot = 1; slot <= Board.GetOrderTaskDataDic.Count; slot++)
            if (Board.GetOrderTaskDataDic[slot].OrderTaskState == OrderTaskState.Acceptable) RandomOrderTaskData(slot);
        return true;
    }

    /// <summary>Whether the whole-board refresh is offered: an order still on offer, and a free refresh left or the price owned.</summary>
    public bool CanRefreshBoard()
    {
        if (!Board.GetOrderTaskDataDic.Values.Any(r => r.OrderTaskState == OrderTaskState.Acceptable)) return false;
        return Data.User.Diamond >= ServerOrderRefresh.Instance.GetCurrentPrice();
    }

    /// <summary>The refresh button: checks the price, charges it, rolls the open slots and counts the refresh, or does nothing.</summary>
    public bool RefreshBoard()
    {
        if (!CanRefreshBoard()) return false;
        return ServerOrderRefresh.Instance.RefreshAll(() => ClickRefreshOrderTask());
    }

    public void RefreshOrderTask(int orderTaskDicNumber) => RandomOrderTaskData(orderTaskDicNumber);

    private OrderTaskData? _SlotOrLog(int slot)
    {
        var record = Board.GetOrderTaskDicValue(slot);
        if (record == null) Log.Error("OrderTaskDic value is null");
        return record;
    }
}
