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
    // The flow's context, with word of every change of it on a thread: when the thread sets it or moves
    // into work of another flow, the runtime tells the handler, which keeps the answer in the thread's own
    // field. A frame asks at every behaviour and sprite; one read of that field costs far less than the
    // flow's own lookup.
    private static readonly AsyncLocal<EngineContext?> s_Flow = new(OnFlowChanged);

    [ThreadStatic] private static EngineContext? t_Current;

    private static void OnFlowChanged(AsyncLocalValueChangedArgs<EngineContext?> change) => t_Current = change.CurrentValue;

    public static EngineContext Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => t_Current ?? Find();
    }

    // Out of line, so that the read above is small enough to sit inside every facade that asks.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static EngineContext Find()
    {
        var context = s_Flow.Value ?? (s_Flow.Value = new EngineContext());
        t_Current = context;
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
