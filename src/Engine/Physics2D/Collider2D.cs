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
            var corners = LocalBoundsCorners();
            var m = Transform.LocalToWorldMatrix;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var c in corners)
            {
                var w = Vector3.Transform(new Vector3(c, 0), m);
                minX = MathF.Min(minX, w.X); minY = MathF.Min(minY, w.Y);
                maxX = MathF.Max(maxX, w.X); maxY = MathF.Max(maxY, w.Y);
            }
            return corners.Length == 0 ? new Rect(Transform.Position.X, Transform.Position.Y, 0, 0) : Rect.MinMax(minX, minY, maxX, maxY);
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

    /// <summary>Corners of the local rectangle around the shape, offset included.</summary>
    protected abstract Vector2[] LocalBoundsCorners();

    protected Vector2[] BoxCorners(Vector2 min, Vector2 max) =>
    [
        Offset + min, Offset + new Vector2(min.X, max.Y), Offset + max, Offset + new Vector2(max.X, min.Y),
    ];
}
