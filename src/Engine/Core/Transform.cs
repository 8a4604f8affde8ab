using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and its place among
/// its siblings. World values are derived from the chain of parents. The matrices are kept until
/// this transform or one of its parents moves: a change marks the transform and its descendants stale.
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld;
    // The inverse, kept apart: few transforms are ever asked for it (cameras, hit tests), and a small
    // transform keeps the frame's walk over every moving object in fewer cache lines.
    private Inverse? _inverse;
    // A stale transform has only stale descendants: a matrix is brought up to date parents first,
    // so marking can stop at a transform that is already stale.
    private bool _stale = true, _inverseStale = true;
    // The drawing entry this transform writes its placement into whenever it moves, so that culling
    // reads a dense array instead of every moving object; null while no renderer of its object is listed.
    private RenderPipeline.State? _drawnIn;
    private int _drawSlot;

    internal List<Transform> Children => _children;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;

    /// <summary>Room for this many more children than it holds, so that those put under it later grow nothing.</summary>
    public void ReserveChildren(int more)
    {
        if (more > 0) _children.EnsureCapacity(_children.Count + more);
    }
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Shifted(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Moved(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Moved(); } }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set { _localRotation = FromEuler(value); Moved(); }
    }

    public Matrix4x4 LocalMatrix => ComposeLocal();

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The local-to-world matrix where it is kept, for the drawing pass that reads it for every renderer.</summary>
    internal ref readonly Matrix4x4 LocalToWorldRef
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            if (_stale) Refresh();
            return ref _localToWorld;
        }
    }

    /// <summary>
    /// Whether the world matrix is the translation by the local position (a root neither turned nor
    /// scaled, as most sprites are). The drawing pass then reads the position and leaves the matrix
    /// to be made when something asks for it, so a sprite moved every frame costs no matrix.
    /// </summary>
    internal bool IsShiftedRoot
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => _parent == null && _localScale == Vector3.One && _localRotation.IsIdentity;
    }

    /// <summary>
    /// Makes the drawing entry at <paramref name="slot"/> the one this transform keeps placed, unless
    /// another renderer of its object holds the placement already; false then, and that entry reads the
    /// transform itself.
    /// </summary>
    internal bool TryPlaceInto(RenderPipeline.State state, int slot)
    {
        if (_drawnIn != null && (!ReferenceEquals(_drawnIn, state) || _drawSlot != slot)) return false;
        _drawnIn = state;
        _drawSlot = slot;
        Place();
        return true;
    }

    /// <summary>The entry at <paramref name="from"/> moved to <paramref name="to"/> (the list closed its gaps).</summary>
    internal void PlacementMoved(RenderPipeline.State state, int from, int to)
    {
        if (ReferenceEquals(_drawnIn, state) && _drawSlot == from) _drawSlot = to;
    }

    /// <summary>The entry at <paramref name="slot"/> no longer draws this transform's object.</summary>
    internal void LetGoOfPlacement(RenderPipeline.State state, int slot)
    {
        if (ReferenceEquals(_drawnIn, state) && _drawSlot == slot) _drawnIn = null;
    }

    private void Place()
    {
        var state = _drawnIn!;
        state.Entries[_drawSlot].ShiftedRoot = IsShiftedRoot;
        state.Positions[_drawSlot] = _localPosition;
    }

    // Every change of this transform's own placement goes through here; a parent's move changes the
    // children's world matrices only, and a child is never drawn from its position alone.
    private void Moved()
    {
        MarkStale();
        if (_drawnIn != null) Place();
    }

    // A new position keeps whether the position alone places the transform: only the position is written.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void Shifted()
    {
        MarkStale();
        if (_drawnIn is { } state) state.Positions[_drawSlot] = _localPosition;
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            var inverse = _inverse ??= new Inverse();
            if (_inverseStale)
            {
                inverse.Matrix = Matrix4x4.Invert(_localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                _inverseStale = false;
            }
            return inverse.Matrix;
        }
    }

    /// <summary>
    /// Makes the room of its inverse matrix before it is first asked for, for a copy made ahead of its
    /// use; the inverse is still worked out when it is asked for.
    /// </summary>
    public void MakeInverseRoomAhead() => _inverse ??= new Inverse();

    private void Refresh()
    {
        if (!_stale) return;
        if (_parent == null) _localToWorld = ComposeLocal();
        else _localToWorld = ComposeLocal() * _parent.LocalToWorldRef;
        _stale = false;
        _inverseStale = true;
    }

    // Most objects are only moved: then scale and rotation are identities and the product is the translation.
    private Matrix4x4 ComposeLocal() => _localScale == Vector3.One && _localRotation.IsIdentity
        ? Matrix4x4.CreateTranslation(_localPosition)
        : Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
    }

    // The check inline: a transform moved every frame is mostly stale already, and the walk is a call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void MarkStale()
    {
        if (!_stale) MarkStaleAndChildren();
    }

    private void MarkStaleAndChildren()
    {
        _stale = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkStale();
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set { _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value); Shifted(); }
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set
        {
            _localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation)));
            Moved();
        }
    }

    public Vector3 EulerAngles { get => ToEuler(Rotation); set => Rotation = FromEuler(value); }

    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world placement is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        if (parent != null && parent.IsChildOf(this)) throw new InvalidOperationException("cannot parent a transform under its own child");
        var go = GameObject;
        bool wasActive = go.ActiveInHierarchy;
        Vector3 worldPos = Position; Quaternion worldRot = Rotation; Vector3 worldScale = LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else go.Scene?.RemoveRoot(go);

        _parent = parent;
        Moved();
        if (parent != null)
        {
            parent._children.Add(this);
            go.SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            var scene = go.Scene ?? SceneRegistry.ActiveScene;
            scene.AddRoot(go);
            go.SetSceneRecursive(scene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Moved();
        }

        bool nowActive = go.ActiveInHierarchy;
        if (wasActive != nowActive) Lifecycle.OnHierarchyActiveChanged(go, nowActive);

        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    /// <summary>Finds a descendant by a path of child names "a/b/c"; inactive children are included.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var t = this;
        // Walked over spans: a character's init finds its parts by path, one lookup after another.
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.GameObject.Name) && !c.IsDestroyed) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The children as they were when the walk began: a child added, moved away or destroyed on the
    /// way changes the next walk, not this one.
    /// </summary>
    public ListSnapshot<Transform> GetEnumerator() => new(_children);
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Parents without keeping the world placement and without lifecycle calls (used while copying).</summary>
    internal void SetParentQuiet(Transform parent)
    {
        var go = GameObject;
        if (_parent != null) _parent._children.Remove(this);
        else go.Scene?.RemoveRoot(go);
        _parent = parent;
        Moved();
        parent._children.Add(this);
        go.SetSceneRecursive(parent.GameObject.Scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        _parent = null;
        Moved();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Moved();
    }

    /// <summary>Euler angles in degrees, applied Z first, then X, then Y.</summary>
    public static Quaternion FromEuler(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Mathf.Deg2Rad, degrees.X * Mathf.Deg2Rad, degrees.Z * Mathf.Deg2Rad);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (roll about Z, then pitch about X, then yaw about Y).
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinPitch) >= 1f ? MathF.CopySign(MathF.PI / 2, sinPitch) : MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Norm(pitch * Mathf.Rad2Deg), Norm(yaw * Mathf.Rad2Deg), Norm(roll * Mathf.Rad2Deg));

        static float Norm(float d)
        {
            d %= 360f;
            if (d < 0) d += 360f;
            return MathF.Abs(d - 360f) < 1e-3f || MathF.Abs(d) < 1e-3f ? 0f : d;
        }
    }
}
