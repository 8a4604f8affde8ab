using Engine;
using Engine.UI;

/// <summary>The backing of one condition row of the stage condition form.</summary>
public class UIPassBgCondition : Behaviour
{
    public Image? m_Image;

    public Image? Image => m_Image ??= GetComponent<Image>();
}
