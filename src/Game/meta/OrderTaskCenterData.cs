using Engine;
using GameData.Data;

/// <summary>
/// The order board: slot number (1, 2, 3) → the order in it. A slot holds one of the manager's
/// records itself, so a record that leaves a slot is cleared back to an empty, acceptable order.
/// </summary>
public class OrderTaskCenterData : DataBase
{
    private readonly Dictionary<int, OrderTaskData> m_OrderTaskDic = new();
    public bool m_IsInitOrderTask = true;

    public Dictionary<int, OrderTaskData> GetOrderTaskDataDic
    {
        get => m_OrderTaskDic;
        set { }
    }

    public OrderTaskData? GetOrderTaskDicValue(int index)
    {
        if (m_OrderTaskDic.TryGetValue(index, out var data)) return data;
        Log.Error("This key not exist!");
        return null;
    }

    /// <summary>
    /// A new slot takes the record as it is; an existing slot clears its old record and gives the
    /// new one fresh copies of its demand and reward maps.
    /// </summary>
    public void AddOrUpdateOrderTaskData(int index, OrderTaskData orderTaskData)
    {
        if (!m_OrderTaskDic.TryGetValue(index, out var old))
        {
            m_OrderTaskDic.Add(index, orderTaskData);
            return;
        }
        ReleaseData(old);
        m_OrderTaskDic[index] = orderTaskData;
        var manager = GameManager.OrderTaskManager;
        orderTaskData.FoodDic = new Dictionary<int, int>(manager.RequiredObjectsNum[orderTaskData.OrderTaskNumber]);
        orderTaskData.RewardDic = new Dictionary<int, int>(manager.AwardObjects[orderTaskData.OrderTaskNumber]);
    }

    public void ReleaseData(OrderTaskData orderTaskData) => orderTaskData.ClearData();
}
