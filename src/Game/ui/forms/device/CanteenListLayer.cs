/*
 * Fills the row of canteen entries from the canteen table and keeps track of the selected one.
 * UpdateCanteenList reuses the entries it has, then selects the first, and SelectCanteen passes
 * the id to the panel, which loads that canteen's devices. ClosePanel drops the selection, so the
 * next fill reports its canteen again.
 */
using Engine;
using Engine.UI;
using GameModule.UIForm.DeviceUpgrade.Item;
using GameTable;

namespace GameModule.UIForm.DeviceUpgrade.Layer
{
    /// <summary>The row of canteens; a locked canteen is shown greyed and cannot be picked.</summary>
    public class CanteenListLayer : Behaviour
    {
        public ScrollRect? scrollRect;
        public GameObject? canteenItemClone;
        public Transform? canteenItemContainer;

        [NotCopied] public readonly List<CanteenItem> canteenItemList = new();
        [NotCopied] public CanteenItem? selectedCanteenItem;
        [NotCopied] public DeviceUpgradePanel? deviceUpgradePanel;

        public override void Awake() => canteenItemClone?.SetActive(false);

        public void UpdateCanteenList()
        {
            // Entries outlive a fill, so all are hidden first and those beyond the new count stay
            // hidden.
            foreach (var item in canteenItemList) item.SetActive(false);
            int count = TableManager.GetMapCanteenLength();
            for (int i = 0; i < count; i++)
            {
                var item = _ItemAt(i);
                if (item == null) break;
                item.canteenId = TableManager.GetMapCanteenByIndex(i)!.Id;
                item.SetActive(true);
            }
            if (scrollRect != null) scrollRect.NormalizedPosition = new System.Numerics.Vector2(0, scrollRect.NormalizedPosition.Y);
            if (count > 0 && canteenItemList.Count > 0) SelectCanteen(canteenItemList[0]);
        }

        /// <summary>
        /// The callback hands the entry this layer, which its click handler needs to report a
        /// selection.
        /// </summary>
        private CanteenItem? _ItemAt(int i) => UIEntryList.At(canteenItemList, i, canteenItemClone, canteenItemContainer ?? Transform, made => made.canteenListLayer = this);

        public void SelectCanteen(CanteenItem item)
        {
            // Selecting the lit entry again would make the panel rebuild the device list for
            // nothing.
            if (item == selectedCanteenItem && item.isSelected) return;
            selectedCanteenItem?.SetSelected(false);
            selectedCanteenItem = item;
            item.SetSelected(true);
            deviceUpgradePanel?.SelectCanteen(item.canteenId);
        }

        public void ClosePanel()
        {
            selectedCanteenItem?.SetSelected(false);
            selectedCanteenItem = null;
        }
    }
}
