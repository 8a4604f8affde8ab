/*
 * Turns a tap on the icon into two notices: a global event first, then the callback the bubble
 * subscribed, which passes the tap on to the bubble's owner. The bubble fills in ItemId and
 * HeadBubble when it shows the icon. A colour set before Awake has found the sprite renderer is
 * held in a field and applied there.
 */
using Engine;
using GameModule.SceneLogic.SolidObjTouch;

/// <summary>One tappable icon of a simple head bubble; the stage's touch finds it by its object's name.</summary>
public class Obj_HeadBubble_Order : Behaviour, ISolidTouchable
{
    public const string k_ObjectName = "Obj_HeadBubble_Order";

    public GameObject? m_IconGO;

    [NotCopied] public Action<Obj_HeadBubble_Order>? EventOnHeadBubbleOrderClick;
    [NotCopied] private SpriteRenderer? m_IconSpriteRenderer;
    [NotCopied] public int ItemId;
    [NotCopied] private Color m_IconColor = Color.White;
    [NotCopied] public Obj_HeadBubble? HeadBubble;

    public override void Awake()
    {
        GameObject.Name = k_ObjectName;
        if (m_IconGO == null) return;
        m_IconSpriteRenderer = m_IconGO.GetComponent<SpriteRenderer>();
        if (m_IconSpriteRenderer != null) m_IconSpriteRenderer.Color = m_IconColor;
    }

    /// <summary>
    /// Lets go of the subscribed handlers, so a destroyed icon no longer refers to its bubble.
    /// </summary>
    public override void OnDestroy() => EventOnHeadBubbleOrderClick = null;

    /// <summary>
    /// The renderer's own colour wins once there is one; until then the remembered colour answers.
    /// </summary>
    public Color IconColor => m_IconSpriteRenderer != null ? m_IconSpriteRenderer.Color : m_IconColor;

    /// <summary>Without a colour nothing changes.</summary>
    public void SetIconColor(Color? color = null)
    {
        if (color is not { } c) return;
        m_IconColor = c;
        if (m_IconSpriteRenderer != null) m_IconSpriteRenderer.Color = c;
    }

    public IHeadBubbleOwner? Owner => HeadBubble?.Owner;

    public void SetActive(bool active)
    {
        if (GameObject.ActiveSelf != active) GameObject.SetActive(active);
    }

    public void OnSolidPressed()
    {
    }

    public void OnSolidClicked()
    {
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_OrderIconClicked, this);
        EventOnHeadBubbleOrderClick?.Invoke(this);
    }

    public void OnSolidUnSelected()
    {
    }

    public bool IsTouchable() => true;
}
