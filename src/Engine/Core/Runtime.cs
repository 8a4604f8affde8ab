using System.Reflection;

namespace Engine;

/// <summary>
/// The frame loop. One <see cref="Step"/> is one frame: the logic steps of <see cref="FrameSchedule"/>,
/// the clock and the main-thread queue first; <see cref="Render"/> then runs its drawing steps.
/// A steady frame allocates nothing here: the behaviour lists only grow during a frame (a behaviour
/// added in a pass is not started, so a pass walks the entries it began with), and destroyed
/// behaviours are swept out at the frame's end only when there are any.
/// </summary>
public static class Runtime
{
    /// <summary>The behaviour lists, queues, renderer and input of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<Behaviour> Behaviours = new();
        public readonly List<Behaviour> Updaters = new();
        public readonly List<Behaviour> LateUpdaters = new();
        public readonly List<Behaviour> FixedUpdaters = new();
        /// <summary>Behaviours that hear trigger contacts; the contact pass looks only at their objects.</summary>
        public readonly List<Behaviour> TriggerListeners = new();
        public readonly List<Behaviour> GuiDrawers = new();
        public readonly List<Behaviour> PendingStart = new();
        public readonly List<(EngineObject Obj, double At)> DestroyQueue = new();
        public IRenderer Renderer = new NullRenderer();
        public IInputDevice Input = new NullInput();
        /// <summary>A registered behaviour was destroyed since the last sweep.</summary>
        public bool SweepPending;
        /// <summary>The real seconds of the frame being stepped.</summary>
        public float FrameDelta;
        /// <summary>The host's look at the app's pause and focus state, once a frame; none without a host.</summary>
        public Action? AppStateObserver;
        /// <summary>The application's steps attached to a slot, by slot.</summary>
        public readonly Dictionary<FrameSlot, List<Action>> Attached = new();
    }

    private static State S => EngineContext.Current.Frame;
    private static List<Behaviour> Behaviours => S.Behaviours;
    private static List<Behaviour> Updaters => S.Updaters;
    private static List<Behaviour> LateUpdaters => S.LateUpdaters;
    private static List<Behaviour> GuiDrawers => S.GuiDrawers;
    private static List<Behaviour> PendingStart => S.PendingStart;
    private static List<(EngineObject Obj, double At)> DestroyQueue => S.DestroyQueue;
    // Which types override a hook: a fact of the types, so it outlives contexts.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), bool> OverrideCache = new();
    // Scratch lists of one pass, empty between passes; one per thread, as runs side by side (tests) step at once.
    [ThreadStatic] private static List<Behaviour>? t_StartBatch;
    [ThreadStatic] private static List<EngineObject>? t_DueBuffer;
    private static List<Behaviour> StartBatch => t_StartBatch ??= new();
    private static List<EngineObject> DueBuffer => t_DueBuffer ??= new();

    /// <summary>The renderer of the running host (a do-nothing renderer when headless).</summary>
    public static IRenderer Renderer { get => S.Renderer; internal set => S.Renderer = value; }
    public static IInputDevice Input { get => S.Input; internal set => S.Input = value; }

    /// <summary>Runs one frame of game logic with the given real seconds.</summary>
    public static void Step(float unscaledDelta)
    {
        S.FrameDelta = unscaledDelta;
        foreach (var slot in FrameSchedule.LogicSlots) FrameSchedule.Run(slot);
    }

    internal static void AdvanceClock() => Time.Advance(S.FrameDelta);

    /// <summary>The host reports pause and focus changes through this, in the frame's app-state slot.</summary>
    internal static void WatchAppState(Action observe) => S.AppStateObserver = observe;

    internal static void ObserveAppState()
    {
        try { S.AppStateObserver?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "AppState frame step"); }
    }

    internal static List<Action> AttachedTo(FrameSlot slot)
    {
        if (!S.Attached.TryGetValue(slot, out var list)) S.Attached[slot] = list = new List<Action>();
        return list;
    }

    // Each pass reads the count at every step, so a step attached during the pass runs in it.
    internal static void RunAttached(FrameSlot slot)
    {
        if (!S.Attached.TryGetValue(slot, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, $"{slot} frame step"); }
        }
    }

    /// <summary>Draws the frame through the current renderer.</summary>
    public static void Render()
    {
        foreach (var slot in FrameSchedule.DrawingSlots) FrameSchedule.Run(slot);
    }

    internal static void RunUpdates()
    {
        RunPendingStarts();
        RunPass<UpdateHook>(Updaters);
    }

    // The hooks a pass calls, as types: the pass is compiled once for each, with the call made directly.
    private interface IHook
    {
        static abstract string Name { get; }
        static abstract void Call(Behaviour b);
    }

    private struct UpdateHook : IHook
    {
        public static string Name => "Update";
        public static void Call(Behaviour b) => b.Update();
    }

    private struct FixedUpdateHook : IHook
    {
        public static string Name => "FixedUpdate";
        public static void Call(Behaviour b) => b.FixedUpdate();
    }

    private struct LateUpdateHook : IHook
    {
        public static string Name => "LateUpdate";
        public static void Call(Behaviour b) => b.LateUpdate();
    }

    private struct GuiHook : IHook
    {
        public static string Name => "OnGUI";
        public static void Call(Behaviour b) => b.OnGUI();
    }

    // Calls the hook on the started, active and enabled behaviours the list held when the pass began.
    // A failing hook is logged and the pass goes on with the next behaviour; the handler sits outside the
    // loop, so a pass that fails nowhere is a plain loop of calls. The bound is checked again at every
    // step: a reset during the pass leaves the list behind empty. Whether a behaviour is active and enabled
    // is its own flag, which enabling, disabling, deactivation and destruction keep: the pass need not
    // walk to its object and up the parents for every behaviour.
    private static void RunPass<THook>(List<Behaviour> list) where THook : struct, IHook
    {
        int n = list.Count, at = 0;
        while (at < n && at < list.Count)
        {
            try
            {
                RunFrom<THook>(list, n, ref at);
            }
            catch (Exception e)
            {
                // The list only grows during a frame, so the failed behaviour is still in its place,
                // unless a reset in the hook emptied the list.
                if (at < list.Count) Lifecycle.Failed(list[at], THook.Name, e);
                else Log.Exception(e, $"{THook.Name} of a behaviour of a closed run");
                at++;
            }
        }
    }

    // The loop of a pass, apart from its handler: a loop inside a protected region keeps its counter in
    // memory, one out of it in a register. The place it calls is left behind for the handler; a number,
    // as storing a reference there would cost a barrier at every call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void RunFrom<THook>(List<Behaviour> list, int n, ref int at) where THook : struct, IHook
    {
        int i = at;
        for (; i < n && i < list.Count; i++)
        {
            var b = list[i];
            if (!b.Started || !b.RuntimeEnabled) continue;
            at = i;
            THook.Call(b);
        }
        at = i;
    }

    /// <summary>The physics steps of the frame: each runs the fixed updates, then the trigger contacts.</summary>
    internal static void RunFixedSteps()
    {
        RunPendingStarts();
        int steps = Time.TakeFixedSteps();
        var fixedUpdaters = S.FixedUpdaters;
        for (int step = 0; step < steps; step++)
        {
            RunPass<FixedUpdateHook>(fixedUpdaters);
            RunAttached(FrameSlot.FixedSteps);
            Physics2D.Step(S.TriggerListeners);
        }
    }

    internal static void RunLateUpdates()
    {
        RunPass<LateUpdateHook>(LateUpdaters);
    }

    internal static void RunDestruction() => ProcessDestroyQueue();

    internal static void RunOverlay()
    {
        Gui.BeginPass();
        RunPass<GuiHook>(GuiDrawers);
        Gui.EndPass();
    }

    private static void RunPendingStarts()
    {
        // Start calls may create behaviours whose Start also belongs to this frame.
        while (PendingStart.Count > 0)
        {
            StartBatch.Clear();
            StartBatch.AddRange(PendingStart);
            PendingStart.Clear();
            foreach (var b in StartBatch)
            {
                if (b.IsDestroyed || b.Started) continue;
                if (!b.IsActiveAndEnabled) { b.StartQueued = false; continue; }
                b.Started = true;
                b.StartQueued = false;
                Lifecycle.Invoke(b, "Start", x => x.Start());
            }
        }
        StartBatch.Clear();
    }

    internal static void Register(Behaviour b)
    {
        Behaviours.Add(b);
        var hooks = HooksOf(b.GetType());
        if ((hooks & Hooks.Update) != 0) Updaters.Add(b);
        if ((hooks & Hooks.LateUpdate) != 0) LateUpdaters.Add(b);
        if ((hooks & Hooks.FixedUpdate) != 0) S.FixedUpdaters.Add(b);
        if ((hooks & Hooks.Triggers) != 0) S.TriggerListeners.Add(b);
        if ((hooks & Hooks.Gui) != 0) GuiDrawers.Add(b);
    }

    [Flags]
    private enum Hooks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4, Triggers = 8, Gui = 16 }

    // The engine's calls a behaviour's type takes, which decide the lists it joins.
    private static Hooks HooksOf(Type t)
    {
        var hooks = Hooks.None;
        if (Overrides(t, nameof(Behaviour.Update))) hooks |= Hooks.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) hooks |= Hooks.LateUpdate;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) hooks |= Hooks.FixedUpdate;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter2D), typeof(Collider2D)) || Overrides(t, nameof(Behaviour.OnTriggerExit2D), typeof(Collider2D)))
            hooks |= Hooks.Triggers;
        if (Overrides(t, nameof(Behaviour.OnGUI))) hooks |= Hooks.Gui;
        return hooks;
    }

    /// <summary>
    /// Readies the registries for copies of templates that wake later: the kinds of their behaviours are
    /// looked at now, and the lists they join on waking and starting have room for all of them together.
    /// What runs, and in which order, stays the same.
    /// </summary>
    public static void ReadyFor(IReadOnlyList<(GameObject Template, int Copies)> copies)
    {
        var found = new List<Behaviour>();
        int all = 0, updaters = 0, late = 0, fixedSteps = 0, triggers = 0, gui = 0, animated = 0;
        foreach (var (template, count) in copies)
        {
            if (count <= 0) continue;
            template.GetComponentsInChildren(true, found);
            all += found.Count * count;
            foreach (var b in found)
            {
                var hooks = HooksOf(b.GetType());
                if ((hooks & Hooks.Update) != 0) updaters += count;
                if ((hooks & Hooks.LateUpdate) != 0) late += count;
                if ((hooks & Hooks.FixedUpdate) != 0) fixedSteps += count;
                if ((hooks & Hooks.Triggers) != 0) triggers += count;
                if ((hooks & Hooks.Gui) != 0) gui += count;
                if (b is Animation.AnimationSystem.IAnimated) animated += count;
            }
        }
        Room(Behaviours, all);
        Room(Updaters, updaters);
        Room(LateUpdaters, late);
        Room(S.FixedUpdaters, fixedSteps);
        Room(S.TriggerListeners, triggers);
        Room(GuiDrawers, gui);
        Room(PendingStart, all);
        Room(StartBatch, all);
        Animation.AnimationSystem.MakeRoom(animated);

        static void Room(List<Behaviour> list, int more)
        {
            if (more > 0) list.EnsureCapacity(list.Count + more);
        }
    }

    internal static void QueueStart(Behaviour b)
    {
        // One enabled during the update pass starts in the next frame, before its first update.
        PendingStart.Add(b);
    }

    // One parameter type at most, so that the answer from the cache costs no array for the parameters.
    private static bool Overrides(Type t, string method, Type? parameter = null)
    {
        if (OverrideCache.TryGetValue((t, method), out var yes)) return yes;
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameter == null ? Type.EmptyTypes : [parameter]);
        yes = m != null && m.DeclaringType != typeof(Behaviour);
        OverrideCache[(t, method)] = yes;
        return yes;
    }

    internal static void QueueDestroy(EngineObject obj, float delay)
    {
        DestroyQueue.Add((obj, Time.TimeSinceStartPrecise + Math.Max(0, delay)));
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go: Lifecycle.DestroyGameObject(go); break;
            case Component c: Lifecycle.DestroyComponent(c); break;
            default:
                obj.IsDestroyed = true;
                obj.OnEngineDestroy();
                break;
        }
    }

    // Destroying may queue more destruction (an OnDestroy that destroys another object); what falls
    // due now is done in this frame too, in queue order.
    private static void ProcessDestroyQueue()
    {
        var queue = DestroyQueue;
        while (queue.Count > 0)
        {
            double now = Time.TimeSinceStartPrecise + 1e-9;
            DueBuffer.Clear();
            int kept = 0;
            for (int i = 0; i < queue.Count; i++)
            {
                var entry = queue[i];
                if (entry.At <= now) DueBuffer.Add(entry.Obj);
                else queue[kept++] = entry;
            }
            queue.RemoveRange(kept, queue.Count - kept);
            if (DueBuffer.Count == 0) return;
            foreach (var o in DueBuffer) DestroyNow(o);
            DueBuffer.Clear();
        }
    }

    /// <summary>A registered behaviour was destroyed: the lists are swept at the end of the frame.</summary>
    internal static void BehaviourDestroyed() => S.SweepPending = true;

    internal static void Compact()
    {
        if (!S.SweepPending) return;
        S.SweepPending = false;
        Behaviours.RemoveAll(b => b.IsDestroyed);
        Updaters.RemoveAll(b => b.IsDestroyed);
        LateUpdaters.RemoveAll(b => b.IsDestroyed);
        S.FixedUpdaters.RemoveAll(b => b.IsDestroyed);
        S.TriggerListeners.RemoveAll(b => b.IsDestroyed);
        GuiDrawers.RemoveAll(b => b.IsDestroyed);
    }

    /// <summary>Sends the quit hook to every live behaviour.</summary>
    public static void NotifyQuit()
    {
        Application.RaiseQuitting();
        foreach (var b in Behaviours.ToArray())
            if (!b.IsDestroyed) Lifecycle.Invoke(b, "OnApplicationQuit", x => x.OnApplicationQuit());
    }

    public static void NotifyPause(bool paused)
    {
        foreach (var b in Behaviours.ToArray())
            if (!b.IsDestroyed) Lifecycle.Invoke(b, "OnApplicationPause", x => x.OnApplicationPause(paused));
        Application.RaisePaused(paused);
    }

    public static void NotifyFocus(bool focused)
    {
        foreach (var b in Behaviours.ToArray())
            if (!b.IsDestroyed) Lifecycle.Invoke(b, "OnApplicationFocus", x => x.OnApplicationFocus(focused));
        Application.RaiseFocused(focused);
    }

    /// <summary>Number of live behaviours (diagnostics and tests).</summary>
    public static int BehaviourCount => Behaviours.Count(b => !b.IsDestroyed);

    /// <summary>Closes the current engine context (its objects destroyed, routines stopped, bundles unloaded) and starts a new one.</summary>
    public static void ResetState() => EngineContext.Renew();

    /// <summary>At the end of a context nothing waits to start or to be destroyed any more.</summary>
    internal static void Close()
    {
        DestroyQueue.Clear();
        PendingStart.Clear();
    }
}
