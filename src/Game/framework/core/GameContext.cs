using Engine;
using Vorn.Framework.Asset;

/// <summary>
/// The game's state of one run. It lives in the engine context, so a reset of the engine (a new
/// engine context) starts the game afresh too; nothing has to remember what to clear. The context
/// holds the framework's own state; each layer keeps its own state object in its folder, made here
/// on first use and reached by its type, so no layer can see what a layer above it keeps.
/// </summary>
public sealed class GameContext
{
    /// <summary>The context of the running engine context, made on first use.</summary>
    public static GameContext Current => EngineContext.Current.AppState as GameContext ?? EngineContext.Current.AppStateOrNew(() => new GameContext());

    /// <summary>A fresh game on the running engine: what a relaunch over the same save sees.</summary>
    public static void Renew()
    {
        var tables = Current.Layer<TableState>().Tables;
        var fresh = new GameContext();
        fresh.Layer<TableState>().Tables = tables;
        EngineContext.Current.AppState = fresh;
    }

    // Each layer's state type is given a slot the first time any context asks for it, so a lookup is
    // an array read: the layers are reached on every tick of every item.
    private static int s_LayerSlotsGiven;
    private static class LayerSlot<T> { internal static readonly int Index = Interlocked.Increment(ref s_LayerSlotsGiven) - 1; }

    // Reads take no lock; every first use goes through the lock, so a layer's state is made once.
    private object?[] m_Layers = new object?[8];
    private readonly object m_LayersLock = new();

    /// <summary>The state object a layer keeps in this run, made on first use.</summary>
    internal T Layer<T>() where T : class, new()
    {
        int at = LayerSlot<T>.Index;
        var layers = Volatile.Read(ref m_Layers);
        return at < layers.Length && layers[at] is T found ? found : MakeLayer<T>(at);
    }

    private T MakeLayer<T>(int at) where T : class, new()
    {
        lock (m_LayersLock)
        {
            var layers = m_Layers;
            if (at < layers.Length && layers[at] is T found) return found;
            if (at >= layers.Length) Array.Resize(ref layers, Math.Max(at + 1, layers.Length * 2));
            var made = new T();
            layers[at] = made;
            Volatile.Write(ref m_Layers, layers);
            return made;
        }
    }

    private readonly Dictionary<Type, object> m_Singletons = new();
    private readonly HashSet<Type> m_EndedSingletons = new();
    private int m_SingletonsForgotten;

    /// <summary>Counts the instances forgotten in this context, so that a cached instance can tell it is still the one.</summary>
    internal int SingletonsForgotten => Volatile.Read(ref m_SingletonsForgotten);

    /// <summary>The shared instance of a singleton type in this run, or null while none is made.</summary>
    internal T? SingletonOf<T>() where T : class
    {
        lock (m_Singletons) return m_Singletons.TryGetValue(typeof(T), out var found) ? (T)found : null;
    }

    /// <summary>Sets (or, with null, forgets) the shared instance of a singleton type.</summary>
    internal void SetSingleton<T>(T? instance) where T : class
    {
        lock (m_Singletons)
        {
            if (instance != null) m_Singletons[typeof(T)] = instance;
            else if (m_Singletons.Remove(typeof(T))) Interlocked.Increment(ref m_SingletonsForgotten);
        }
    }

    /// <summary>True once a singleton type has been ended for the rest of this run.</summary>
    internal bool IsSingletonEnded(Type type)
    {
        lock (m_Singletons) return m_EndedSingletons.Contains(type);
    }

    internal void EndSingleton(Type type)
    {
        lock (m_Singletons) m_EndedSingletons.Add(type);
    }

    private readonly Dictionary<Type, object> m_Pools = new();

    /// <summary>The free list of one pooled class in this run: what one run hands back, another never takes.</summary>
    internal ReferencePool<T> PoolOf<T>() where T : ReferenceObject<T>, new()
    {
        lock (m_Pools)
        {
            if (m_Pools.TryGetValue(typeof(T), out var pool)) return (ReferencePool<T>)pool;
            var made = new ReferencePool<T>();
            m_Pools.Add(typeof(T), made);
            return made;
        }
    }

    internal Camera? CameraMain, CameraUI, CameraUI3D;
    internal GameObject? CameraUI3DBindPoint;
    internal TimeInfo TimeInfo, RealTimeInfo;
    internal AssetBundleConfig? BundleConfig;
    internal Dictionary<string, string>? BundlePathOfAsset, BundleFullPaths;
    internal MirelWebRequestManager? WebRequests;
    internal bool IsBrokenState;
    internal ISceneFlowForms? SceneFlowForms;
    internal List<Vorn.Framework.Network.Session>? Sessions;
    internal Vorn.Core.VornCore? SessionHub, VornCore;
    internal IBundleAssetLoader? BundleAssetLoader;

    internal GameManager? GameManager;
    internal Light? UILight;
    internal ResourceManager? ResourceModule;
    internal CameraManager? CameraModule;
    internal ScenesManager? SceneModule;
    internal SettingManager? SettingModule;
    internal TimeManager? TimeModule;
    internal AudioManager? AudioModule;
    internal EventManager? EventModule;
    internal ObjectPool? ObjectPool;

    /// <summary>The persistent object the component singletons hang under.</summary>
    internal Transform? TepraSingletonRoot;

    /// <summary>The content folder of the source tree once it was looked up (the mode without bundles).</summary>
    internal ContentSource? EditorContent;

    internal AssetBundleManifest? BundleManifest;

    internal IResourceLoader? AssetLoader;
    internal AssetManagerSetting AssetSetting = new();
    internal Dictionary<string, string>? BundlePathCache;
    /// <summary>
    /// What <see cref="ResourceManager.CheckBundleFilesAhead"/> found of each bundle file (null: it opens
    /// as a bundle), by full path; taken, and forgotten, by the start-up's check of the bundle files.
    /// </summary>
    internal Dictionary<string, string?>? CheckedBundleFiles;
    /// <summary>The last bundle file that could not be loaded, for a failure screen to name.</summary>
    internal string? LastFailedBundleFile;

    /// <summary>How each model that keeps saved records reads them again after a rolled-back change.</summary>
    internal readonly List<(Type Owner, Action Reload)> RollbackReloads = new();

    internal StartUpErrorScreen? StartUpErrorShown;
    internal Font? StartUpFont;
    internal bool StartUpFontTried;
}
