using Engine.Animation;
using Engine.Audio;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>The named steps of one frame: the engine's own passes and the slot of every module.</summary>
public enum FrameSlot
{
    SceneLoads,
    UiInput,
    Gestures,
    FixedSteps,
    Updates,
    Routines,
    LateUpdates,
    ClipPlayback,
    Tweens,
    Audio,
    Destruction,
    AssetDrain,
    RenderPipeline,
    UiDraw,
    Overlay,
}

/// <summary>
/// The one written order of a frame. <see cref="Runtime.Step"/> runs <see cref="Logic"/>,
/// <see cref="Runtime.Render"/> runs <see cref="Drawing"/>. Every module has its slot here and
/// nowhere else, so the order between modules never depends on which one was used first.
/// </summary>
public static class FrameSchedule
{
    /// <summary>
    /// Input (pending scene loads, UI pointer events, gestures) → physics steps (fixed updates and
    /// trigger contacts, as many as the frame's game time holds) → pending starts and updates →
    /// routines → late updates → clip playback, tweens (clip-started tweens follow their clip's
    /// frame), audio → end-of-frame destruction → asset-operation drain (completions see the
    /// frame's destruction done).
    /// </summary>
    public static IReadOnlyList<FrameSlot> Logic => LogicSlots;

    /// <summary>Cameras by depth with their world sprites → canvases by sorting order → the immediate-mode overlay (OnGUI).</summary>
    public static IReadOnlyList<FrameSlot> Drawing => DrawingSlots;

    // Arrays, so that the frame walks them without an enumerator.
    internal static readonly FrameSlot[] LogicSlots =
    [
        FrameSlot.SceneLoads, FrameSlot.UiInput, FrameSlot.Gestures,
        FrameSlot.FixedSteps,
        FrameSlot.Updates,
        FrameSlot.Routines,
        FrameSlot.LateUpdates,
        FrameSlot.ClipPlayback, FrameSlot.Tweens, FrameSlot.Audio,
        FrameSlot.Destruction, FrameSlot.AssetDrain,
    ];

    internal static readonly FrameSlot[] DrawingSlots =
    [
        FrameSlot.RenderPipeline, FrameSlot.UiDraw, FrameSlot.Overlay,
    ];

    /// <summary>Observes every slot as it begins (tests of the order); null in play.</summary>
    public static Action<FrameSlot>? SlotStarting { get; set; }

    internal static void Run(FrameSlot slot)
    {
        SlotStarting?.Invoke(slot);
        switch (slot)
        {
            case FrameSlot.FixedSteps: Runtime.RunFixedSteps(); return;
            case FrameSlot.Updates: Runtime.RunUpdates(); return;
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
