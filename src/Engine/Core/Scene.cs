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
    private static readonly List<Scene> Loaded = new();
    private static Scene _active = null!;
    private static Scene _persistent = null!;

    static SceneRegistry() => Reset();

    public static Scene ActiveScene => _active;
    public static Scene PersistentScene => _persistent;
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;
    public static IEnumerable<Scene> AllScenes => Loaded.Append(_persistent);

    /// <summary>Raised with (previous, next) when the active scene changes.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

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
        if (ReferenceEquals(scene, _active)) return true;
        var previous = _active;
        _active = scene;
        ActiveSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Destroys every root of the scene at once and forgets the scene.</summary>
    public static void Unload(Scene scene)
    {
        if (!Loaded.Contains(scene)) return;
        foreach (var root in scene.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (ReferenceEquals(scene, _active))
        {
            if (Loaded.Count == 0) Loaded.Add(new Scene("Untitled"));
            _active = Loaded[0];
        }
    }

    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray())
            foreach (var root in s.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
        if (_persistent != null)
            foreach (var root in _persistent.GetRootGameObjects()) Lifecycle.DestroyGameObject(root);
        Loaded.Clear();
        ActiveSceneChanged = null;
        _persistent = new Scene("DontDestroyOnLoad");
        _active = new Scene("Untitled");
        Loaded.Add(_active);
    }
}
