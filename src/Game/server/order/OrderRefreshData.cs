using GameTable;

namespace GameData.Data;

/// <summary>
/// The board refreshes of today and the refresh prices of game config row 22: every pair 0:0 is
/// one free refresh a day, and the second numbers of all pairs in order form the diamond ladder.
/// </summary>
public static class OrderRefreshData
{
    public const int REFRESH_PRICE_CONFIG_ID = 22;

    public static int refreshCount { get => ServerState.Current.OrderRefreshCount; set => ServerState.Current.OrderRefreshCount = value; }

    public static int GetfreeCount()
    {
        var free = 0;
        foreach (var pair in _GetPairs())
        {
            if (pair[0] == 0 && pair[1] == 0) free++;
        }
        return free;
    }

    /// <summary>The diamond price of each refresh of the day, in order.</summary>
    public static List<int> GetPriceLadder()
    {
        var ladder = new List<int>();
        foreach (var pair in _GetPairs()) ladder.Add(pair[1]);
        return ladder;
    }

    /// <summary>The price of the refresh after <paramref name="count"/> earlier ones today: 0 while free, else the ladder entry or its last one.</summary>
    public static int GetRefreshPrice(int count)
    {
        if (count < GetfreeCount()) return 0;
        var ladder = GetPriceLadder();
        if (ladder.Count == 0) return 0;
        return ladder[Math.Min(count, ladder.Count - 1)];
    }

    private static IEnumerable<int[]> _GetPairs()
    {
        var row = TableManager.GetGameConfigByID(REFRESH_PRICE_CONFIG_ID);
        if (row == null) yield break;
        var groups = TableUtility.ConvertToIntArray_3(row.Value);
        if (groups == null) yield break;
        foreach (var group in groups)
        {
            foreach (var pair in group)
            {
                if (pair.Length >= 2) yield return pair;
            }
        }
    }
}
