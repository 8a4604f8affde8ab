using Engine;
using GameDefine;

namespace GameTable.Extends
{
    /// <summary>Each canteen's devices in table order, and its special devices (service desk, tables...) by type.</summary>
    public class TabelStageDeviceExtend : Singleton<TabelStageDeviceExtend>
    {
        public readonly Dictionary<int, List<int>> canteenDeviceDic = new();
        public Dictionary<string, int>? deviceIdDic;

        public TabelStageDeviceExtend()
        {
            int count = TableManager.GetStageDeviceLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetStageDeviceByIndex(i)!;
                if (!canteenDeviceDic.TryGetValue(row.CanteenId, out var list)) canteenDeviceDic[row.CanteenId] = list = new List<int>();
                list.Add(row.Id);
            }
        }

        public List<int> GetDeviceListByCanteenId(int canteenId)
            => canteenDeviceDic.TryGetValue(canteenId, out var list) ? list : new List<int>();

        /// <summary>The canteen's device of that type; -1 (logged) when it has none.</summary>
        public int GetDeviceIdByType(int canteenId, StageDeviceType stageDeviceType)
        {
            if (deviceIdDic == null) BuildTypeIndex();
            if (deviceIdDic!.TryGetValue(Key(canteenId, (int)stageDeviceType), out int id)) return id;
            Log.Error("canteen " + canteenId + " has no device of type " + stageDeviceType);
            return -1;
        }

        // A second device of one type in a canteen is logged and the first one kept.
        private void BuildTypeIndex()
        {
            deviceIdDic = new Dictionary<string, int>();
            int count = TableManager.GetStageDeviceLength();
            for (int i = 0; i < count; i++)
            {
                var row = TableManager.GetStageDeviceByIndex(i)!;
                if (row.DeviceType == (int)StageDeviceType.Normal) continue;
                if (!deviceIdDic.TryAdd(Key(row.CanteenId, row.DeviceType), row.Id))
                    Log.Error("canteen " + row.CanteenId + " has a second device " + row.Id + " of type " + row.DeviceType + "; the first is kept");
            }
        }

        private static string Key(int canteenId, int deviceType) => canteenId + "_" + deviceType;
    }
}
