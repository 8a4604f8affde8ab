using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle: anchors (normalised points of the parent
/// rectangle), a pivot (normalised point of the own rectangle), a size delta and the anchored position
/// (the pivot's offset from the anchor reference point). Coordinates are local units, y up.
/// The object's <see cref="Engine.Transform.LocalPosition"/> follows the anchored position; a local
/// position written directly (by code or a tween) is taken over as the new anchored position.
/// </summary>
public sealed class RectTransform : Component
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private Vector3 _syncedLocal;
    private bool _synced;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); _anchorMin = value; WriteLocal(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); _anchorMax = value; WriteLocal(); } }
    public Vector2 Pivot { get => _pivot; set { Sync(); _pivot = value; WriteLocal(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { Sync(); _sizeDelta = value; WriteLocal(); } }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set { _anchoredPosition = value; _synced = true; WriteLocal(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { Sync(); return new Vector3(_anchoredPosition, Transform.LocalPosition.Z); }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _synced = true;
            var lp = Transform.LocalPosition;
            Transform.LocalPosition = lp with { Z = value.Z };
            WriteLocal();
        }
    }

    /// <summary>The parent's rectangle, when the parent is a UI object.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent == null) return _sizeDelta;
            return parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The own rectangle relative to the pivot (y up: <see cref="Engine.Rect.Y"/> is the bottom).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect;
        int i = (int)axis;
        float parentSize = parent == null ? 0 : (i == 0 ? parent.Size.X : parent.Size.Y);
        float span = i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        var d = SizeDelta;
        if (i == 0) d.X = size - parentSize * span; else d.Y = size - parentSize * span;
        SizeDelta = d;
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.X + pr.Width * anchor.X, pr.Y + pr.Height * anchor.Y);
    }

    /// <summary>
    /// Brings the anchored position and the local position into agreement: a local position changed
    /// since the last agreement wins; otherwise the local position is recomputed (the parent may have
    /// changed size).
    /// </summary>
    internal void Sync()
    {
        if (Owner == null) return;
        var lp = Transform.LocalPosition;
        var reference = AnchorReference();
        if (_synced && lp != _syncedLocal)
        {
            _anchoredPosition = new Vector2(lp.X - reference.X, lp.Y - reference.Y);
            _syncedLocal = lp;
            return;
        }
        _synced = true;
        WriteLocal(reference);
    }

    private void WriteLocal() { if (Owner != null) WriteLocal(AnchorReference()); }

    private void WriteLocal(Vector2 reference)
    {
        var lp = Transform.LocalPosition;
        var next = new Vector3(reference.X + _anchoredPosition.X, reference.Y + _anchoredPosition.Y, lp.Z);
        if (next != lp) Transform.LocalPosition = next;
        _syncedLocal = next;
        _synced = true;
    }

    /// <summary>Takes the current local position as it stands (used where the position is driven from outside).</summary>
    internal void AdoptLocal()
    {
        var lp = Transform.LocalPosition;
        var reference = AnchorReference();
        _anchoredPosition = new Vector2(lp.X - reference.X, lp.Y - reference.Y);
        _syncedLocal = lp;
        _synced = true;
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        Sync();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Whether a local point (relative to the pivot) lies inside the rectangle.</summary>
    public bool ContainsLocal(Vector2 local)
    {
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }
}
