using Engine;
using GameTable;

/// <summary>Which map item a new light spot holds: one of the open light-spot rows, drawn by weight.</summary>
public static class LightSpotPossessionTool
{
    /// <summary>The item of a light spot when no row is open.</summary>
    public const int FallbackMapItemId = 26;

    public static int GetMapItemId()
    {
        var candidates = new List<TableLightSpot>();
        var sum = 0;
        var count = TableManager.GetLightSpotLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetLightSpotByIndex(i);
            if (row == null) continue;
            if (row.CloseCondition is { Length: > 0 } close && close != "0" && MainWorldServices.Progression.IsConditionPass(close, "#")) continue;
            if (!MainWorldServices.Progression.IsConditionPass(row.OpenCondition ?? "", "#")) continue;
            candidates.Add(row);
            sum += row.Weight;
        }
        if (candidates.Count == 0) return FallbackMapItemId;
        if (candidates.Count == 1) return candidates[0].MapItemId;
        var b = RandomSource.Next(1, sum + 1);
        var running = 0;
        foreach (var row in candidates)
        {
            running += row.Weight;
            if (running >= b) return row.MapItemId;
        }
        return candidates[0].MapItemId;
    }
}
