using Engine;
using GameTable;

/// <summary>One random pool of a production recipe: (item id, cumulative threshold) pairs in cell order.</summary>
public class ProductItemArray
{
    public readonly List<(int Id, int Threshold)> m_ItemArray = new();
    public int m_TotalRate;

    public void AddData(int id, int threshold)
    {
        m_ItemArray.Add((id, threshold));
        m_TotalRate += threshold;
    }

    /// <summary>
    /// Draws <paramref name="count"/> ids: r from 0 to 100 inclusive, the first pair whose threshold is
    /// at least r, else the last pair. An empty pool gives nothing.
    /// </summary>
    public void GetOutputItems(int count, List<int> ids)
    {
        if (m_ItemArray.Count == 0) return;
        for (var n = 0; n < count; n++)
        {
            var r = RandomSource.Current.Next(0, 101);
            var id = m_ItemArray[^1].Id;
            foreach (var (itemId, threshold) in m_ItemArray)
            {
                if (threshold < r) continue;
                id = itemId;
                break;
            }
            ids.Add(id);
        }
    }
}

/// <summary>A production recipe read from its output configuration row.</summary>
public class ProductConfigWrapper
{
    public TableOutputConfig CurTableOutputConfig = null!;
    public readonly List<ProductItemArray> ItemConfig = new();
    public readonly List<List<(int Pool, int Count)>> OutputOrderConfig = new();
    public int[][] CompleteReword = [];
    public float[]? CDTimeData;
    public float[]? physicalData;
    public float[]? expData;

    /// <summary>How many harvests the recipe gives.</summary>
    public int ProduceCount => OutputOrderConfig.Count;

    /// <summary>The recipe of an output configuration id; null (logged) when there is no such row.</summary>
    public static ProductConfigWrapper? Get(int outputConfigId)
    {
        var row = TableManager.GetOutputConfigByID(outputConfigId);
        if (row == null)
        {
            Log.Error("ProductConfigWrapper: no output configuration " + outputConfigId);
            return null;
        }
        var wrapper = new ProductConfigWrapper { CurTableOutputConfig = row };
        foreach (var group in TableUtility.ConvertToIntArray_3(row.ItemConfig) ?? [])
        {
            var pool = new ProductItemArray();
            foreach (var pair in group)
                if (pair.Length >= 2) pool.AddData(pair[0], pair[1]);
            wrapper.ItemConfig.Add(pool);
        }
        foreach (var group in TableUtility.ConvertToIntArray_3(row.OutputOrder) ?? [])
        {
            var order = new List<(int, int)>();
            foreach (var pair in group)
                if (pair.Length >= 2) order.Add((pair[0], pair[1]));
            wrapper.OutputOrderConfig.Add(order);
        }
        wrapper.CompleteReword = TableUtility.ConvertExDataToIntArray(row.CompleteReward);
        char[] hash = ['#'];
        wrapper.CDTimeData = TableUtility.ConvertoToFloatArray(row.ProduceTimeConfig, hash);
        wrapper.physicalData = TableUtility.ConvertoToFloatArray(row.PhysicalConfig, hash);
        wrapper.expData = TableUtility.ConvertoToFloatArray(row.GainExperience, hash);
        return wrapper;
    }

    /// <summary>Appends the ids harvest <paramref name="index"/> gives; pool numbers outside the pools give nothing.</summary>
    public void GetOutputItems(int index, List<int> ids)
    {
        if (index < 0 || index >= OutputOrderConfig.Count) return;
        foreach (var (pool, count) in OutputOrderConfig[index])
        {
            if (pool < 1 || pool > ItemConfig.Count)
            {
                Log.Error($"output configuration {CurTableOutputConfig.Id}: harvest {index + 1} names pool {pool}, which does not exist");
                continue;
            }
            ItemConfig[pool - 1].GetOutputItems(count, ids);
        }
    }

    /// <summary>Entry <paramref name="index"/> of a per-harvest list; 0 past its end.</summary>
    public static float Entry(float[]? list, int index) => list != null && index >= 0 && index < list.Length ? list[index] : 0;
}
