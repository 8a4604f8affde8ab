using Engine;
using GameData.Data;
using GameServer;

// The weighted roll of one slot.
public partial class OrderTaskManager
{
    /// <summary>
    /// Rolls slot <paramref name="index"/> among the orders that can take it: a positive weight, a
    /// passed open condition and not in another slot (the slot's own order may come again). The
    /// draw is by weight over those only, so it always ends; with none the slot is left as it is.
    /// Answers whether an order was placed.
    /// </summary>
    public bool RandomOrderTaskData(int index)
    {
        if (index < 1 || index > SlotCount)
        {
            Log.Error("传递的key越界");
            return false;
        }

        var eligible = _EligibleRows(index);
        var total = 0;
        foreach (var i in eligible) total += m_TotalWeightsList[i];
        if (total <= 0)
        {
            Log.Error("no order can fill slot " + index + ": every row has no weight, a closed condition or is in another slot");
            return false;
        }

        var record = GetRandomOrderTask(RandomSource.Next(0, total), eligible);
        if (record == null) return false;
        Board.AddOrUpdateOrderTaskData(index, record);
        ServerOrderTask.Instance.SaveOrderTask(index, record);
        return true;
    }

    /// <summary>The weighted pick over all rows for the drawn number; none when no row matches.</summary>
    public OrderTaskData? GetRandomOrderTask(int totalWeights) => GetRandomOrderTask(totalWeights, Enumerable.Range(0, m_TotalWeightsList.Count).ToList());

    private OrderTaskData? GetRandomOrderTask(int drawn, List<int> rows)
    {
        // The running sum is single precision; the table builder keeps weight totals within 2^24.
        var sum = 0f;
        foreach (var i in rows)
        {
            sum += m_TotalWeightsList[i];
            if (drawn < sum) return OrderTaskAllDic[i];
        }
        return null;
    }

    private List<int> _EligibleRows(int index)
    {
        var taken = new HashSet<int>();
        foreach (var (slot, record) in Board.GetOrderTaskDataDic)
            if (slot != index) taken.Add(record.OrderTaskNumber);
        var rows = new List<int>();
        for (var i = 0; i < m_TotalWeightsList.Count; i++)
        {
            var record = OrderTaskAllDic[i];
            if (m_TotalWeightsList[i] > 0 && !taken.Contains(record.OrderTaskNumber) && IsLimitTaskRelieve(record.OpenCondition))
                rows.Add(i);
        }
        return rows;
    }
}
