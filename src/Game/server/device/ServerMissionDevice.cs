/*
 * Keeps device progress in two forms: the saved list and dictionary held here, and the int-keyed
 * MissionDeviceDataCache from which levels are read. Init must run before the other calls, since
 * it fills both forms from the store and registers the reload that rebuilds them after a rollback.
 * An upgrade reads the level from the cache, pays inside a store scope, writes both forms through
 * _SetLevel, and raises DEVICE_UPGRADE once the scope has closed.
 */
using Engine;
using GameEvent.DataEvent;
using GameTable;
using GameTable.Extends;

namespace GameServer;

/// <summary>
/// The stage device levels and the device unlocks already shown to the player. Upgrades a
/// device for the price of its next level.
/// </summary>
public class ServerMissionDevice : Singleton<ServerMissionDevice>
{
    public const string LOCALIZE_MISSION_DEVICE_KEY = "localize_mission_device_key";
    public const string LOCALIZE_MISSION_DEVICE_UNLOCK_SHOWED_KEY = "localize_mission_device_unlock_showed_key";

    public List<int> showedUnlockDeviceList = new();
    /// <summary>
    /// Keyed by the device id as text; a device whose level was never set has no entry here, though
    /// the cache may hold a level-1 one.
    /// </summary>
    public Dictionary<string, LocalizeMissionDeviceData> localizeMissionDeviceDataDic = new();

    public void Init()
    {
        // An upgrade the store dropped must not keep its level in memory, nor reach the disk with the next one.
        RollbackReloads.Register<ServerMissionDevice>(() =>
        {
            // _Load only adds or overwrites cache entries, so without clearing first, a device
            // absent from the store would keep its dropped level.
            MissionDeviceDataCache.Instance.showedUnlockDeviceDic.Clear();
            MissionDeviceDataCache.Instance.missionDeviceDataDic.Clear();
            _Load();
        });
        _Load();
    }

    private void _Load()
    {
        var cache = MissionDeviceDataCache.Instance;
        showedUnlockDeviceList = RecordJson.Load<List<int>>(LOCALIZE_MISSION_DEVICE_UNLOCK_SHOWED_KEY) ?? new List<int>();
        foreach (var id in showedUnlockDeviceList) cache.AddShowedUnlockDevice(id);

        localizeMissionDeviceDataDic = RecordJson.Load<Dictionary<string, LocalizeMissionDeviceData>>(LOCALIZE_MISSION_DEVICE_KEY)
                                       ?? new Dictionary<string, LocalizeMissionDeviceData>();
        foreach (var (key, saved) in localizeMissionDeviceDataDic)
        {
            // A key that is not a whole number is left out of the cache but stays in the
            // dictionary, so the next save writes it back.
            if (int.TryParse(key, out var deviceId))
                cache.AddMissionDeviceData(deviceId, new MissionDeviceData { deviceId = deviceId, level = saved.level });
        }
    }

    /// <summary>Buys the device's next level. False when refused: no device, at the top level, no next-level row, or the price not owned.</summary>
    public bool DeviceUpgrade(int deviceId)
    {
        if (deviceId <= 0) return false;
        var device = TableManager.GetStageDeviceByID(deviceId);
        if (device == null)
        {
            Log.Error("ServerMissionDevice.DeviceUpgrade: no StageDevice row " + deviceId);
            return false;
        }
        var level = MissionDeviceDataCache.Instance.GetMissionDeviceData(deviceId).level;
        if (level >= device.MaxLevel) return false;
        // The price stands on the row of the level being bought: going from level 2 to 3 charges
        // the Cost of row 3.
        var next = TableStageDeviceLevelExtend.Instance.GetTable(deviceId, level + 1);
        if (next == null)
        {
            Log.Error($"ServerMissionDevice.DeviceUpgrade: no StageDeviceLevel row for device {deviceId} level {level + 1}; upgrade refused");
            return false;
        }

        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            // Leaving here skips Complete, so the scope ends uncompleted and the level is
            // untouched.
            if (!ServerItemTool.Instance.ExpendMultiItem(ServerAwardTool.ParsePairCell(next.Cost))) return false;
            _SetLevel(deviceId, level + 1);
            scope.Complete();
        }
        _DispatchUpgrade(deviceId);
        return true;
    }

    /// <summary>Sets a level without cost, capped at the device's top level (GM command table).</summary>
    public void UpdateDeviceLevel(int deviceId, int level)
    {
        if (deviceId <= 0 || level <= 0) return;
        var device = TableManager.GetStageDeviceByID(deviceId);
        if (device == null) return;
        // Only the top is capped: with MaxLevel 5, a request for 9 stores 5, while a request below
        // the current level lowers it.
        _SetLevel(deviceId, Math.Min(level, device.MaxLevel));
        _DispatchUpgrade(deviceId);
    }

    public void ShowUnlockDevice(int deviceId)
    {
        // The list is what gets saved; the cache is what IsShowedUnlock answers from, so both are
        // updated.
        showedUnlockDeviceList.Add(deviceId);
        MissionDeviceDataCache.Instance.AddShowedUnlockDevice(deviceId);
        RecordJson.Save(LOCALIZE_MISSION_DEVICE_UNLOCK_SHOWED_KEY, showedUnlockDeviceList);
    }

    private void _SetLevel(int deviceId, int level)
    {
        // Cache and saved entry must change together, or the level in play would differ from the
        // one loaded at the next start.
        MissionDeviceDataCache.Instance.UpdateDeviceLevel(deviceId, level);
        var key = RecordJson.IdKey(deviceId);
        if (!localizeMissionDeviceDataDic.TryGetValue(key, out var saved))
        {
            saved = new LocalizeMissionDeviceData();
            localizeMissionDeviceDataDic.Add(key, saved);
        }
        saved.level = level;
        RecordJson.Save(LOCALIZE_MISSION_DEVICE_KEY, localizeMissionDeviceDataDic);
    }

    private static void _DispatchUpgrade(int deviceId)
        => GameManager.eventModule.Dispatch(MissionDeviceDataEventEnum.DEVICE_UPGRADE, new MissionDeviceDataEvent { deviceId = deviceId });
}
