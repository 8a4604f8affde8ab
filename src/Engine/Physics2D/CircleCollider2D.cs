using System.Numerics;

namespace Engine;

/// <summary>A circle of <see cref="Radius"/> around the offset, in the transform's local units.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;

    protected override bool LocalBox(out Vector2 min, out Vector2 max)
    {
        min = new Vector2(-Radius);
        max = new Vector2(Radius);
        return true;
    }
}
