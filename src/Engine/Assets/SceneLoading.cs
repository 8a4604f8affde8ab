namespace Engine;

/// <summary>Loads and unloads scenes by name from their documents (the bundle loader's scene requests go here).</summary>
public interface ISceneLoader
{
    /// <summary>Starts loading the scene; single mode replaces the loaded scenes, additive keeps them.</summary>
    AssetOperation LoadSceneAsync(string sceneName, bool additive);

    /// <summary>Loads the scene inside the call; false (with an error) when no document holds it.</summary>
    bool LoadScene(string sceneName, bool additive);

    /// <summary>Starts unloading a loaded scene; null when no scene of that name is loaded.</summary>
    AssetOperation? UnloadSceneAsync(string sceneName);
}

/// <summary>
/// The scene loader in use. The default builds scenes from the documents of the loaded bundles,
/// or, when none holds the scene, from the development content folder; the scenes module may
/// put its own in its place.
/// </summary>
public static class SceneLoading
{
    public static ISceneLoader Loader { get; set; } = new DocumentSceneLoader();

    /// <summary>The document of a scene: from a loaded bundle, else from the content folder of the source tree.</summary>
    public static ObjectDocument? FindDocument(string sceneName)
    {
        var doc = AssetBundle.FindSceneDocument(sceneName);
        if (doc != null) return doc;
        var root = ContentSource.FindRoot();
        return root == null ? null : new ContentSource(root).FindScene(sceneName);
    }
}

internal sealed class DocumentSceneLoader : ISceneLoader
{
    public AssetOperation LoadSceneAsync(string sceneName, bool additive) => new SceneOperation(() => LoadScene(sceneName, additive));

    public bool LoadScene(string sceneName, bool additive)
    {
        var doc = SceneLoading.FindDocument(sceneName);
        if (doc == null)
        {
            Log.Error($"scene '{sceneName}' is in no loaded bundle and no content folder");
            return false;
        }
        var previous = SceneRegistry.LoadedScenes.ToArray();
        var scene = SceneRegistry.CreateScene(sceneName, doc.FileName);
        if (doc.LoadInto(scene, AssetResolvers.Default) == null)
        {
            SceneRegistry.Unload(scene);
            return false;
        }
        if (!additive)
        {
            SceneRegistry.SetActiveScene(scene);
            foreach (var s in previous) SceneRegistry.Unload(s);
        }
        return true;
    }

    public AssetOperation? UnloadSceneAsync(string sceneName)
    {
        var scene = SceneRegistry.GetSceneByName(sceneName);
        return scene == null ? null : new SceneOperation(() => SceneRegistry.Unload(scene));
    }

    private sealed class SceneOperation : AssetOperation
    {
        private readonly Action _work;

        public SceneOperation(Action work)
        {
            _work = work;
            AssetRequests.Enqueue(this);
        }

        protected override void Execute() => _work();
    }
}
