/*
 * Draws one device entry of the list. Assigning deviceId reads the table row and redraws name,
 * lock and pips, and assigning the same id again picks up a changed level. Selection is kept apart
 * from this: SetSelect alone touches the selected image, so a refresh leaves it as it was. Clicks
 * go to the list layer, which decides what is selected.
 */
using Engine;
using Engine.UI;
using GameModule.UIForm.DeviceUpgrade.Layer;
using GameTable;

namespace GameModule.UIForm.DeviceUpgrade.Item
{
    /// <summary>One device of the list: its name, a lock while it is locked, and a pip per level.</summary>
    public class DeviceItem : Behaviour
    {
        public GameObject? normalImage;
        public GameObject? lockContianer;
        public GameObject? selectedImage;
        public Text? deviceNameText;
        public Button? button;
        public List<LevelPoint> levelPointList = new();

        [NotCopied] public bool isSelected;
        [NotCopied] public TableStageDevice? tableStageDevice;
        [NotCopied] public DeviceListLayer? deviceListLayer;
        [NotCopied] private int _deviceId;

        public override void Awake() => button?.OnClick.AddListener(() => deviceListLayer?.SelectDevice(this));

        public int deviceId
        {
            get => _deviceId;
            set
            {
                _deviceId = value;
                tableStageDevice = TableManager.GetStageDeviceByID(value);
                _Redraw();
            }
        }

        public void SetSelect(bool selected)
        {
            isSelected = selected;
            selectedImage?.SetActive(selected);
        }

        public void SetActive(bool shown) => GameObject.SetActive(shown);

        private void _Redraw()
        {
            var row = tableStageDevice;
            if (deviceNameText != null) deviceNameText.Value = Tool_StrDic.GetText(row?.DeviceName ?? "");
            // A missing row counts as locked and, in the loop below, shows no pips.
            bool unlocked = row != null && UIServices.Progression.IsConditionPass(row.UnlockLimit, "#");
            normalImage?.SetActive(unlocked);
            lockContianer?.SetActive(!unlocked);
            int level = DeviceLevels.Of(_deviceId);
            for (int k = 0; k < levelPointList.Count; k++)
            {
                // With MaxLevel 3 and level 2, pips 0 to 2 are shown and pips 0 and 1 are marked
                // as reached.
                levelPointList[k].SetActive(row != null && k < row.MaxLevel);
                levelPointList[k].SetCompleteStatus(k < level);
            }
        }
    }
}
