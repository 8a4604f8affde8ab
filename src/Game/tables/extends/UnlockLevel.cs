using Engine;

namespace GameTable.Extends
{
    /// <summary>
    /// The player level that a list of unlock conditions waits for: the first number of the first
    /// condition of type 9 (player level). Shared by the map area and system function indexes.
    /// </summary>
    internal static class UnlockLevel
    {
        public const int LevelConditionType = 9;
        public const int None = -1;

        private static readonly char[] ListSeparators = { '#', ':' };
        private static readonly char[] ValueSeparator = { ':' };

        /// <summary>
        /// The unlock level of a condition cell, -1 for none. Both "#" and ":" separate the ids, as
        /// the cell is written either way. An id without a condition row is logged and passed over.
        /// </summary>
        public static int Of(string? conditionCell, string owner)
        {
            var ids = TableUtility.ConvertToDataArray(conditionCell, TableUtility.IntParser, ListSeparators);
            if (ids == null) return None;
            foreach (int id in ids)
            {
                var condition = TableManager.GetUnlockConditionsConfigByID(id);
                if (condition == null)
                {
                    Log.Error(owner + " names unlock condition " + id + ", which has no row");
                    continue;
                }
                if (condition.UnlockConditionType != LevelConditionType) continue;
                var values = TableUtility.ConvertToDataArray(condition.UnlockConditionValue, TableUtility.IntParser, ValueSeparator);
                if (values != null && values.Length > 0) return values[0];
                // The list parser reads "0" as no list; a level condition of value 0 is level 0.
                return TableUtility.IntParser(condition.UnlockConditionValue, out int single) ? single : None;
            }
            return None;
        }

        public static List<int> IdsBetween(IEnumerable<KeyValuePair<int, int>> levels, int startLevel, int endLevel)
        {
            var list = new List<int>();
            if (endLevel <= 0 || endLevel < startLevel) return list;
            foreach (var kv in levels)
                if (kv.Value >= startLevel && kv.Value <= endLevel) list.Add(kv.Key);
            return list;
        }
    }
}
