using Engine;
using GameTable;
using GameTools.Capsule;

namespace GameServer;

/// <summary>The pair cells (id ":" count, pairs joined by ",") that the servers check, charge and grant.</summary>
public static class ServerAwardTool
{
    /// <summary>The cell's pairs as id to total count; none for "" or "0". A repeated id adds up; short pairs and counts of 0 or less are dropped.</summary>
    public static Dictionary<int, int> ParsePairCell(string? cell, int multiplier = 1)
    {
        if (string.IsNullOrEmpty(cell) || cell == "0") return new Dictionary<int, int>();
        return ToCountMap(TableUtility.ConvertExDataToIntArray(cell), multiplier);
    }

    public static Dictionary<int, int> ToCountMap(int[][]? pairs, int multiplier = 1)
    {
        var counts = new Dictionary<int, int>();
        if (pairs == null) return counts;
        foreach (var pair in pairs)
        {
            if (pair.Length < 2 || pair[1] <= 0) continue;
            counts[pair[0]] = counts.GetValueOrDefault(pair[0]) + pair[1] * multiplier;
        }
        return counts;
    }

    /// <summary>Whether the player owns every count of the price.</summary>
    public static bool IsAffordable(Dictionary<int, int> price)
    {
        foreach (var (id, count) in price)
        {
            var owned = CapsuleTool.Instance.GetCapsuleData(id)?.ownedCount ?? 0;
            if (owned < count) return false;
        }
        return true;
    }

    /// <summary>
    /// Logs an award cell whose grant path ignores map items yet names one: the player would see
    /// the item and never get it. The table builder rejects such cells; this catches override files.
    /// </summary>
    public static void CheckNoMapItems(string tableName, int rowId, string? cell)
    {
        foreach (var id in ParsePairCell(cell).Keys)
        {
            if (IsMapItem(id)) Log.Error($"{tableName} {rowId}: award names map item {id}, which this grant never gives");
        }
    }

    public static bool IsMapItem(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.type == GlobalConfig.MapItemConfig;
}
