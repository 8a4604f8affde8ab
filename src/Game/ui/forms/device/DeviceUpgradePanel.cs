/*
 * Joins the canteen list, device list and detail layer, which do not call each other but go
 * through this panel. Opening fills the canteen list, whose first selection runs down the chain:
 * SelectCanteen rebuilds the devices, and their first selection reaches SelectDevice, which fills
 * the details. While the panel is open, events for upgrades and for sun and diamond changes
 * refresh the parts they affect. Closing plays the slide backwards and clears the selections and
 * listeners at its end.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameEvent.DataEvent;
using GameModule.UIForm.DeviceUpgrade.Layer;

namespace GameModule.UIForm.DeviceUpgrade
{
    /// <summary>
    /// The canteens, the upgradable devices of the selected canteen, and for the selected device its
    /// production time and satisfaction now and at the next level with the price of that level and a buy
    /// button. Device levels live in the device records; the panel saves nothing.
    /// </summary>
    public class DeviceUpgradePanel : UIBase
    {
        public Transform? container;
        public Transform? closeButtonContainer;
        public CanteenListLayer? canteenListLayer;
        public DeviceListLayer? deviceListLayer;
        public DeviceInfoLayer? deviceInfoLayer;
        public TopRightLayer? topRightLayer;
        public Button? closeButton;

        /// <summary>
        /// Built once and kept, so that removal is given the same handlers that were added.
        /// </summary>
        [NotCopied] private EventListenerSet? _listeners;
        [NotCopied] private Sequence? _move;

        private static readonly Vector3 CloseHidden = new(560, 285, 0), CloseShown = new(693, 285, 0);
        private static readonly Vector3 BodyHidden = new(-38, -1050, 0), BodyShown = new(-38, 0, 0);

        public override void OnLogicInit()
        {
            // The lists report selections through this reference, so it has to be set before the
            // first fill; without it a selection would end in the list.
            if (canteenListLayer != null) canteenListLayer.deviceUpgradePanel = this;
            if (deviceListLayer != null) deviceListLayer.deviceUpgradePanel = this;
            closeButton?.OnClick.AddListener(_OnClose);
        }

        public override void OnLogicActive(bool isActive)
        {
            if (!isActive) return;
            // A move still running would pull at the same transforms as the new one. _move goes
            // back to null when a sequence completes.
            _move?.Kill();
            ToolsForUI.SetLocalPosition(closeButtonContainer, CloseHidden);
            ToolsForUI.SetLocalPosition(container, BodyHidden);
            topRightLayer?.InitLayer();
            // Fills all three layers, since selecting the first canteen leads on to its first
            // device.
            canteenListLayer?.UpdateCanteenList();
            _move = Tweening.Sequence();
            // The steps run one after the other: the body slides in for 0.3 s, then the close
            // button for 0.2 s. Closing takes them in reverse order.
            if (container != null) _move.Append(container.TweenLocalMove(BodyShown, 0.3f).SetEase(Ease.Linear));
            if (closeButtonContainer != null) _move.Append(closeButtonContainer.TweenLocalMove(CloseShown, 0.2f).SetEase(Ease.Linear));
            _move.OnComplete(() => _move = null);
            _Listen(true);
        }

        public void SelectCanteen(int canteenId)
        {
            if (deviceListLayer != null) deviceListLayer.CanteenId = canteenId;
        }

        public void SelectDevice(int deviceId)
        {
            if (deviceInfoLayer != null) deviceInfoLayer.deviceId = deviceId;
        }

        private void _OnClose()
        {
            _move?.Kill();
            _move = Tweening.Sequence();
            if (closeButtonContainer != null) _move.Append(closeButtonContainer.TweenLocalMove(CloseHidden, 0.2f).SetEase(Ease.Linear));
            if (container != null) _move.Append(container.TweenLocalMove(BodyHidden, 0.3f).SetEase(Ease.Linear));
            // The panel is hidden when the slide ends, since hiding it at once would cut the
            // movement off. Upgrade and balance events are still handled until then.
            _move.OnComplete(() =>
            {
                _move = null;
                canteenListLayer?.ClosePanel();
                deviceListLayer?.ClosePanel();
                GameObject.SetActive(false);
                _Listen(false);
            });
        }

        public override void OnLogicDestroy()
        {
            base.OnLogicDestroy();
            // The panel can be destroyed without having been closed, and its handlers must not
            // stay registered.
            _Listen(false);
        }

        private void _Listen(bool on)
        {
            _listeners ??= new EventListenerSet()
                .On<MissionDeviceDataEvent>(MissionDeviceDataEventEnum.DEVICE_UPGRADE, _OnDeviceUpgrade)
                .On(UserDateEvent.SUN_COUNT_CHANGE, _OnSunChange)
                .On(UserDateEvent.DIAMOND_COUNT_CHANGE, _OnDiamondChange);
            if (on) _listeners.AddAll(GameManager.eventModule);
            else _listeners.RemoveAll(GameManager.eventModule);
        }

        private void _OnDeviceUpgrade(MissionDeviceDataEvent e)
        {
            deviceListLayer?.DeviceUpgrade(e.deviceId);
            // The details are redrawn when they show the upgraded device; assigning the id again
            // makes the layer read the new level.
            if (deviceInfoLayer != null && deviceInfoLayer.deviceId == e.deviceId) deviceInfoLayer.deviceId = e.deviceId;
        }

        private void _OnSunChange()
        {
            topRightLayer?.UpdateSun();
            // Price colours and the verdict behind the buy button depend on the balance, so they
            // are worked out again.
            deviceInfoLayer?.UpdateBuyContainer();
        }

        private void _OnDiamondChange()
        {
            topRightLayer?.UpdateDiamond();
            deviceInfoLayer?.UpdateBuyContainer();
        }
    }
}
