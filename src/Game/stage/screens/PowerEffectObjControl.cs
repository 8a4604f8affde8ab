using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>What a revive adds, on the revive screen: "+" and the amount, with the kind's picture once it has arrived.</summary>
public class PowerEffectObjControl : Behaviour
{
    public Image? m_Icon;
    public Text? m_Text;

    public void Show(string? imagePath, int amount)
    {
        GameObject.SetActive(true);
        if (m_Text != null) m_Text.Value = "+" + amount.ToString(CultureInfo.InvariantCulture);
        UIPicture.Load(m_Icon, imagePath);
    }
}
