/*
 * Moves a content rectangle inside a view by writing its anchored position, from drags, the wheel,
 * scrollbars or code. The handlers act at once; LateUpdate then springs or glides the content
 * while no drag is on, samples the speed of a drag, and reports a changed position to the
 * scrollbars and listeners. Bounds are read from the transforms on each use, so a position must be
 * written before its overshoot can be measured.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> when dragged or scrolled, within
/// its bounds (clamped, or springing back when elastic), gliding on after a drag when inertia is on.
/// Scrollbars, when set, follow the normalised position and move it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum Movement { Unrestricted, Elastic, Clamped }

    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical = true;
    public Movement MovementType = Movement.Elastic;
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 30;
    public Scrollbar? HorizontalScrollbar;
    public Scrollbar? VerticalScrollbar;
    [field: NotCopied] public UiEvent<Vector2> OnValueChanged { get; } = new();

    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _pointerStart, _contentStart, _velocity, _lastPosition;
    [NotCopied] private bool _hooked;

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    private RectTransform ViewRect => Viewport ?? GameObject.GetOrAddComponent<RectTransform>();

    public override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
    }

    public override void OnEnable()
    {
        // The listeners stay through disabling, so enabling again must not add them twice. A
        // scrollbar assigned after the first enable is not hooked.
        if (_hooked) return;
        _hooked = true;
        HorizontalScrollbar?.OnValueChanged.AddListener(v => SetNormalized(0, v));
        VerticalScrollbar?.OnValueChanged.AddListener(v => SetNormalized(1, v));
    }

    /// <summary>The content's rectangle in the viewport's local units.</summary>
    private Rect ContentBounds()
    {
        if (Content == null) return default;
        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var view = ViewRect.Transform;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        // Taking the extremes of the corners gives an upright box even when the content is
        // rotated.
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            x0 = Math.Min(x0, l.X); y0 = Math.Min(y0, l.Y); x1 = Math.Max(x1, l.X); y1 = Math.Max(y1, l.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Horizontal 0 = left edge shown, 1 = right; vertical 0 = bottom shown, 1 = top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    private float GetNormalized(int axis)
    {
        var c = ContentBounds();
        var v = ViewRect.Rect;
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.XMin : c.YMin, vmin = axis == 0 ? v.XMin : v.YMin;
        // Content that fits leaves no range to divide by, so the position reads as one end or the
        // other.
        if (cs <= vs) return vmin > cmin ? 1 : 0;
        // With a view from 0 to 100 and content from -50 to 250, this is 50 / 200 = 0.25.
        return (vmin - cmin) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var c = ContentBounds();
        var v = ViewRect.Rect;
        float cs = axis == 0 ? c.Width : c.Height, vs = axis == 0 ? v.Width : v.Height;
        float cmin = axis == 0 ? c.XMin : c.YMin, vmin = axis == 0 ? v.XMin : v.YMin;
        // The inverse of GetNormalized: in that method's terms, 0.25 with sizes 300 and 100 puts
        // the low edge at -50.
        float wantedMin = vmin - value * (cs - vs);
        float delta = wantedMin - cmin;
        if (MathF.Abs(delta) < 0.001f) return;
        var p = Content.AnchoredPosition;
        // The shift is in the view's units and is added unscaled, so the content's parent must
        // share the view's scale and orientation.
        if (axis == 0) p.X += delta; else p.Y += delta;
        Content.AnchoredPosition = p;
    }

    private Vector2 Offset(Vector2 delta)
    {
        var c = ContentBounds();
        var v = ViewRect.Rect;
        var o = Vector2.Zero;
        if (Horizontal) o.X = AxisOffset(c.XMin + delta.X, c.XMax + delta.X, v.XMin, v.XMax);
        if (Vertical) o.Y = AxisOffset(c.YMin + delta.Y, c.YMax + delta.Y, v.YMin, v.YMax);
        return o;
    }

    private static float AxisOffset(float cmin, float cmax, float vmin, float vmax)
    {
        float cs = cmax - cmin, vs = vmax - vmin;
        if (cs <= vs)
        {
            // Smaller content stays at the top/left edge.
            return vmax - cmax;
        }
        // Against a view of 0 to 100, content at 10 to 310 gives -10 and content at -250 to 50
        // gives 50; content covering the view gives 0.
        if (cmin > vmin) return vmin - cmin;
        if (cmax < vmax) return vmax - cmax;
        return 0;
    }

    private void MoveContent(Vector2 target)
    {
        if (Content == null) return;
        var p = Content.AnchoredPosition;
        if (!Horizontal) target.X = p.X;
        if (!Vertical) target.Y = p.Y;
        Content.AnchoredPosition = target;
        if (MovementType == Movement.Clamped)
        {
            // Measured after the write, since Offset reads the content's actual place.
            var o = Offset(Vector2.Zero);
            if (o != Vector2.Zero) Content.AnchoredPosition += o;
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null || eventData.Button != MouseButton.Left || !IsActiveAndEnabled) return;
        // The pointer is tracked in the parent's space, which stays still while the content moves.
        // If the conversion fails, the drag does not start.
        var parent = Content.ParentRect ?? ViewRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position, eventData.PressEventCamera, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content == null) return;
        var parent = Content.ParentRect ?? ViewRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, eventData.Position, eventData.PressEventCamera, out var local)) return;
        // Counted from the start of the drag, not from the last event, so small errors do not add
        // up.
        var target = _contentStart + (local - _pointerStart);
        if (MovementType == Movement.Elastic)
        {
            // The target is written only to measure its overshoot, then undone, because
            // MoveContent reads the current position to hold an axis that is switched off.
            var current = Content.AnchoredPosition;
            Content.AnchoredPosition = target;
            var o = Offset(Vector2.Zero);
            Content.AnchoredPosition = current;
            target += new Vector2(Rubber(o.X), Rubber(o.Y)) - o;
        }
        MoveContent(target);
    }

    /// <summary>
    /// Maps a distance to a smaller one of the same sign that stays below the view's height: for a
    /// height of 200, 100 becomes 200 * (1 - 1 / 1.275), about 43.
    /// </summary>
    private float Rubber(float overStretch)
    {
        float size = ViewRect.Rect.Height;
        if (size <= 0) return overStretch;
        return (1 - 1 / (MathF.Abs(overStretch) * 0.55f / size + 1)) * size * MathF.Sign(overStretch);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        var delta = eventData.ScrollDelta;
        delta.Y *= -1;
        // A view with a single axis also takes the wheel's other axis when that is the stronger
        // one, so an ordinary wheel can move a horizontal list.
        if (Vertical && !Horizontal && MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
        if (Horizontal && !Vertical && MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
        var target = Content.AnchoredPosition + delta * ScrollSensitivity;
        MoveContent(target);
        if (MovementType == Movement.Elastic)
        {
            // Elastic content goes back to the edge at once here, so the wheel leaves no
            // overstretch to spring from.
            var o = Offset(Vector2.Zero);
            if (o != Vector2.Zero) Content.AnchoredPosition += o;
        }
    }

    public override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        if (!_dragging && dt > 0)
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                ref float vel = ref (axis == 0 ? ref _velocity.X : ref _velocity.Y);
                if (MovementType == Movement.Elastic && off != 0)
                {
                    // The share of the gap closed follows elapsed time, not frame count: 0.1 s at
                    // an elasticity of 0.1 closes 1 - 1/e, about 63%. Zero or less cannot be
                    // divided by and closes the whole gap.
                    float k = Elasticity <= 0 ? 1 : 1 - MathF.Exp(-dt / Elasticity);
                    float step = off * k;
                    if (axis == 0) position.X += step; else position.Y += step;
                    vel = 0;
                }
                else if (Inertia && vel != 0)
                {
                    // DecelerationRate is the share of speed left after one second: at 0.135, a
                    // speed of 100 falls to 13.5.
                    vel *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    if (axis == 0) position.X += vel * dt; else position.Y += vel * dt;
                }
                else vel = 0;
            }
            if (position != Content.AnchoredPosition) MoveContent(position);
        }
        // Must run before _lastPosition is updated below. Blending in only part of the new speed
        // (16% at 0.016 s) evens out jerky input, and holding the pointer still lets the speed
        // fade before release.
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _lastPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, Math.Min(1, dt * 10));
        }
        if (Content.AnchoredPosition != _lastPosition)
        {
            _lastPosition = Content.AnchoredPosition;
            // Set without notifying, or the listeners from OnEnable would call SetNormalized and a
            // stepped scrollbar would pull the content to its rounded value.
            HorizontalScrollbar?.SetValueWithoutNotify(GetNormalized(0));
            VerticalScrollbar?.SetValueWithoutNotify(GetNormalized(1));
            OnValueChanged.Invoke(NormalizedPosition);
        }
        // Runs even when nothing moved, as the content or view may have been resized.
        UpdateScrollbarSizes();
    }

    private void UpdateScrollbarSizes()
    {
        var c = ContentBounds();
        var v = ViewRect.Rect;
        if (HorizontalScrollbar != null) HorizontalScrollbar.Size = c.Width <= 0 ? 1 : Mathf.Clamp01(v.Width / c.Width);
        if (VerticalScrollbar != null) VerticalScrollbar.Size = c.Height <= 0 ? 1 : Mathf.Clamp01(v.Height / c.Height);
    }
}
