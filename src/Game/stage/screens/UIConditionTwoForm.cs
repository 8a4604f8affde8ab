using Engine;

/// <summary>
/// A second stage condition form, kept for a layout without a start button: a tap on its background
/// is taken (so nothing behind it reacts) and does nothing more; it closes by hiding.
/// </summary>
public class UIConditionTwoForm : UIBase
{
    public GameObject? m_BackGound;

    public override void OnLogicInit() => ToolsForUI.AddClickEvent(m_BackGound, _ => OnBackGroundClicked());

    public void OnBackGroundClicked()
    {
    }

    public void CloseUI() => GameObject.SetActive(false);
}
