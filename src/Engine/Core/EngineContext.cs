using Engine.Animation;
using Engine.Audio;
using Engine.Tweens;
using Engine.UI;

namespace Engine;

/// <summary>
/// Everything the engine holds for one run: behaviour lists, renderer and input, clock, scenes and
/// scene loads, asset caches and bundles, UI, tweens, gestures, audio, physics and rendering state.
/// The static facades (<see cref="Runtime"/>, <see cref="Time"/>, <see cref="SceneManager"/>,
/// <see cref="Tweening"/>, ...) read <see cref="Current"/>. A reset closes the current context and
/// makes a new one, so no module needs to remember what to clear.
/// The current context flows with the work that made it (async-local): a host's run and everything it
/// starts see it, and runs side by side (tests) each see their own. Work that has none gets its own
/// at first use.
/// </summary>
public sealed class EngineContext
{
    private static readonly AsyncLocal<EngineContext?> s_Flow = new();

    // The last context this thread looked up, with the execution context it was found in. An execution
    // context never changes (setting a flowing value makes a new one), so while the thread still runs in the
    // same one the answer holds: a frame asks at every behaviour and sprite, and the flow's own lookup costs more.
    // Both in one object, so the answer takes one lookup of a thread's own field rather than two.
    [ThreadStatic] private static Found? t_Found;

    private sealed class Found
    {
        public ExecutionContext? In;
        public EngineContext? Context;
    }

    public static EngineContext Current
    {
        get
        {
            var flow = ExecutionContext.Capture();
            var found = t_Found;
            if (flow != null && found != null && ReferenceEquals(flow, found.In)) return found.Context!;
            return Find();
        }
    }

    private static EngineContext Find()
    {
        var context = s_Flow.Value ?? (s_Flow.Value = new EngineContext());
        var found = t_Found ??= new Found();
        found.In = ExecutionContext.Capture();
        found.Context = context;
        return context;
    }

    internal readonly Runtime.State Frame = new();
    internal readonly Routines.State Routines = new();
    internal readonly Time.State Clock = new();
    internal readonly Application.State Run = new();
    internal readonly MainThread.State Posted = new();
    internal Func<DateTime>? UtcSource;
    internal IRandom Random = new SeededRandom();
    internal readonly SceneRegistry.State Scenes = new();
    internal readonly SceneManager.State SceneLoads = new();
    internal readonly Resources.State Resources = new();
    internal readonly List<AssetBundle> Bundles = new();
    internal readonly AssetRequests.State AssetRequests = new();
    internal readonly UiSystem.State Ui = new();
    internal readonly Tweening.State Tweens = new();
    internal readonly Gestures.State Gestures = new();
    internal readonly AudioSystem.State Audio = new();
    internal readonly AnimationSystem.State Animation = new();
    internal readonly Physics2D.State Physics = new();
    internal readonly RenderPipeline.State Rendering = new();
    internal readonly SortingLayer.State SortingLayers = new();
    /// <summary>The listeners of <see cref="PlayerPrefs.RolledBack"/>: the store outlives contexts, its listeners do not.</summary>
    internal Action? RolledBack;
    /// <summary>Observes every slot as it begins (tests of the order).</summary>
    internal Action<FrameSlot>? SlotStarting;

    private EngineContext()
    {
        Scenes.ActiveSceneChanged += SceneLoads.RaiseActiveChanged;
    }

    private object? _appState;

    /// <summary>The application's own state for this run (a game keeps its context here); it goes with the context.</summary>
    public object? AppState
    {
        get => Volatile.Read(ref _appState);
        set => Volatile.Write(ref _appState, value);
    }

    /// <summary>The application's state, made by <paramref name="create"/> when there is none yet; of racing threads the first one's stays.</summary>
    public T AppStateOrNew<T>(Func<T> create) where T : class
    {
        if (AppState is T current) return current;
        Interlocked.CompareExchange(ref _appState, create(), null);
        return (T)AppState!;
    }

    /// <summary>
    /// Ends the current context while it is still current (its routines stop, its objects are
    /// destroyed with their destroy hooks, its bundles unloaded), then starts a fresh one for this flow.
    /// </summary>
    internal static void Renew()
    {
        // A flow that never used a context has none to close.
        if (s_Flow.Value == null)
        {
            s_Flow.Value = new EngineContext();
            return;
        }
        Engine.Routines.StopEverything();
        Runtime.Close();
        SceneRegistry.DestroyEverything();
        try { AssetBundle.UnloadEverything(); }
        catch (Exception e) { Log.Exception(e, "unloading the bundles of the closing engine context"); }
        s_Flow.Value = new EngineContext();
    }
}
