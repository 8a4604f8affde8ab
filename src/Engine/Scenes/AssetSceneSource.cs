namespace Engine;

/// <summary>
/// Scene documents of the loaded bundles, else of the content folder of the source tree (development).
/// The scene manager asks it after every other source, so code scenes and added sources come first.
/// </summary>
public sealed class AssetSceneSource : ISceneSource
{
    private ContentSource? _content;

    public bool Has(string sceneName) => InLoadedBundle(sceneName) || ContentFile(sceneName) != null;

    public bool Populate(string sceneName, Scene scene)
    {
        var doc = AssetBundle.FindSceneDocument(sceneName);
        IAssetResolver resolver = AssetResolvers.Default;
        if (doc == null && Content() is { } content)
        {
            doc = content.FindScene(sceneName);
            resolver = content;
        }
        if (doc == null)
        {
            Log.Error($"scene '{sceneName}' is in no loaded bundle and no content folder");
            return false;
        }
        return doc.LoadInto(scene, resolver) != null;
    }

    private static bool InLoadedBundle(string sceneName)
    {
        foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
            foreach (var path in b.GetAllScenePaths())
                if (AssetBundle.SceneNameOf(path) == sceneName) return true;
        return false;
    }

    private string? ContentFile(string sceneName)
    {
        var root = ContentSource.FindRoot();
        if (root == null) return null;
        var file = Path.Combine(root, "scenes", sceneName + ".json");
        return File.Exists(file) ? file : null;
    }

    // The content folder can be set while the game runs (tests point it elsewhere), so it is looked up each time;
    // the source kept is read once, as a run beside this one may put its own there meanwhile.
    private ContentSource? Content()
    {
        var root = ContentSource.FindRoot();
        if (root == null) return null;
        var content = _content;
        if (content == null || content.Root != root) _content = content = new ContentSource(root);
        return content;
    }
}
