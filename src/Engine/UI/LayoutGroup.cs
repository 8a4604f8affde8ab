using System.Numerics;

namespace Engine.UI;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public int Left, Right, Top, Bottom;
    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>Which properties of which children a layout group currently drives.</summary>
[Flags]
public enum DrivenProperties
{
    None = 0,
    AnchoredPositionX = 1, AnchoredPositionY = 2, AnchorMinX = 4, AnchorMinY = 8, AnchorMaxX = 16, AnchorMaxY = 32,
    SizeDeltaX = 64, SizeDeltaY = 128, PivotX = 256, PivotY = 512,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    Anchors = AnchorMinX | AnchorMinY | AnchorMaxX | AnchorMaxY,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
}

/// <summary>The record of driven child properties; cleared and refilled at every layout.</summary>
public sealed class DrivenRectTransformTracker
{
    private readonly List<(RectTransform Rect, DrivenProperties Props)> _entries = new();
    public void Add(RectTransform rect, DrivenProperties props) => _entries.Add((rect, props));
    public void Clear() => _entries.Clear();
    public IReadOnlyList<(RectTransform Rect, DrivenProperties Props)> Entries => _entries;
}

/// <summary>Something the layout pass calls to size or place rectangles.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>
/// Base of layout groups: places the active children with a rectangle ("layout children") inside the
/// group's rectangle less its padding. Each frame the layout pass asks every group, children first, for
/// its horizontal then vertical input (min, preferred and flexible size), and then, parents first, to
/// set the horizontal and vertical layout. A group also lays out when it is enabled. Derived groups
/// override the four steps; <see cref="SetLayoutInputForAxis"/> records the reported sizes.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    [NotCopied] protected readonly DrivenRectTransformTracker Tracker = new();
    [NotCopied] private readonly List<RectTransform> _rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The children laid out at the last input step, in sibling order.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    public DrivenRectTransformTracker DrivenTracker => Tracker;

    public override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
    }

    public override void OnEnable() => LayoutNow();

    public override void OnDisable() => Tracker.Clear();

    /// <summary>Runs the four steps on this group alone.</summary>
    protected void LayoutNow()
    {
        CalculateLayoutInputHorizontal();
        SetLayoutHorizontal();
        CalculateLayoutInputVertical();
        SetLayoutVertical();
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt != null) _rectChildren.Add(rt);
        }
        Tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>Where content of <paramref name="requiredSpace"/> starts along an axis, by the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        float available = (axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y) - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float surplus = available - requiredSpace;
        float alignment = axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * alignment;
    }

    /// <summary>
    /// Places a child along an axis: <paramref name="pos"/> is measured from the group's left edge (x) or
    /// top edge (y) to the child's near edge; anchors go to that edge of the group.
    /// </summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        var props = axis == 0
            ? DrivenProperties.AnchoredPositionX | DrivenProperties.AnchorMinX | DrivenProperties.AnchorMaxX
            : DrivenProperties.AnchoredPositionY | DrivenProperties.AnchorMinY | DrivenProperties.AnchorMaxY;
        if (size != null) props |= axis == 0 ? DrivenProperties.SizeDeltaX : DrivenProperties.SizeDeltaY;
        Tracker.Add(rect, props);
        float s = size ?? (axis == 0 ? rect.Size.X : rect.Size.Y);
        if (axis == 0)
        {
            rect.AnchorMin = rect.AnchorMin with { X = 0 };
            rect.AnchorMax = rect.AnchorMax with { X = 0 };
            if (size != null) rect.SizeDelta = rect.SizeDelta with { X = s };
            rect.AnchoredPosition = rect.AnchoredPosition with { X = pos + s * rect.Pivot.X };
        }
        else
        {
            rect.AnchorMin = rect.AnchorMin with { Y = 1 };
            rect.AnchorMax = rect.AnchorMax with { Y = 1 };
            if (size != null) rect.SizeDelta = rect.SizeDelta with { Y = s };
            rect.AnchoredPosition = rect.AnchoredPosition with { Y = -pos - s * (1 - rect.Pivot.Y) };
        }
    }
}

/// <summary>The frame's layout pass over one canvas tree.</summary>
internal static class Layout
{
    /// <summary>Runs the pass; false when the tree has nothing to lay out.</summary>
    public static bool Run(GameObject root) => Run(root, new List<ILayoutController>());

    /// <summary>Lays out the tree with a scratch list of the caller's, left empty.</summary>
    internal static bool Run(GameObject root, List<ILayoutController> controllers)
    {
        controllers.Clear();
        Collect(root, controllers);
        if (controllers.Count == 0) return false;
        try { Apply(controllers); }
        finally { controllers.Clear(); }
        return true;
    }

    private static void Apply(List<ILayoutController> controllers)
    {
        for (int i = controllers.Count - 1; i >= 0; i--) Guard(controllers[i], c => (c as ILayoutElement)?.CalculateLayoutInputHorizontal());
        foreach (var c in controllers) Guard(c, x => x.SetLayoutHorizontal());
        for (int i = controllers.Count - 1; i >= 0; i--) Guard(controllers[i], c => (c as ILayoutElement)?.CalculateLayoutInputVertical());
        foreach (var c in controllers) Guard(c, x => x.SetLayoutVertical());
    }

    private static void Guard(ILayoutController c, Action<ILayoutController> step)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"layout of {c.GetType().Name}"); }
    }

    private static void Collect(GameObject go, List<ILayoutController> into)
    {
        if (!go.ActiveSelf) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController c && !components[i].IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) into.Add(c);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, into);
    }
}
