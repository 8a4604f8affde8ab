/*
 * Resolves a device id through two table lookups, device to product, and lets the product's type
 * choose which container is filled. SetParam stores the id and calls _Draw, which first hides
 * whatever the last showing left, then fills one container and ends in _Layout, which spaces the
 * panel by its row count. Combined rows stay in combineProductItemList and are reused by later
 * showings. OnLogicActive handles only the OK button's entrance and does not depend on what was
 * drawn.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;
using GameModule.UIForm.UnlockDevice.Data;
using GameTable;

namespace GameModule.UIForm.UnlockDevice
{
    /// <summary>
    /// Tells the player, as a stage starts, that a device has become available and shows what it makes:
    /// one row for a product made directly, one row per raw product for a combined one. OK leads on to
    /// the stage's conditions.
    /// </summary>
    public class UnlockDevicePanel : UIBase
    {
        public Transform? titleContainer;
        public RectTransform? background;
        public Button? okButton;
        public GameObject? directContainer;
        public Image? directDeviceIcon, directProductIcon;
        public Transform? combineContainer;
        public GameObject? combineProductItemClone;

        [NotCopied] public readonly List<CombineProductItem> combineProductItemList = new();
        [NotCopied] public int deviceId;

        public override void OnLogicInit()
        {
            okButton?.OnClick.AddListener(_OnOk);
            // The template only serves as the source for row copies, so it stays hidden itself.
            combineProductItemClone?.SetActive(false);
        }

        public override void SetParam(object? param)
        {
            if (param is not UnlockDevicePanelData data)
            {
                Log.Error($"UnlockDevicePanel: the parameter must be the device to show, not {param?.GetType().Name ?? "nothing"}");
                return;
            }
            // Set only from a parameter of the right type; a wrong one returns earlier and leaves
            // the previous id and picture as they were.
            deviceId = data.deviceId;
            _Draw();
        }

        public override void OnLogicActive(bool isActive)
        {
            if (!isActive || okButton == null) return;
            // A tween from an earlier showing may still be waiting or running; without the kill it
            // would drive the scale together with the new one.
            Tweening.Kill(okButton.Transform);
            okButton.Transform.LocalScale = Vector3.Zero;
            okButton.Transform.TweenScale(1, 0.3f).SetEase(Ease.Linear).SetDelay(1);
        }

        private void _Draw()
        {
            directContainer?.SetActive(false);
            combineContainer?.GameObject.SetActive(false);
            // Rows outlast a showing, so after a device with three raw products one with two would
            // still show the third unless all are hidden first.
            foreach (var row in combineProductItemList) row.SetActive(false);
            var device = TableManager.GetStageDeviceByID(deviceId);
            var product = device == null ? null : TableManager.GetStageProductByID(device.ProductId);
            if (device == null || product == null)
            {
                Log.Error($"UnlockDevicePanel: device {deviceId} has no device or product row");
                return;
            }
            // A type other than 1 or 2 leaves both containers hidden and the layout as it was.
            switch (product.Type)
            {
                case 1:
                    UIPicture.Load(directDeviceIcon, StageProductPictures.DeviceLevelOnePath(deviceId));
                    UIPicture.Load(directProductIcon, StageProductPictures.ProductPath(product.Id));
                    directContainer?.SetActive(true);
                    _Layout(1);
                    break;
                case 2:
                    var raws = product.Combination.Split('#', StringSplitOptions.RemoveEmptyEntries);
                    int shown = 0;
                    foreach (var raw in raws)
                    {
                        // An unreadable piece is skipped without advancing shown, so "12#x#30"
                        // fills rows 0 and 1 with no gap.
                        if (!int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rawId)) continue;
                        var item = _RowAt(shown);
                        // No row can be made without a usable template; the layout then fits the
                        // rows filled so far.
                        if (item == null) break;
                        item.UpdateItem(deviceId, rawId);
                        item.SetActive(true);
                        shown++;
                    }
                    combineContainer?.GameObject.SetActive(true);
                    _Layout(shown);
                    break;
            }
        }

        /// <summary>
        /// The list grows by one entry at a time, so indexes must be asked for in order from 0.
        /// </summary>
        private CombineProductItem? _RowAt(int i) => UIEntryList.At(combineProductItemList, i, combineProductItemClone, combineContainer ?? Transform);

        private void _Layout(int rows)
        {
            // Each row lifts the title by 80, lowers the button by 70 and adds 190 to the
            // background. One row gives 270, -170 and a height of 544; three give 430, -310 and
            // 924.
            ToolsForUI.SetLocalPosition(titleContainer, new Vector3(0, 80 * rows + 190, 0));
            if (background != null) background.SizeDelta = new Vector2(920, 190 * rows + 354);
            ToolsForUI.SetLocalPosition(okButton?.Transform, new Vector3(0, -70 * rows - 100, 0));
        }

        private void _OnOk()
        {
            UIManager.ShowUI(UIDefine.StageConditionInfo);
            GameObject.SetActive(false);
        }
    }
}
