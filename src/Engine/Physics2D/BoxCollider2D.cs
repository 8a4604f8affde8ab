/*
 * Tests points and gives bounds from half extents about zero, as the base class applies the
 * offset.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle of <see cref="Size"/> around the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    /// <summary>
    /// A negative size on either axis contains no point.
    /// </summary>
    protected override bool ContainsLocal(Vector2 p)
        => MathF.Abs(p.X) <= Size.X / 2 && MathF.Abs(p.Y) <= Size.Y / 2;

    protected override bool LocalBox(out Vector2 min, out Vector2 max)
    {
        min = -Size / 2;
        max = Size / 2;
        return true;
    }
}
