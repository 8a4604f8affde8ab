namespace Engine;

/// <summary>Where scenes come from: code, scene documents on disk, bundles. Sources are asked in the order they were added.</summary>
public interface ISceneSource
{
    /// <summary>Whether this source has the scene of that name.</summary>
    bool Has(string sceneName);

    /// <summary>Builds the scene's objects into <paramref name="scene"/>, waking them up; false (with a logged error) when it cannot.</summary>
    bool Populate(string sceneName, Scene scene);
}

/// <summary>
/// Scenes built by code, registered by name (tests, generated scenes). Root objects the builder
/// creates with <c>new GameObject()</c> land in the active scene; they are moved into the scene being built.
/// </summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public void Register(string sceneName, Action<Scene> build) => _builders[sceneName] = build;

    public bool Has(string sceneName) => _builders.ContainsKey(sceneName);

    public bool Populate(string sceneName, Scene scene)
    {
        var active = SceneRegistry.ActiveScene;
        var before = new HashSet<GameObject>(active.GetRootGameObjects());
        try
        {
            _builders[sceneName](scene);
            if (!ReferenceEquals(active, scene))
                foreach (var root in active.GetRootGameObjects())
                    if (!before.Contains(root)) root.MoveToScene(scene);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"building scene '{sceneName}'");
            return false;
        }
    }
}

/// <summary>Scene documents in a folder: the scene "MainWorld" is the file "MainWorld.json" there.</summary>
public sealed class DocumentSceneSource(string folder, IAssetResolver? resolver = null) : ISceneSource
{
    public string Folder { get; } = folder;

    private string FileOf(string sceneName) => System.IO.Path.Combine(Folder, sceneName + ".json");

    public bool Has(string sceneName) => File.Exists(FileOf(sceneName));

    public bool Populate(string sceneName, Scene scene)
    {
        var file = FileOf(sceneName);
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot read scene {file}: {e.Message}");
            return false;
        }
        var doc = ObjectDocument.Parse(json, file);
        return doc?.LoadInto(scene, resolver) != null;
    }
}
