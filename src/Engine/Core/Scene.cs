namespace Engine;

/// <summary>A set of root scene objects loaded together.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, string path = "")
    {
        Name = name;
        Path = path;
    }

    public string Name { get; }
    public string Path { get; }
    public bool IsLoaded { get; internal set; } = true;
    public int RootCount => _roots.Count(r => !r.IsDestroyed);

    public GameObject[] GetRootGameObjects() => _roots.Where(r => !r.IsDestroyed).ToArray();

    /// <summary>Room for this many more roots than it holds, so that objects let go of their parents later grow nothing.</summary>
    public void ReserveRoots(int more) => _roots.EnsureCapacity(_roots.Count + more);

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

/// <summary>
/// The loaded scenes, the active one (where new objects go) and the scene of objects that persist
/// across single loads.
/// </summary>
public static class SceneRegistry
{
    /// <summary>The scenes of one engine context: an empty active scene and the persistent one at first.</summary>
    internal sealed class State
    {
        public readonly List<Scene> Loaded = new();
        public Scene Active;
        public readonly Scene Persistent = new("DontDestroyOnLoad");
        public Action<Scene, Scene>? ActiveSceneChanged;

        public State()
        {
            Active = new Scene("Untitled");
            Loaded.Add(Active);
        }
    }

    private static State S => EngineContext.Current.Scenes;
    private static List<Scene> Loaded => S.Loaded;
    private static Scene Active { get => S.Active; set => S.Active = value; }
    private static Scene Persistent => S.Persistent;

    public static Scene ActiveScene => Active;
    public static Scene PersistentScene => Persistent;
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;
    public static IEnumerable<Scene> AllScenes => Loaded.Append(Persistent);

    /// <summary>Raised with (previous, next) when the active scene changes.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }

    public static Scene CreateScene(string name, string path = "")
    {
        var s = new Scene(name, path);
        Loaded.Add(s);
        return s;
    }

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !Loaded.Contains(scene)) return false;
        if (ReferenceEquals(scene, Active)) return true;
        var previous = Active;
        Active = scene;
        S.ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Destroys every root of the scene at once and forgets the scene.</summary>
    public static void Unload(Scene scene)
    {
        if (!Loaded.Contains(scene)) return;
        foreach (var root in scene.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (ReferenceEquals(scene, Active))
        {
            if (Loaded.Count == 0) Loaded.Add(new Scene("Untitled"));
            Active = Loaded[0];
        }
    }

    /// <summary>Destroys every object of the current context, the persistent ones too.</summary>
    internal static void DestroyEverything()
    {
        foreach (var s in Loaded.ToArray())
            foreach (var root in s.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
        foreach (var root in Persistent.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
    }
}
