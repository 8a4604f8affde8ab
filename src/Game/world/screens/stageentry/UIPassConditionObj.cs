using Engine;
using Engine.UI;

/// <summary>One condition row of the stage popup; type -1 shows the empty row.</summary>
public class UIPassConditionObj : Behaviour
{
    public Text? m_PassConditionText;
    public Image? m_PassConditionImage;
    public GameObject? m_Something;
    public GameObject? m_Nothing;

    public void PassconditionID(int type, int count)
    {
        var used = type != -1;
        m_PassConditionText?.GameObject.SetActive(used);
        m_Something?.SetActive(used);
        m_Nothing?.SetActive(!used);
        if (!used)
        {
            m_PassConditionImage?.GameObject.SetActive(false);
            return;
        }
        if (m_PassConditionText != null) m_PassConditionText.Value = StageConditionTypes.Description(type, count);
        UIPicture.Load(m_PassConditionImage, StageConditionTypes.IconPath(type));
    }
}
