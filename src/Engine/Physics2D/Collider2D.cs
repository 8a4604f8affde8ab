using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D shape in the x-y plane of its transform, found by point queries (<see cref="Physics2D"/>).
/// Only colliders that are enabled and active in the hierarchy are found. Positions, rotations
/// and scales of the transform and its parents apply to the shape.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Marks a collider that only reports touches and takes no part in contacts.</summary>
    public bool IsTrigger;

    /// <summary>Shift of the shape's centre in the transform's local space.</summary>
    public Vector2 Offset;

    internal long Sequence;

    public override void Awake() => Physics2D.Register(this);

    public override void OnDestroy() => Physics2D.Unregister(this);

    /// <summary>The world-space rectangle that holds the shape.</summary>
    public Rect Bounds
    {
        get
        {
            // Read every frame (a camera's confiner): the corners live on the stack.
            if (!LocalBox(out var min, out var max)) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            Span<Vector2> corners = [Offset + min, Offset + new Vector2(min.X, max.Y), Offset + max, Offset + new Vector2(max.X, min.Y)];
            var m = Transform.LocalToWorldMatrix;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                var w = Vector3.Transform(new Vector3(c, 0), m);
                minX = MathF.Min(minX, w.X); minY = MathF.Min(minY, w.Y);
                maxX = MathF.Max(maxX, w.X); maxY = MathF.Max(maxY, w.Y);
            }
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>Whether a world point lies inside the shape (its edge counts as inside).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        var local = Transform.InverseTransformPoint(new Vector3(worldPoint, Transform.Position.Z));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>Containment in the shape's own space (the offset already taken off).</summary>
    protected abstract bool ContainsLocal(Vector2 p);

    /// <summary>The local rectangle around the shape, the offset not yet added; false for a shape with no points.</summary>
    protected abstract bool LocalBox(out Vector2 min, out Vector2 max);
}
