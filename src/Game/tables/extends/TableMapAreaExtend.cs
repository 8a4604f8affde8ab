/*
 * Indexes the MapArea rows by area id, so lookups parse no cells. The constructor makes one pass
 * over the table, turning '#'-separated cells into vectors and conditions into levels; the getters
 * then read only the dictionaries. An area whose cell gave no position has no entry, which the
 * position getters turn into null.
 */
using System.Numerics;

namespace GameTable.Extends
{
    /// <summary>The map areas' lock panel and opening effect positions and unlock levels, built once from the MapArea rows.</summary>
    public class TableMapAreaExtend : Singleton<TableMapAreaExtend>
    {
        private static readonly char[] Hash = { '#' };

        public readonly Dictionary<int, Vector3[]> openEffectPositionArrayDic = new();
        public readonly Dictionary<int, Vector3> lockPanelPositionArrayDic = new();
        /// <summary>
        /// Enumerates in insertion order, which here is table order.
        /// </summary>
        public readonly OrderedDictionary<int, int> areaUnlockLevelDic = new();

        public TableMapAreaExtend()
        {
            int count = TableManager.GetMapAreaLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetMapAreaByIndex(i)!;
                // If an id repeats, the later row's position replaces the earlier one.
                if (TryPosition(row.OpenEffectPos, out var effect)) openEffectPositionArrayDic[row.Id] = new[] { effect };
                if (TryPosition(row.LockPanelPos, out var panel)) lockPanelPositionArrayDic[row.Id] = panel;
                int level = UnlockLevel.Of(row.Condition, "map area " + row.Id);
                if (level != UnlockLevel.None) areaUnlockLevelDic[row.Id] = level;
            }
        }

        private static bool TryPosition(string cell, out Vector3 position)
        {
            var v = TableUtility.ConvertToDataArray(cell, TableUtility.FloatParser, Hash);
            // "1#2" fails for want of a third number; "1#2#3#4" gives (1, 2, 3).
            position = v != null && v.Length >= 3 ? new Vector3(v[0], v[1], v[2]) : default;
            return v != null && v.Length >= 3;
        }

        /// <summary>
        /// Returns the stored array itself, so writing to it changes later lookups.
        /// </summary>
        public Vector3[]? GetOpenEffectPositionArray(int areaId)
            => openEffectPositionArrayDic.TryGetValue(areaId, out var p) ? p : null;

        public Vector3? GetLockPanelPosition(int areaId)
            => lockPanelPositionArrayDic.TryGetValue(areaId, out var p) ? p : null;

        public List<int> GetLevelUnlockAreaIdList(int startLevel, int endLevel)
            => UnlockLevel.IdsBetween(areaUnlockLevelDic, startLevel, endLevel);
    }
}
