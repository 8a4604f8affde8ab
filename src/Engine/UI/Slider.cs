/*
 * Holds a value between two bounds and mirrors it in the anchors of a fill and a handle. Pointer
 * input becomes a fraction of the area, passes through NormalizedValue to Value and ends in Set,
 * which limits and rounds it, redraws, and raises the event on a change. The bounds and direction
 * are plain fields, so changing them shows only at the next Set or enable.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, shown by stretching <see cref="FillRect"/>
/// and moving <see cref="HandleRect"/> inside their parents; pressing or dragging sets it from the pointer.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;

    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1;
    public bool WholeNumbers;
    [field: NotCopied] public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public float NormalizedValue
    {
        get => Mathf.Approximately(MinValue, MaxValue) ? 0 : Mathf.InverseLerp(MinValue, MaxValue, _value);
        // Set may round the result: on 0 to 10 with WholeNumbers, 0.34 becomes 3.4 and then 3, so
        // reading back gives 0.3.
        set => Value = Mathf.Lerp(MinValue, MaxValue, value);
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float value, bool notify)
    {
        // Ordering the bounds first allows MinValue to exceed MaxValue; Math.Clamp throws when its
        // minimum is the larger.
        float v = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers) v = MathF.Round(v);
        // Redrawn even when equal, as the bounds or direction may have changed since.
        if (v == _value) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    public override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int a = Axis;
        if (FillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A reversed fill grows from the far edge: at 0.3 it spans 0.7 to 1, and the handle
            // sits at 0.7.
            if (Reversed) Set(ref min, a, 1 - n); else Set(ref max, a, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            Set(ref min, a, p);
            Set(ref max, a, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }

        // Hides the class's own Set inside this method, so the calls above touch only the vectors
        // and not the value.
        static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }
    }

    private void UpdateFromPointer(PointerEventData e)
    {
        var area = (FillRect?.ParentRect ?? HandleRect?.ParentRect) ?? GameObject.GetComponent<RectTransform>();
        if (area == null) return;
        var cam = e.PressEventCamera ?? e.EnterEventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, e.Position, cam, out var local)) return;
        var r = area.Rect;
        float t = Axis == 0 ? (local.X - r.XMin) / r.Width : (local.Y - r.YMin) / r.Height;
        // An area without size gives 0 / 0 when the pointer is right on its edge, which leaves no
        // fraction to use.
        if (float.IsNaN(t)) return;
        t = Mathf.Clamp01(t);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left && IsInteractable()) UpdateFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each event, so a slider switched off in mid-drag stops following the pointer.
        if (eventData.Button == MouseButton.Left && IsInteractable()) UpdateFromPointer(eventData);
    }
}
