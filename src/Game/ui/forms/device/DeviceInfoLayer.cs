/*
 * Shows the details of one device and starts its upgrade. Assigning deviceId reads the table row
 * and levels, then redraws from them, so the two steps must keep that order. The redraw ends in
 * UpdateBuyContainer, which the panel also calls alone when a balance changes. That method leaves
 * its verdict in isAllCostEnough and firstShortItemId, and the buy button's handler acts on these
 * two without working out the price again.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using GameModule.UIForm.DeviceUpgrade.Item;
using GameServer;
using GameTable;
using GameTable.Extends;

namespace GameModule.UIForm.DeviceUpgrade.Layer
{
    /// <summary>
    /// The selected device: production time and satisfaction now and at the next level, the price of the
    /// next level and the buy button, or the level-max sign at the top level, or a lock message.
    /// </summary>
    public class DeviceInfoLayer : Behaviour
    {
        /// <summary>How the lock message reads around the stage that unlocks the device.</summary>
        public const string LockMessageBefore = "Complete ", LockMessageAfter = " to unlock";

        public Text? deviceNameText;
        public Image? deviceIcon;
        public GameObject? satisfactionContainer, nextSatisfactionParamContainer;
        public Text? currentSatisfactionText, nextSatisfactionText;
        public GameObject? timeContainer, nextTimeParamContainer;
        public Text? currentTimeText, nextTimeText;
        public GameObject? currencyContainer, currencyItemClone;
        public Transform? currencyItemContainer;
        public Button? buyButton;
        public GameObject? levelMaxContainer;
        public Text? lockMessageText;
        public LackDimaond? lackPopup;

        [NotCopied] public readonly List<CurrencyItem> currencyItemList = new();
        [NotCopied] public TableStageDevice? tableStageDevice;
        [NotCopied] public int currentLevel, nextLevel;
        [NotCopied] public bool isAllCostEnough = true;
        /// <summary>
        /// Id of the first price the player cannot pay, in the order of the cost cell; 0 while none
        /// is short.
        /// </summary>
        [NotCopied] public int firstShortItemId;
        [NotCopied] private int _deviceId;

        public override void Awake()
        {
            buyButton?.OnClick.AddListener(_OnBuy);
            currencyItemClone?.SetActive(false);
        }

        public int deviceId
        {
            get => _deviceId;
            // There is no check for an unchanged id: the panel assigns the same id again to
            // refresh the levels after an upgrade.
            set
            {
                _deviceId = value;
                _ReadData();
                _Redraw();
            }
        }

        /// <summary>
        /// No device counts as locked, which lets UpdateBuyContainer be called before one is
        /// selected.
        /// </summary>
        public bool IsUnlocked => tableStageDevice != null && UIServices.Progression.IsConditionPass(tableStageDevice.UnlockLimit, "#");

        private void _ReadData()
        {
            tableStageDevice = TableManager.GetStageDeviceByID(_deviceId);
            currentLevel = DeviceLevels.Of(_deviceId);
            // With MaxLevel 5, level 2 gives next level 3, while level 5 gives 5 again, so lookups
            // by nextLevel do not run past the top.
            nextLevel = tableStageDevice != null && currentLevel < tableStageDevice.MaxLevel ? currentLevel + 1 : currentLevel;
        }

        private bool AtTop => tableStageDevice == null || currentLevel >= tableStageDevice.MaxLevel;

        private void _Redraw()
        {
            if (deviceNameText != null) deviceNameText.Value = "";
            deviceIcon?.GameObject.SetActive(false);
            // Everything is hidden before the returns below, so each of them leaves just the parts
            // that were switched on up to that point.
            foreach (var o in new[] { timeContainer, satisfactionContainer, currencyContainer, buyButton?.GameObject, levelMaxContainer, lockMessageText?.GameObject })
                o?.SetActive(false);
            foreach (var item in currencyItemList) item.SetActive(false);
            var device = tableStageDevice;
            if (device == null) return;
            if (deviceNameText != null) deviceNameText.Value = Tool_StrDic.GetText(device.DeviceName);
            // The icon is that of the next level, or of the current one at the top. It is loaded
            // before the lock check, so a locked device has its name and icon too.
            UIPicture.Load(deviceIcon, TableStageDeviceLevelExtend.Instance.GetTable(_deviceId, nextLevel)?.Icon);
            if (!IsUnlocked)
            {
                _ShowLockMessage(device);
                return;
            }
            // A time of 0 hides the time field, while a satisfaction of 0 is still shown.
            _ShowPair(timeContainer, currentTimeText, nextTimeParamContainer, nextTimeText, device.CDTime, "time", zeroHides: true);
            var product = TableManager.GetStageProductByID(device.ProductId);
            if (product != null)
                _ShowPair(satisfactionContainer, currentSatisfactionText, nextSatisfactionParamContainer, nextSatisfactionText, product.Satisfaction, "satisfaction", zeroHides: false);
            UpdateBuyContainer();
        }

        // A value per level, index level − 1; a list shorter than the device's levels hides the field with an error.
        private void _ShowPair(GameObject? container, Text? current, GameObject? nextContainer, Text? next, IList<int> values, string what, bool zeroHides)
        {
            // Both indexes are checked before anything is written. With three values and a device
            // at level 3 of 5, index 2 exists but index 3 does not, so the current value is not
            // shown either.
            if (currentLevel - 1 >= values.Count || nextLevel - 1 >= values.Count)
            {
                Log.Error($"DeviceInfoLayer: device {_deviceId} has no {what} value for level {nextLevel}");
                return;
            }
            int now = values[currentLevel - 1];
            if (zeroHides && now == 0) return;
            if (current != null) current.Value = now.ToString(CultureInfo.InvariantCulture);
            // At the top level the current value stays and the part for the next level is hidden.
            bool below = !AtTop;
            if (below && next != null) next.Value = values[nextLevel - 1].ToString(CultureInfo.InvariantCulture);
            nextContainer?.SetActive(below);
            container?.SetActive(true);
        }

        /// <summary>Redraws the price and the buy button of an unlocked device.</summary>
        public void UpdateBuyContainer()
        {
            // Balance changes call this whatever device is shown; without the guard the price and
            // buy button would appear beside a lock message.
            if (!IsUnlocked) return;
            foreach (var item in currencyItemList) item.SetActive(false);
            if (AtTop)
            {
                currencyContainer?.SetActive(false);
                buyButton?.GameObject.SetActive(false);
                levelMaxContainer?.SetActive(true);
                return;
            }
            // Both results are built up in the loop below, so a shortage found by an earlier call
            // must be cleared first.
            isAllCostEnough = true;
            firstShortItemId = 0;
            var cost = TableStageDeviceLevelExtend.Instance.GetTable(_deviceId, nextLevel)?.Cost;
            var pairs = ServerAwardTool.ParsePairCell(cost);
            int i = 0;
            foreach (var (id, count) in pairs)
            {
                var item = _PriceAt(i++);
                if (item == null) break;
                item.SetActive(true);
                // The loop goes on after a shortage so that the remaining prices are still filled
                // and coloured. If the second and third of three prices are short,
                // firstShortItemId keeps the id of the second.
                if (item.UpdateItem(id, count)) continue;
                if (isAllCostEnough) firstShortItemId = id;
                isAllCostEnough = false;
            }
            currencyContainer?.SetActive(true);
            buyButton?.GameObject.SetActive(true);
            levelMaxContainer?.SetActive(false);
        }

        private CurrencyItem? _PriceAt(int i) => UIEntryList.At(currencyItemList, i, currencyItemClone, currencyItemContainer ?? Transform);

        /// <summary>
        /// Follows the first unlock condition to a stage name: a limit of "12#15" gives condition
        /// 12, whose value is read as a stage id, and that stage's text goes into the message. When
        /// any step fails the method returns and the message stays hidden, as _Redraw left it.
        /// </summary>
        private void _ShowLockMessage(TableStageDevice device)
        {
            if (lockMessageText == null) return;
            var first = device.UnlockLimit.Split('#', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (!int.TryParse(first, NumberStyles.Integer, CultureInfo.InvariantCulture, out var conditionId)) return;
            var value = TableManager.GetUnlockConditionsConfigByID(conditionId)?.UnlockConditionValue;
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stageId)) return;
            var stage = TableManager.GetStageMainByID(stageId);
            if (stage == null) return;
            lockMessageText.Value = LockMessageBefore + Tool_StrDic.GetText(stage.TextDescription) + LockMessageAfter;
            lockMessageText.GameObject.SetActive(true);
        }

        // Short of the price the button says what is short and leads to the shop; otherwise the device
        // module buys the level, checking the price again and taking nothing when it refuses.
        private void _OnBuy()
        {
            if (!isAllCostEnough)
            {
                // The popup needs a message for the short item; an item without one, or a missing
                // popup, leads straight to the shop.
                if (lackPopup != null && LackDimaond.MessageTextIds.ContainsKey(firstShortItemId)) lackPopup.Show(firstShortItemId);
                else UIServices.OpenShop();
                return;
            }
            // Nothing is redrawn here; the new level appears when the panel hears DEVICE_UPGRADE
            // and assigns deviceId again.
            ServerMissionDevice.Instance.DeviceUpgrade(_deviceId);
        }
    }
}
