/*
 * Keeps a value from 0 to 1 and shows it by anchoring a handle within its parent, the track.
 * Value, SetValueWithoutNotify and pointer input all end in Set, which limits the value, redraws
 * the handle, and raises the event only when asked to and when the value changed. A press off the
 * handle moves it there; a drag goes through MoveTo with the grab offset stored by OnBeginDrag.
 */
using System.Numerics;

namespace Engine.UI;

public enum ScrollbarDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A handle of relative <see cref="Size"/> that slides along its track to show <see cref="Value"/> (0..1);
/// dragging the handle or pressing the track moves it.
/// </summary>
public sealed class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public RectTransform? HandleRect;
    public ScrollbarDirection Direction = ScrollbarDirection.LeftToRight;
    /// <summary>0 for a continuous value, otherwise the number of positions.</summary>
    public int NumberOfSteps;
    [field: NotCopied] public UiEvent<float> OnValueChanged { get; } = new();
    [NotCopied] private Vector2 _grabOffset;

    public float Value { get => _value; set => Set(value, true); }
    public float Size { get => _size; set { _size = Mathf.Clamp01(value); UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private int Axis => Direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        float v = Mathf.Clamp01(value);
        // Snaps to the nearest step: with 5 steps, 0.3 becomes round(1.2) / 4 = 0.25. A count of 1
        // would divide by zero, so it is treated as continuous.
        if (NumberOfSteps > 1) v = MathF.Round(v * (NumberOfSteps - 1)) / (NumberOfSteps - 1);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (HandleRect == null) return;
        float v = Reversed ? 1 - _value : _value;
        // The handle travels only over the room it leaves free, so it stays inside the track: size
        // 0.2 at value 0.5 spans 0.4 to 0.6.
        float start = (1 - _size) * v;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Axis == 0) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Stores where on the handle the press landed, so the handle keeps that distance from the
        // pointer instead of centring on it. A press elsewhere leaves zero.
        _grabOffset = Vector2.Zero;
        if (HandleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.PressPosition, eventData.PressEventCamera, out var local)
            && HandleRect.ContainsLocal(local))
            _grabOffset = local - HandleRect.Rect.Center;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        MoveTo(eventData.Position, eventData.PressEventCamera ?? eventData.EnterEventCamera, _grabOffset);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != MouseButton.Left || !IsInteractable() || HandleRect == null) return;
        // A press on the handle itself must not shift it; only a drag does.
        if (RectTransformUtility.RectangleContainsScreenPoint(HandleRect, eventData.Position, eventData.PressEventCamera)) return;
        MoveTo(eventData.Position, eventData.PressEventCamera, Vector2.Zero);
    }

    private void MoveTo(Vector2 screen, Camera? cam, Vector2 grab)
    {
        var track = HandleRect?.ParentRect;
        if (track == null || HandleRect == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, cam, out var local)) return;
        var r = track.Rect;
        local -= grab;
        float handle = Axis == 0 ? HandleRect.Size.X : HandleRect.Size.Y;
        float length = (Axis == 0 ? r.Width : r.Height) - handle;
        // A handle as long as the track has nowhere to go, and the division below needs free
        // length.
        if (length <= 0) return;
        // The handle's low edge measured along its free travel: on a track of 0 to 200 with a
        // handle of 40, a pointer at 100 gives 80 / 160 = 0.5.
        float pos = Axis == 0 ? local.X - r.XMin - handle / 2 : local.Y - r.YMin - handle / 2;
        float v = Mathf.Clamp01(pos / length);
        Value = Reversed ? 1 - v : v;
    }
}
