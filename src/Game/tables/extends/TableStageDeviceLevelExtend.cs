/*
 * Reads the whole StageDeviceLevel table once, in the constructor, into a dictionary keyed by
 * device and level, from which GetTable answers with the row or null.
 */
using Engine;

namespace GameTable.Extends
{
    /// <summary>A device's StageDeviceLevel row per level.</summary>
    public class TableStageDeviceLevelExtend : Singleton<TableStageDeviceLevelExtend>
    {
        public readonly Dictionary<string, TableStageDeviceLevel> tableDic = new();

        public TableStageDeviceLevelExtend()
        {
            int count = TableManager.GetStageDeviceLevelLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetStageDeviceLevelByIndex(i)!;
                if (!tableDic.TryAdd(Key(row.DeviceId, row.Level), row))
                    Log.Error("device " + row.DeviceId + " has a second row for level " + row.Level + "; the first is kept");
            }
        }

        public TableStageDeviceLevel? GetTable(int deviceId, int level)
            => tableDic.TryGetValue(Key(deviceId, level), out var row) ? row : null;

        /// <summary>
        /// The separator keeps the pairs apart: device 1 at level 12 gives "1_12" and device 11 at
        /// level 2 gives "11_2", while bare digits would give "112" for both.
        /// </summary>
        private static string Key(int deviceId, int level) => deviceId + "_" + level;
    }
}
