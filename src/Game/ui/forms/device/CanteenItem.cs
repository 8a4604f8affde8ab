/*
 * Draws one canteen entry from two flags, unlocked and selected. Assigning canteenId reads the
 * row, works out the unlock and redraws; SetSelected changes the other flag and redraws. A click
 * changes nothing here: it goes to the list layer, which calls SetSelected back on the entries
 * concerned.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameModule.UIForm.DeviceUpgrade.Layer;
using GameTable;

namespace GameModule.UIForm.DeviceUpgrade.Item
{
    /// <summary>One canteen of the list: white with an outline when selected, brown when open, grey when locked.</summary>
    public class CanteenItem : Behaviour
    {
        public Button? button;
        public Text? canteenNameText;
        public Outline? canteenNameOutline;
        public GameObject? selectedImage;

        [NotCopied] public bool isSelected;
        [NotCopied] public CanteenListLayer? canteenListLayer;
        [NotCopied] private int _canteenId;
        [NotCopied] private bool _unlocked;

        private static readonly Color OpenColour = new(177 / 255f, 89 / 255f, 40 / 255f);
        private static readonly Color LockedColour = new(109 / 255f, 109 / 255f, 109 / 255f);

        public override void Awake() => button?.OnClick.AddListener(() => canteenListLayer?.SelectCanteen(this));

        public int canteenId
        {
            get => _canteenId;
            set
            {
                _canteenId = value;
                var row = TableManager.GetMapCanteenByID(value);
                if (canteenNameText != null) canteenNameText.Value = Tool_StrDic.GetText(row?.CanteenName ?? "");
                // A missing row counts as locked, so the entry turns grey and its button stops
                // taking clicks.
                _unlocked = row != null && UIServices.Progression.IsConditionPass(row.Condition, "#");
                if (button != null) button.Interactable = _unlocked;
                _Redraw();
            }
        }

        public void SetSelected(bool selected)
        {
            isSelected = selected;
            _Redraw();
        }

        public void SetActive(bool shown) => GameObject.SetActive(shown);

        private void _Redraw()
        {
            // Hidden before the early return below, so an entry without a name text does not keep
            // an old selection image.
            selectedImage?.SetActive(false);
            if (canteenNameText == null) return;
            // Being selected is not enough: a locked entry stays grey, without outline, lift or
            // image.
            bool lit = _unlocked && isSelected;
            canteenNameText.Color = lit ? Color.White : _unlocked ? OpenColour : LockedColour;
            if (canteenNameOutline != null) canteenNameOutline.Enabled = lit;
            ToolsForUI.SetLocalPosition(canteenNameText.Transform, lit ? new Vector3(0, 7, 0) : Vector3.Zero);
            if (lit) selectedImage?.SetActive(true);
        }
    }
}
