using Engine.Animation;
using Engine.Audio;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>The named steps of one frame: the engine's own passes and the slot of every module.</summary>
public enum FrameSlot
{
    Clock,
    MainThreadQueue,
    AppState,
    SceneLoads,
    UiInput,
    Gestures,
    FixedSteps,
    Updates,
    ManagerTicks,
    FrameworkUpdates,
    Routines,
    LateUpdates,
    FrameworkLateUpdates,
    ClipPlayback,
    Tweens,
    Audio,
    Destruction,
    AssetDrain,
    Compact,
    RenderPipeline,
    UiDraw,
    Overlay,
}

/// <summary>
/// The one written order of a frame. <see cref="Runtime.Step"/> runs <see cref="Logic"/>,
/// <see cref="Runtime.Render"/> runs <see cref="Drawing"/>. Every module has its slot here and
/// nowhere else, so the order between modules never depends on which one was used first. The
/// application's own per-frame steps (its managers, its framework's lists) are attached to the
/// slots made for them (<see cref="Attach"/>), not run as behaviours, whose order is that of creation.
/// </summary>
public static class FrameSchedule
{
    /// <summary>
    /// The clock → work posted from other threads → pause and focus changes (the behaviours' hooks,
    /// then <see cref="Application.Paused"/> and <see cref="Application.Focused"/>) → input (pending
    /// scene loads, UI pointer events, gestures) → physics steps (each: fixed updates, the steps
    /// attached to <see cref="FrameSlot.FixedSteps"/>, trigger contacts; as many as the frame's game
    /// time holds) → pending starts and updates → the application's managers → its framework's updates
    /// → routines → late updates → its framework's late updates → clip playback, tweens (clip-started
    /// tweens follow their clip's frame), audio → end-of-frame destruction → asset-operation drain
    /// (completions see the frame's destruction done) → the behaviour lists swept of the destroyed.
    /// </summary>
    public static IReadOnlyList<FrameSlot> Logic => LogicSlots;

    /// <summary>Cameras by depth with their world sprites → canvases by sorting order → the immediate-mode overlay (OnGUI).</summary>
    public static IReadOnlyList<FrameSlot> Drawing => DrawingSlots;

    // Arrays, so that the frame walks them without an enumerator.
    internal static readonly FrameSlot[] LogicSlots =
    [
        FrameSlot.Clock, FrameSlot.MainThreadQueue, FrameSlot.AppState,
        FrameSlot.SceneLoads, FrameSlot.UiInput, FrameSlot.Gestures,
        FrameSlot.FixedSteps,
        FrameSlot.Updates, FrameSlot.ManagerTicks, FrameSlot.FrameworkUpdates,
        FrameSlot.Routines,
        FrameSlot.LateUpdates, FrameSlot.FrameworkLateUpdates,
        FrameSlot.ClipPlayback, FrameSlot.Tweens, FrameSlot.Audio,
        FrameSlot.Destruction, FrameSlot.AssetDrain,
        FrameSlot.Compact,
    ];

    internal static readonly FrameSlot[] DrawingSlots =
    [
        FrameSlot.RenderPipeline, FrameSlot.UiDraw, FrameSlot.Overlay,
    ];

    /// <summary>The slots the application attaches its own steps to.</summary>
    public static IReadOnlyList<FrameSlot> Attachable { get; } =
        [FrameSlot.FixedSteps, FrameSlot.ManagerTicks, FrameSlot.FrameworkUpdates, FrameSlot.FrameworkLateUpdates];

    /// <summary>
    /// Runs <paramref name="step"/> in <paramref name="slot"/> of every frame of the current engine context,
    /// after the steps attached before it (at <see cref="FrameSlot.FixedSteps"/>: once per physics step, after
    /// its fixed updates). A failing step is logged and the rest of the slot still runs.
    /// </summary>
    public static void Attach(FrameSlot slot, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (!Attachable.Contains(slot)) throw new ArgumentException($"nothing is attached to {slot}: it is an engine pass", nameof(slot));
        var list = Runtime.AttachedTo(slot);
        if (list.Contains(step)) throw new InvalidOperationException($"this step is already attached to {slot}");
        list.Add(step);
    }

    public static void Detach(FrameSlot slot, Action step)
    {
        if (Attachable.Contains(slot)) Runtime.AttachedTo(slot).Remove(step);
    }

    /// <summary>Observes every slot as it begins (tests of the order); null in play.</summary>
    public static Action<FrameSlot>? SlotStarting { get => EngineContext.Current.SlotStarting; set => EngineContext.Current.SlotStarting = value; }

    internal static void Run(FrameSlot slot)
    {
        EngineContext.Current.SlotStarting?.Invoke(slot);
        switch (slot)
        {
            case FrameSlot.Clock: Runtime.AdvanceClock(); return;
            case FrameSlot.MainThreadQueue: MainThread.Drain(); return;
            case FrameSlot.AppState: Runtime.ObserveAppState(); return;
            case FrameSlot.FixedSteps: Runtime.RunFixedSteps(); return;
            case FrameSlot.Updates: Runtime.RunUpdates(); return;
            case FrameSlot.ManagerTicks or FrameSlot.FrameworkUpdates or FrameSlot.FrameworkLateUpdates: Runtime.RunAttached(slot); return;
            case FrameSlot.Compact: Runtime.Compact(); return;
            case FrameSlot.Routines: Routines.Step(); return;
            case FrameSlot.LateUpdates: Runtime.RunLateUpdates(); return;
            case FrameSlot.Destruction: Runtime.RunDestruction(); return;
            case FrameSlot.Overlay: Runtime.RunOverlay(); return;
        }
        // One failing module must not stop the rest of the frame.
        try
        {
            switch (slot)
            {
                case FrameSlot.SceneLoads: SceneManager.ProcessPending(); break;
                case FrameSlot.UiInput: UiSystem.ProcessInput(); break;
                case FrameSlot.Gestures: Gestures.Process(); break;
                case FrameSlot.ClipPlayback: AnimationSystem.Tick(); break;
                case FrameSlot.Tweens: Tweening.Update(); break;
                case FrameSlot.Audio: AudioSystem.Update(); break;
                case FrameSlot.AssetDrain: AssetRequests.Drain(); break;
                case FrameSlot.RenderPipeline: RenderPipeline.RenderFrame(); break;
                case FrameSlot.UiDraw: UiSystem.DrawFrame(); break;
            }
        }
        catch (Exception e) { Log.Exception(e, $"{slot} frame step"); }
    }
}
