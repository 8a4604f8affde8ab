using Engine;
using Engine.UI;

/// <summary>One condition row of the stage popup; type -1 hides the row, since an empty row reads as a goal left out.</summary>
public class UIPassConditionObj : Behaviour
{
    public Text? m_PassConditionText;
    public Image? m_PassConditionImage;
    public GameObject? m_Something;
    public GameObject? m_Nothing;

    public void PassconditionID(int type, int count)
    {
        var used = type != -1;
        GameObject.SetActive(used);
        m_PassConditionText?.GameObject.SetActive(used);
        m_Something?.SetActive(used);
        m_Nothing?.SetActive(false);
        if (!used)
        {
            m_PassConditionImage?.GameObject.SetActive(false);
            return;
        }
        if (m_PassConditionText != null) m_PassConditionText.Value = StageConditionTypes.Description(type, count);
        UIPicture.Load(m_PassConditionImage, StageConditionTypes.IconPath(type));
    }
}
