/*
 * Builds the merge chains from the map item table. MapItemTableParse first maps each merge result
 * to the item that makes it, then takes the results that are not sources themselves as chain ends,
 * and walks back from each end to fill the chain. Lookups find nothing until the parse has run,
 * and a repeated parse starts again from empty collections.
 */
using GameTable;

/// <summary>The merge chains of the map item table: for every id on a chain, the chain from its first item to its end.</summary>
public class MapItemExtend : Singleton<MapItemExtend>
{
    private readonly List<int> m_MapItemAllId = new();
    private readonly Dictionary<int, int> m_MapItemMergeTypeAllDic = new();
    private readonly List<int> m_ChainEnd = new();
    private readonly Dictionary<int, List<int>> m_MapItemChainDic = new();

    public IReadOnlyList<int> ChainEnds => m_ChainEnd;

    public void MapItemTableParse()
    {
        m_MapItemAllId.Clear();
        m_MapItemMergeTypeAllDic.Clear();
        m_ChainEnd.Clear();
        m_MapItemChainDic.Clear();
        var count = TableManager.GetMapItemConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetMapItemConfigByIndex(i);
            if (row == null) continue;
            m_MapItemAllId.Add(row.Id);
            var ops = TableUtility.ConvertToDataArray<int>(row.MapItemOpType, TableUtility.IntParser, ['#']);
            if (ops == null) continue;
            var at = Array.IndexOf(ops, 1);
            if (at < 0) continue;
            var ex = TableUtility.ConvertToDataArray<int>(row.ExData, TableUtility.IntParser, ['#']);
            if (ex == null || at >= ex.Length) continue;
            // The operation types and ExData are parallel lists: types 3#1 with data 7#205 give
            // result 205. When two rows name the same result, the first stays its source.
            m_MapItemMergeTypeAllDic.TryAdd(ex[at], row.Id);
        }
        var sources = new HashSet<int>(m_MapItemMergeTypeAllDic.Values);
        foreach (var result in m_MapItemMergeTypeAllDic.Keys)
            if (!sources.Contains(result)) m_ChainEnd.Add(result);
        foreach (var end in m_ChainEnd)
        {
            var chain = new List<int> { end };
            m_MapItemChainDic[end] = chain;
            var guard = new HashSet<int> { end };
            // Each step goes from a result to its source, so ids are gathered last first; guard
            // ends the walk should the table loop.
            for (var cur = end; m_MapItemMergeTypeAllDic.TryGetValue(cur, out var source) && guard.Add(source); cur = source)
            {
                chain.Add(source);
                m_MapItemChainDic[source] = chain;
            }
            chain.Reverse();
        }
    }

    public List<int>? GetMapItemChainDicValue(int id) => m_MapItemChainDic.GetValueOrDefault(id);
}
