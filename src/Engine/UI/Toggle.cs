/*
 * Keeps one on/off state and passes each real change to the group, the graphic and the listeners,
 * in that order. Clicks and code both end in Set, which may refuse to switch off. The toggle is
 * registered with its group only while active and enabled, so a disabled one neither follows nor
 * blocks the others.
 */
namespace Engine.UI;

/// <summary>An on/off control; a click flips it (within its group's rules). <see cref="Graphic"/> shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public Graphic? Graphic;
    [field: NotCopied] public UiEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled) _group.Register(this);
            // Runs after Register: a toggle told to switch off gives way only if AnyOtherOn finds
            // this one in the list.
            if (_group != null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && IsActiveAndEnabled && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        // _isOn is already true here, so with A on and B clicked, A's own Set finds B on and lets
        // A go off. Those others raise their events even when notify is false.
        if (value && _group != null && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        ShowGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    public override void OnEnable()
    {
        _group?.Register(this);
        if (_isOn) _group?.NotifyToggleOn(this);
        ShowGraphic();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    private void ShowGraphic()
    {
        if (Graphic != null) Graphic.Enabled = _isOn;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
