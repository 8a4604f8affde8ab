using Engine.UI;

/// <summary>A form whose full-form background hides it when clicked; nothing opens it by id.</summary>
public class UIUnlockDR : UIBase
{
    public Button? m_BackGound;

    public override void OnLogicInit()
    {
        base.OnLogicInit();
        m_BackGound?.OnClick.AddListener(() => GameObject.SetActive(false));
    }

    public override void OnDestroy()
    {
    }
}
