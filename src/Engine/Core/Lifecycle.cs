/*
 * Carries behaviours through Awake, OnEnable, OnDisable and OnDestroy when components are added,
 * objects change active state or either is destroyed. Awaken comes before Enable, and Enable only
 * queues Start for later. The flags for waking, enabling and disabling are set before their hooks
 * run, so a hook that leads back here does not repeat the step. Destroying an active object first
 * disables its active subtree, then destroys the whole tree from the parent down.
 */
namespace Engine;

/// <summary>Runs the activation, enabling and destruction hooks of behaviours.</summary>
internal static class Lifecycle
{
    /// <summary>
    /// A hook that throws is logged and the caller goes on, so one failing behaviour does not keep
    /// the others from their hooks.
    /// </summary>
    internal static void Invoke(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Failed(b, hook, e); }
    }

    internal static void Failed(Behaviour b, string hook, Exception e) => Log.Exception(e, $"{hook} of {b.GetType().Name} on '{b.Name}'");

    internal static void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        if (!c.GameObject.ActiveInHierarchy) return;
        Awaken(b);
        // Awake may have disabled or destroyed the behaviour or deactivated its object, so the
        // state is read again.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) Enable(b);
    }

    internal static void Awaken(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        Runtime.Register(b);
        Invoke(b, "Awake", x => x.Awake());
    }

    internal static void Enable(Behaviour b)
    {
        if (b.RuntimeEnabled || b.IsDestroyed) return;
        b.RuntimeEnabled = true;
        Invoke(b, "OnEnable", x => x.OnEnable());
        // The queued flag keeps a second enabling before Start from queuing it twice.
        if (!b.Started && !b.StartQueued && !b.IsDestroyed)
        {
            b.StartQueued = true;
            Runtime.QueueStart(b);
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.RuntimeEnabled) return;
        b.RuntimeEnabled = false;
        Invoke(b, "OnDisable", x => x.OnDisable());
    }

    /// <summary>Called when the object's active-in-hierarchy state flipped; walks the subtree that follows it.</summary>
    // The hooks may add or remove components and children, so the walk goes over what the object held
    // when it began, in pooled snapshots: every new copy of a template (each map item, each guest)
    // comes alive through here, and a panel shown or hidden in play must leave nothing behind.
    internal static void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        if (active)
        {
            foreach (var c in go.ComponentSnapshot())
                if (c is Behaviour b && !b.IsDestroyed)
                {
                    // Awake runs even for a disabled behaviour; only OnEnable depends on Enabled.
                    Awaken(b);
                    if (b.Enabled && !b.IsDestroyed && go.ActiveInHierarchy) Enable(b);
                }
        }
        else
        {
            foreach (var c in go.ComponentSnapshot())
                if (c is Behaviour b) Disable(b);
            // Comes after the hooks, so a routine begun in OnDisable is stopped too.
            Routines.StopAllOn(go);
        }
        // A child switched off by itself was inactive before and stays so, hence its subtree is
        // skipped.
        foreach (var child in go.Transform)
            if (child.GameObject.ActiveSelf) OnHierarchyActiveChanged(child.GameObject, active);
    }

    internal static void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) DisableTree(go);
        DestroyTree(go);
        // Detached only after the hooks, so OnDestroy can still reach the parent.
        go.Transform.DetachFromParentForDestroy();
        go.Scene?.RemoveRoot(go);
    }

    private static void DisableTree(GameObject go)
    {
        foreach (var c in go.ComponentSnapshot())
            if (c is Behaviour b) Disable(b);
        foreach (var child in go.Transform)
            if (child.GameObject.ActiveSelf) DisableTree(child.GameObject);
    }

    private static void DestroyTree(GameObject go)
    {
        Routines.StopAllOn(go);
        foreach (var c in go.ComponentSnapshot())
        {
            // A behaviour that never woke was not registered by Awaken, so it gets neither
            // OnDestroy nor the matching report to Runtime.
            if (c is Behaviour { Awoken: true } b)
            {
                Invoke(b, "OnDestroy", x => x.OnDestroy());
                Runtime.BehaviourDestroyed();
            }
            c.IsDestroyed = true;
            c.OnEngineDestroy();
        }
        foreach (var child in go.Transform) DestroyTree(child.GameObject);
        go.IsDestroyed = true;
    }

    internal static void DestroyComponent(Component c)
    {
        // A transform does not go alone: its object and subtree go with it.
        if (c is Transform t) { DestroyGameObject(t.GameObject); return; }
        if (c is Behaviour b)
        {
            Disable(b);
            Routines.StopAll(b);
            if (b.Awoken)
            {
                Invoke(b, "OnDestroy", x => x.OnDestroy());
                Runtime.BehaviourDestroyed();
            }
        }
        c.IsDestroyed = true;
        c.OnEngineDestroy();
        c.Owner?.Components.Remove(c);
    }
}
