/*
 * Writes the user's diamond and sun balances into two texts. InitLayer fills both when the panel
 * opens, and the panel calls UpdateDiamond or UpdateSun when that one balance changes.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace GameModule.UIForm.DeviceUpgrade.Layer
{
    /// <summary>The player's sun and diamonds in the panel's corner.</summary>
    public class TopRightLayer : Behaviour
    {
        public Text? diamondText, sunText;

        public void InitLayer()
        {
            UpdateDiamond();
            UpdateSun();
        }

        public void UpdateDiamond()
        {
            if (diamondText != null) diamondText.Value = Data.User.Diamond.ToString(CultureInfo.InvariantCulture);
        }

        public void UpdateSun()
        {
            if (sunText != null) sunText.Value = Data.User.Sun.ToString(CultureInfo.InvariantCulture);
        }
    }
}
