using System.Globalization;
using Engine;
using Engine.UI;
using GameTools.Capsule;

namespace GameModule.UIForm.DeviceUpgrade.Item
{
    /// <summary>One price of a level: its icon and amount, the amount red while the player holds too little.</summary>
    public class CurrencyItem : Behaviour
    {
        public Image? currencyIcon;
        public Text? currencyText;

        /// <summary>Fills the entry; true when the player holds at least the amount.</summary>
        public bool UpdateItem(int cfgId, int count)
        {
            if (currencyText != null) currencyText.Value = count.ToString(CultureInfo.InvariantCulture);
            var capsule = CapsuleTool.Instance.GetCapsuleData(cfgId);
            UIPicture.Load(currencyIcon, capsule?.assetPath);
            bool enough = (capsule?.ownedCount ?? 0) >= count;
            if (currencyText != null) currencyText.Color = enough ? Color.White : new Color(1, 0, 0);
            return enough;
        }

        public void SetActive(bool shown) => GameObject.SetActive(shown);
    }
}
