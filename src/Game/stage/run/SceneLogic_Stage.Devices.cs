using Engine;
using GameModule.UIForm.UnlockDevice.Data;
using GameServer;
using GameTable;

// The locked devices' boxes and the announcement of a device that has just been unlocked.
public partial class SceneLogic_Stage
{
    [NotCopied] private readonly List<DeviceBox> deviceBoxList = new();

    public IReadOnlyList<DeviceBox> DeviceBoxes => deviceBoxList;

    private static bool IsFromGM => ServerMission.Instance.isFromGM;

    private static bool IsUnlocked(TableStageDevice? row) => row == null || MainWorldServices.Progression.IsConditionPass(row.UnlockLimit, "#");

    // A box covers the place of a device whose unlock conditions do not all pass yet; a GM start shows every device.
    private void InitDeviceBoxes()
    {
        deviceBoxList.Clear();
        if (deviceBoxContainer == null) return;
        foreach (var box in deviceBoxContainer.GetComponentsInChildren<DeviceBox>(false))
        {
            deviceBoxList.Add(box);
            box.SetActive(!IsFromGM && !IsUnlocked(TableManager.GetStageDeviceByID(box.GetDeviceId())));
        }
    }

    /// <summary>
    /// Announces the first boxed device that has just been unlocked and not been announced, and records
    /// it, so at most one device is announced per stage entry; the announcement leads on to the stage's
    /// conditions. Without one the conditions show at once.
    /// </summary>
    public void CheckUnlockDevice()
    {
        var deviceId = IsFromGM ? 0 : FindDeviceToAnnounce();
        if (deviceId == 0)
        {
            UIManager.ShowUI(UIDefine.StageConditionInfo);
            return;
        }
        UIManager.ShowUI(UIDefine.UnlockDevice, new UnlockDevicePanelData { deviceId = deviceId });
        ServerMissionDevice.Instance.ShowUnlockDevice(deviceId);
    }

    private int FindDeviceToAnnounce()
    {
        foreach (var box in deviceBoxList)
        {
            var id = box.GetDeviceId();
            var row = TableManager.GetStageDeviceByID(id);
            if (row == null || string.IsNullOrEmpty(row.UnlockLimit) || row.UnlockLimit == "0") continue;
            if (!IsUnlocked(row) || MissionDeviceDataCache.Instance.IsShowedUnlock(id)) continue;
            return id;
        }
        return 0;
    }
}
