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
        /// <summary>Pairs that overlapped at the last physics step, the trigger first.</summary>
        public HashSet<(Collider2D Trigger, Collider2D Other)> Touching = new(), Scratch = new();
        public readonly HashSet<GameObject> Hearing = new();
        public readonly List<Rect> BoundsScratch = new();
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
        OverlapPointAll(point, hits, layerMask);
        return hits.ToArray();
    }

    /// <summary>
    /// Every collider under the point, front to back, put in the caller's list in place of what it held;
    /// the count is returned. A list kept by the caller makes a query that allocates nothing.
    /// </summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = -1)
    {
        results.Clear();
        foreach (var c in Colliders)
            if (Hit(c, point, layerMask)) results.Add(c);
        results.Sort(static (a, b) => InFront(a, b) ? -1 : InFront(b, a) ? 1 : 0);
        return results.Count;
    }

    /// <summary>
    /// One physics step of trigger contacts: every pair of live colliders of which at least one is a
    /// trigger, and whose world rectangles overlap, is touching. A pair that starts touching sends
    /// enter to the behaviours of both objects, one that stops (or loses a collider) sends exit.
    /// Only pairs with an object that hears contacts are looked at, since no other pair can send
    /// anything: a world of trigger colliders without listeners costs nothing here.
    /// </summary>
    internal static void Step(List<Behaviour> listeners)
    {
        var state = EngineContext.Current.Physics;
        var now = state.Scratch;
        now.Clear();
        var hearing = state.Hearing;
        hearing.Clear();
        foreach (var b in listeners)
            if (!b.IsDestroyed && b.Owner != null) hearing.Add(b.Owner);
        var colliders = state.Colliders;
        if (hearing.Count > 0)
        {
            var bounds = state.BoundsScratch;
            bounds.Clear();
            for (int i = 0; i < colliders.Count; i++)
                bounds.Add(colliders[i].IsActiveAndEnabled ? colliders[i].Bounds : default);
            for (int i = 0; i < colliders.Count; i++)
            {
                var a = colliders[i];
                if (a.Owner == null || !hearing.Contains(a.Owner) || !a.IsActiveAndEnabled) continue;
                for (int j = 0; j < colliders.Count; j++)
                {
                    var b = colliders[j];
                    if (j == i || b.Owner == a.Owner || !b.IsActiveAndEnabled) continue;
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (!bounds[i].Overlaps(bounds[j])) continue;
                    // The trigger comes first; of two triggers, the one registered first.
                    bool aFirst = a.IsTrigger && (!b.IsTrigger || i < j);
                    now.Add(aFirst ? (a, b) : (b, a));
                }
            }
        }
        var before = state.Touching;
        state.Touching = now;
        state.Scratch = before;
        foreach (var pair in now)
            if (!before.Contains(pair)) Send(pair, enter: true);
        foreach (var pair in before)
            if (!now.Contains(pair)) Send(pair, enter: false);
    }

    private static void Send((Collider2D Trigger, Collider2D Other) pair, bool enter)
    {
        Notify(pair.Trigger, pair.Other, enter);
        Notify(pair.Other, pair.Trigger, enter);
    }

    private static void Notify(Collider2D self, Collider2D other, bool enter)
    {
        var owner = self.Owner;
        if (owner == null || owner.IsDestroyed) return;
        foreach (var b in owner.GetComponents<Behaviour>())
        {
            if (b.IsDestroyed) continue;
            if (enter) Lifecycle.Invoke(b, "OnTriggerEnter2D", x => x.OnTriggerEnter2D(other));
            else Lifecycle.Invoke(b, "OnTriggerExit2D", x => x.OnTriggerExit2D(other));
        }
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
