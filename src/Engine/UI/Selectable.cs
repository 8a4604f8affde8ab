/*
 * Turns pointer events into hover and press flags, and the flags into one tint for the graphic.
 * ApplyTint runs after each flag change and again in every LateUpdate, which picks up changes to
 * Interactable, canvas groups or the colours that come with no event. A subclass that overrides a
 * pointer handler must call the base, or the flag is not updated.
 */
namespace Engine.UI;

/// <summary>
/// Base of interactive controls: <see cref="Interactable"/> (also switched off by a canvas group above),
/// and a colour tint of <see cref="TargetGraphic"/> for the normal, highlighted, pressed and disabled states.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NotCopied] private bool _hovered, _pressed;

    public override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public override void OnDisable()
    {
        // Cleared so that a control enabled again does not come back looking hovered or pressed.
        _hovered = _pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { _hovered = true; ApplyTint(); }
    /// <summary>
    /// _pressed stays set, so a press dragged off the control keeps its tint until the left button
    /// is released.
    /// </summary>
    public virtual void OnPointerExit(PointerEventData eventData) { _hovered = false; ApplyTint(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _pressed = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left) return;
        _pressed = false;
        ApplyTint();
    }

    public virtual void OnSelect(BaseEventData eventData) { }
    public virtual void OnDeselect(BaseEventData eventData) { }

    public override void LateUpdate() => ApplyTint();

    private void ApplyTint()
    {
        if (TargetGraphic == null) return;
        // Disabled wins over pressed, and pressed over hovered.
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;
    }
}
