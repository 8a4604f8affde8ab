using System.Numerics;

namespace Engine;

/// <summary>
/// Point queries over the live 2D colliders. "Front" is nearest to a camera looking along +z:
/// the smaller world z first; among equal z the collider created later first, as it is drawn later.
/// </summary>
public static class Physics2D
{
    internal sealed class State
    {
        public readonly List<Collider2D> Colliders = new();
        public long Sequence;
    }

    private static List<Collider2D> Colliders => EngineContext.Current.Physics.Colliders;

    internal static void Register(Collider2D c)
    {
        c.Sequence = ++EngineContext.Current.Physics.Sequence;
        Colliders.Add(c);
    }

    internal static void Unregister(Collider2D c) => Colliders.Remove(c);

    /// <summary>The front-most collider under the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        Collider2D? best = null;
        foreach (var c in Colliders)
            if (Hit(c, point, layerMask) && (best == null || InFront(c, best))) best = c;
        return best;
    }

    /// <summary>Every collider under the point, front to back.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = -1)
    {
        var hits = new List<Collider2D>();
        foreach (var c in Colliders)
            if (Hit(c, point, layerMask)) hits.Add(c);
        hits.Sort((a, b) => InFront(a, b) ? -1 : InFront(b, a) ? 1 : 0);
        return hits.ToArray();
    }

    private static bool Hit(Collider2D c, Vector2 point, int layerMask)
        => c.IsActiveAndEnabled && (layerMask & (1 << c.GameObject.Layer)) != 0 && c.OverlapPoint(point);

    private static bool InFront(Collider2D a, Collider2D b)
    {
        float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
        if (za != zb) return za < zb;
        return a.Sequence > b.Sequence;
    }
}
