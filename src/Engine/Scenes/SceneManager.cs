namespace Engine;

/// <summary>
/// Loads and unloads scenes by name (a path works too: its last part without extension is the name).
/// <list type="bullet">
/// <item>Single: every loaded scene is unloaded first (persistent objects stay), the new scene becomes
/// the active one and its objects are built and woken up in it, then <see cref="ActiveSceneChanged"/>
/// (previous, new) and <see cref="SceneLoaded"/> (new, Single) are raised.</item>
/// <item>Additive: the scene is built beside the others, the active scene stays, and
/// <see cref="SceneLoaded"/> (new, Additive) is raised; setting the active scene inside that handler
/// raises <see cref="ActiveSceneChanged"/> there and then.</item>
/// </list>
/// The async forms return at once and do the work in the input phase of later frames (never inside
/// the call): the scene's data is read in the first, it is built in the next.
/// </summary>
public static class SceneManager
{
    /// <summary>The sources, waiting loads and listeners of one engine context.</summary>
    internal sealed class State
    {
        public readonly List<ISceneSource> Sources = new();
        public readonly List<PendingOp> Pending = new();
        public readonly CodeSceneSource CodeScenes = new();
        public Action<Scene, LoadSceneMode>? SceneLoaded;
        public Action<Scene>? SceneUnloaded;
        public Action<Scene, Scene>? ActiveSceneChanged;

        /// <summary>Passes the registry's active-scene changes on to this context's listeners.</summary>
        public void RaiseActiveChanged(Scene previous, Scene next) => ActiveSceneChanged?.Invoke(previous, next);
    }

    private static State S => EngineContext.Current.SceneLoads;
    private static List<ISceneSource> Sources => S.Sources;

    internal sealed class PendingOp(SceneOperation op, string path, Scene? target)
    {
        public SceneOperation Op { get; } = op;
        public string Path { get; } = path;
        public Scene? Target { get; } = target;
        public bool DataRead { get; set; }
    }

    private static List<PendingOp> Pending => S.Pending;

    /// <summary>Scene documents of the loaded bundles and the content folder; asked after every other source.</summary>
    private static readonly AssetSceneSource Documents = new();

    /// <summary>The source of scenes built by code; asked before any other.</summary>
    public static CodeSceneSource CodeScenes => S.CodeScenes;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded { add => S.SceneLoaded += value; remove => S.SceneLoaded -= value; }
    public static event Action<Scene>? SceneUnloaded { add => S.SceneUnloaded += value; remove => S.SceneUnloaded -= value; }
    /// <summary>(previous, next) whenever the active scene changes, by <see cref="SetActiveScene"/> or by a load or unload.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }

    /// <summary>Adds a source of scenes, asked after the ones added before.</summary>
    public static void AddSource(ISceneSource source)
    {
        if (!Sources.Contains(source)) Sources.Add(source);
    }

    public static void RemoveSource(ISceneSource source) => Sources.Remove(source);

    public static Scene GetActiveScene() => SceneRegistry.ActiveScene;

    public static bool SetActiveScene(Scene scene) => SceneRegistry.SetActiveScene(scene);

    public static int SceneCount => SceneRegistry.LoadedScenes.Count;

    public static Scene GetSceneAt(int index) => SceneRegistry.LoadedScenes[index];

    public static Scene? GetSceneByName(string name) => SceneRegistry.GetSceneByName(name);

    public static Scene? GetSceneByPath(string path)
    {
        foreach (var s in SceneRegistry.LoadedScenes)
            if (s.Path == path) return s;
        return null;
    }

    /// <summary>The scene name a path names: its last part without the extension.</summary>
    public static string NameOf(string nameOrPath)
    {
        var n = nameOrPath.Replace('\\', '/');
        int slash = n.LastIndexOf('/');
        if (slash >= 0) n = n[(slash + 1)..];
        int dot = n.LastIndexOf('.');
        return dot > 0 ? n[..dot] : n;
    }

    /// <summary>Whether any source has the scene.</summary>
    public static bool Exists(string nameOrPath) => FindSource(NameOf(nameOrPath)) != null;

    private static ISceneSource? FindSource(string name)
    {
        if (CodeScenes.Has(name)) return CodeScenes;
        foreach (var s in Sources)
            if (s.Has(name)) return s;
        return Documents.Has(name) ? Documents : null;
    }

    /// <summary>Loads the scene inside the call; null (with an error) when it is not found or cannot be built.</summary>
    public static Scene? LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(NameOf(nameOrPath), mode, isUnload: false);
        var source = FindSource(op.SceneName);
        if (source == null)
        {
            Log.Error($"scene '{nameOrPath}' not found");
            op.Finish(false);
            return null;
        }
        Load(op, source, nameOrPath);
        return op.Succeeded ? op.Scene : null;
    }

    /// <summary>Starts loading the scene; the operation ends on a later frame.</summary>
    public static SceneOperation LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(NameOf(nameOrPath), mode, isUnload: false);
        Pending.Add(new PendingOp(op, nameOrPath, null));
        return op;
    }

    /// <summary>Starts unloading the scene; its objects are destroyed on a later frame.</summary>
    public static SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name, LoadSceneMode.Single, isUnload: true) { Scene = scene };
        Pending.Add(new PendingOp(op, scene.Path, scene));
        return op;
    }

    /// <summary>Starts unloading the loaded scene of that name or path; null (with an error) when none is loaded.</summary>
    public static SceneOperation? UnloadSceneAsync(string nameOrPath)
    {
        var scene = GetSceneByPath(nameOrPath) ?? GetSceneByName(NameOf(nameOrPath));
        if (scene == null)
        {
            Log.Error($"cannot unload scene '{nameOrPath}': it is not loaded");
            return null;
        }
        return UnloadSceneAsync(scene);
    }

    internal static void ProcessPending()
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var p in batch)
        {
            var op = p.Op;
            if (op.IsUnload)
            {
                Unload(op, p.Target!);
                continue;
            }
            var source = FindSource(op.SceneName);
            if (source == null)
            {
                Log.Error($"scene '{p.Path}' not found");
                op.Finish(false);
                continue;
            }
            if (!p.DataRead)
            {
                p.DataRead = true;
                op.Progress = 0.9f;
                Pending.Add(p);
                continue;
            }
            Load(op, source, p.Path);
        }
    }

    private static void Load(SceneOperation op, ISceneSource source, string path)
    {
        string name = op.SceneName;
        var previousActive = SceneRegistry.ActiveScene;
        var scene = SceneRegistry.CreateScene(name, path);
        op.Scene = scene;
        if (op.Mode == LoadSceneMode.Single)
        {
            // The active scene goes last, so that the registry's fallback active scene is the new one.
            foreach (var old in SceneRegistry.LoadedScenes.ToArray())
                if (!ReferenceEquals(old, scene) && !ReferenceEquals(old, previousActive)) UnloadNow(old);
            if (SceneRegistry.LoadedScenes.Contains(previousActive)) UnloadNow(previousActive);
        }
        bool built = source.Populate(name, scene);
        if (op.Mode == LoadSceneMode.Single && !ReferenceEquals(previousActive, scene))
            S.RaiseActiveChanged(previousActive, scene);
        if (!built)
        {
            Log.Error($"scene '{name}' could not be built");
            op.Finish(false);
            return;
        }
        try { S.SceneLoaded?.Invoke(scene, op.Mode); }
        catch (Exception e) { Log.Exception(e, $"scene loaded handler for '{name}'"); }
        op.Finish(true);
    }

    private static void Unload(SceneOperation op, Scene scene)
    {
        if (!scene.IsLoaded || !SceneRegistry.LoadedScenes.Contains(scene))
        {
            Log.Error($"cannot unload scene '{scene.Name}': it is not loaded");
            op.Finish(false);
            return;
        }
        var active = SceneRegistry.ActiveScene;
        UnloadNow(scene);
        if (ReferenceEquals(active, scene) && !ReferenceEquals(SceneRegistry.ActiveScene, scene))
            S.RaiseActiveChanged(scene, SceneRegistry.ActiveScene);
        op.Finish(true);
    }

    private static void UnloadNow(Scene scene)
    {
        SceneRegistry.Unload(scene);
        // A finger held over a scene that goes away must not carry its touch into the next one.
        if (Gestures.ResetOnSceneUnload) Gestures.ResetGestureStates();
        try { S.SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, $"scene unloaded handler for '{scene.Name}'"); }
    }
}
