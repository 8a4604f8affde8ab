using GameTable;
using GameTools.Capsule;

/// <summary>
/// Fills the result screens' reward cells from a reward cell of the stage row. The screens have a
/// fixed number of cells; when a list has more rewards than cells, the extra rewards are not shown
/// (the stage grants them all the same), and map item units of one id share a cell once the cells
/// would run out.
/// </summary>
public static class MissionRewardCells
{
    public readonly record struct Reward(int Id, int Count, GlobalConfig Kind, string IconPath);

    public static List<Reward> Read(string? cell)
    {
        var result = new List<Reward>();
        if (string.IsNullOrEmpty(cell) || cell == "0") return result;
        foreach (var pair in TableUtility.ConvertExDataToIntArray(cell))
        {
            if (pair.Length < 2 || pair[1] <= 0) continue;
            var capsule = CapsuleTool.Instance.GetCapsuleData(pair[0]);
            if (capsule == null) continue;
            result.Add(new Reward(pair[0], pair[1], capsule.type, capsule.assetPath ?? ""));
        }
        return result;
    }

    /// <summary>The map item units of the rewards, one entry per unit in table order; one per id when they would not fit.</summary>
    public static List<Reward> MapItemUnits(List<Reward> rewards, int cellCount)
    {
        var items = rewards.Where(r => r.Kind == GlobalConfig.MapItemConfig).ToList();
        var units = new List<Reward>();
        if (items.Sum(r => r.Count) <= cellCount)
        {
            foreach (var r in items)
                for (var i = 0; i < r.Count; i++) units.Add(r with { Count = 1 });
        }
        else
        {
            units.AddRange(items.GroupBy(r => r.Id).Select(g => g.First() with { Count = g.Sum(r => r.Count) }));
        }
        return units.Take(cellCount).ToList();
    }
}
