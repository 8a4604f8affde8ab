using System.Numerics;

/// <summary>Cuts awards into the pieces that fly: at most twenty pieces of ten below 200, else twenty to twenty-two pieces.</summary>
public class PanelDataAssist
{
    /// <summary>The sum of the amounts per item id, in the order the ids first appear.</summary>
    public Dictionary<int, int> GetAwardTotalCountDic(AwardEffectPanelData? data)
    {
        var totals = new Dictionary<int, int>();
        if (data == null) return totals;
        foreach (var award in data.awardEffectDataList)
            totals[award.cfgId] = totals.GetValueOrDefault(award.cfgId) + award.awardCount;
        return totals;
    }

    /// <summary>One list of pieces per award in award order; null when there is no award.</summary>
    public List<List<AwardEffectFlyItemData>>? GetItemDataList(AwardEffectPanelData? data)
    {
        if (data == null || data.awardEffectDataList.Count == 0) return null;
        var camera = UIManager.UICamera;
        var lists = new List<List<AwardEffectFlyItemData>>();
        foreach (var award in data.awardEffectDataList)
        {
            var start = camera == null ? Vector3.Zero : camera.ScreenToWorldPoint(award.awardScenePostion);
            lists.Add(_GetGroupingAwardCountList(award.awardCount)
                .Select(count => new AwardEffectFlyItemData { cfgId = award.cfgId, awardCount = count, startWorldPostion = start })
                .ToList());
        }
        return lists;
    }

    public static int _GetEachCount(int total) => total < 200 ? 10 : total / 20;

    public static List<int> _GetGroupingAwardCountList(int total)
    {
        var pieces = new List<int>();
        if (total <= 0) return pieces;
        int size = _GetEachCount(total);
        int n = total / size;
        for (int i = 0; i < n; i++) pieces.Add(size);
        if (total - size * n > 0) pieces.Add(total - size * n);
        return pieces;
    }
}
