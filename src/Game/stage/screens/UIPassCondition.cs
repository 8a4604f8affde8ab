using Engine;
using Engine.UI;

/// <summary>One condition row of the stage condition form: its text and its icon.</summary>
public class UIPassCondition : Behaviour
{
    public Text? m_PassConditionText;
    public Image? m_PassConditionImage;
}
