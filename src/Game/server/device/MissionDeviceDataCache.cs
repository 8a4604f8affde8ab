namespace GameServer;

/// <summary>The device levels and shown device unlocks that the stage reads.</summary>
public class MissionDeviceDataCache : Singleton<MissionDeviceDataCache>
{
    public readonly Dictionary<int, int> showedUnlockDeviceDic = new();
    public readonly Dictionary<int, MissionDeviceData> missionDeviceDataDic = new();

    /// <summary>The cached entry; a device without one gets a level-1 entry, cached but not saved.</summary>
    public MissionDeviceData GetMissionDeviceData(int deviceId)
    {
        if (missionDeviceDataDic.TryGetValue(deviceId, out var data)) return data;
        data = new MissionDeviceData { deviceId = deviceId };
        missionDeviceDataDic.Add(deviceId, data);
        return data;
    }

    public void UpdateDeviceLevel(int deviceId, int level) => GetMissionDeviceData(deviceId).level = level;

    public void AddMissionDeviceData(int deviceId, MissionDeviceData data) => missionDeviceDataDic[deviceId] = data;

    public void AddShowedUnlockDevice(int deviceId) => showedUnlockDeviceDic.TryAdd(deviceId, 1);

    public bool IsShowedUnlock(int deviceId) => showedUnlockDeviceDic.ContainsKey(deviceId);
}
