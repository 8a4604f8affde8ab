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
/// The scene loader in use. The default loads through <see cref="SceneManager"/>, so bundle scenes
/// raise the same scene events as any other; the scene manager finds their documents in the loaded
/// bundles, or, when none holds the scene, in the development content folder.
/// </summary>
public static class SceneLoading
{
    public static ISceneLoader Loader { get; set; } = new SceneManagerLoader();
}

internal sealed class SceneManagerLoader : ISceneLoader
{
    public AssetOperation LoadSceneAsync(string sceneName, bool additive)
        => new SceneWait(SceneManager.LoadSceneAsync(sceneName, additive ? LoadSceneMode.Additive : LoadSceneMode.Single));

    public bool LoadScene(string sceneName, bool additive)
        => SceneManager.LoadScene(sceneName, additive ? LoadSceneMode.Additive : LoadSceneMode.Single) != null;

    public AssetOperation? UnloadSceneAsync(string sceneName)
    {
        var scene = SceneRegistry.GetSceneByName(sceneName);
        return scene == null ? null : new SceneWait(SceneManager.UnloadSceneAsync(scene));
    }

    // Ends with the scene operation it follows, not through the asset queue.
    private sealed class SceneWait : AssetOperation
    {
        private readonly SceneOperation _op;

        public SceneWait(SceneOperation op)
        {
            _op = op;
            op.Completed += _ => Finish();
        }

        public override float Progress => IsDone ? 1f : _op.Progress;

        protected override void Execute() { }
    }
}
