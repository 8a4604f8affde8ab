/*
 * Lists the devices of one canteen that can be upgraded and tracks which is selected. Assigning
 * CanteenId rebuilds the list on reused entries and selects the first, and SelectDevice passes the
 * id to the panel, which fills the detail layer. After an upgrade DeviceUpgrade refreshes the
 * entry in place, without changing the selection.
 */
using Engine;
using Engine.UI;
using GameModule.UIForm.DeviceUpgrade.Item;
using GameTable;
using GameTable.Extends;

namespace GameModule.UIForm.DeviceUpgrade.Layer
{
    /// <summary>The upgradable devices of a canteen in their upgrade order, each with a pip per level.</summary>
    public class DeviceListLayer : Behaviour
    {
        public ScrollRect? scrollRect;
        public GameObject? deviceItemClone;
        public Transform? deviceItemContainer;

        [NotCopied] public readonly List<DeviceItem> deviceItemList = new();
        [NotCopied] public DeviceItem? selectedDeviceItem;
        [NotCopied] public DeviceUpgradePanel? deviceUpgradePanel;
        [NotCopied] private int _canteenId;

        public override void Awake() => deviceItemClone?.SetActive(false);

        public int CanteenId
        {
            get => _canteenId;
            set
            {
                _canteenId = value;
                _Rebuild();
            }
        }

        private void _Rebuild()
        {
            foreach (var item in deviceItemList) item.SetActive(false);
            // Turns the canteen's device ids into rows, drops ids without a row and devices that
            // cannot be upgraded, then sorts by UpgradeSort.
            var devices = TabelStageDeviceExtend.Instance.GetDeviceListByCanteenId(_canteenId)
                .Select(TableManager.GetStageDeviceByID)
                .Where(row => row != null && row.IsCanUpgrade == 1)
                .OrderBy(row => row!.UpgradeSort)
                .ToList();
            if (devices.Count == 0) return;
            for (int i = 0; i < devices.Count; i++)
            {
                var item = _ItemAt(i);
                if (item == null) break;
                item.deviceId = devices[i]!.Id;
                item.SetActive(true);
            }
            if (scrollRect != null) scrollRect.NormalizedPosition = new System.Numerics.Vector2(scrollRect.NormalizedPosition.X, 1);
            // Entries are reused, so the first one may still be the selected one while it now
            // holds another device. Without clearing the selection SelectDevice would return
            // early, and the detail layer would keep showing the previous canteen's device.
            selectedDeviceItem?.SetSelect(false);
            selectedDeviceItem = null;
            SelectDevice(deviceItemList[0]);
        }

        private DeviceItem? _ItemAt(int i) => UIEntryList.At(deviceItemList, i, deviceItemClone, deviceItemContainer ?? Transform, made => made.deviceListLayer = this);

        public void SelectDevice(DeviceItem item)
        {
            if (item == selectedDeviceItem) return;
            selectedDeviceItem?.SetSelect(false);
            selectedDeviceItem = item;
            item.SetSelect(true);
            deviceUpgradePanel?.SelectDevice(item.deviceId);
        }

        public void DeviceUpgrade(int deviceId)
        {
            // Assigning an entry its own id runs the setter again, which reads the new level and
            // redraws the pips.
            foreach (var item in deviceItemList)
                if (item.deviceId == deviceId) item.deviceId = deviceId;
        }

        public void ClosePanel()
        {
            selectedDeviceItem?.SetSelect(false);
            selectedDeviceItem = null;
        }
    }
}
