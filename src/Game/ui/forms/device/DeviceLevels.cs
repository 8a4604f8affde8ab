using GameServer;

namespace GameModule.UIForm.DeviceUpgrade
{
    /// <summary>A device's level from its record; a device without one is at level 1.</summary>
    public static class DeviceLevels
    {
        public static int Of(int deviceId)
        {
            var record = MissionDeviceDataCache.Instance.GetMissionDeviceData(deviceId);
            return record == null || record.level < 1 ? 1 : record.level;
        }
    }
}
