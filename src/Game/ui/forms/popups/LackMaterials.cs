using Engine;
using Engine.UI;

/// <summary>The popup that tells the player materials are short; OK shows the diamond offer inside it.</summary>
public class LackMaterials : Behaviour
{
    public Button? m_CloseButton, m_OkButton;
    public GameObject? m_BackGound;
    public GameObject? Diamond;

    public override void Start()
    {
        m_CloseButton?.OnClick.AddListener(Close);
        m_OkButton?.OnClick.AddListener(Diamondtask);
        if (m_BackGound != null) ToolsForUI.AddClickEvent(m_BackGound, OnBackGroundClicked);
    }

    public void Close() => GameObject.SetActive(false);

    public void Diamondtask() => Diamond?.SetActive(true);

    public void OnBackGroundClicked(GameObject clicked) => Close();
}
