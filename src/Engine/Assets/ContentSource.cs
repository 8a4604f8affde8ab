namespace Engine;

/// <summary>
/// Assets straight from the unbuilt content folder, for development mode: the same asset paths as
/// the bundles, read from the source files (pictures unpacked, one texture each). Shared kinds and
/// templates are read once and kept.
/// </summary>
public sealed class ContentSource : IAssetResolver
{
    private readonly Dictionary<(string, Type), EngineObject> _cache = new();

    public ContentSource(string root) => Root = root;

    public string Root { get; }

    /// <summary>
    /// The content folder of the source tree: <see cref="AppPaths.ContentSourcePath"/> when set, else
    /// the "content" folder beside the nearest solution file (*.slnx) above the application; null when there is none.
    /// </summary>
    public static string? FindRoot()
    {
        if (!string.IsNullOrEmpty(AppPaths.ContentSourcePath)) return AppPaths.ContentSourcePath;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (dir.EnumerateFiles("*.slnx").Any() && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }

    public EngineObject? Resolve(string assetPath, Type type) => Load(assetPath, type) ?? Resources.Load(assetPath, type);

    /// <summary>The asset at the path as the kind asked, or null (without a log) when the content folder has none.</summary>
    public EngineObject? Load(string assetPath, Type type)
    {
        if (string.IsNullOrEmpty(assetPath)) return null;
        if (_cache.TryGetValue((assetPath, type), out var cached) && !cached.IsDestroyed) return cached;
        foreach (var rel in ContentLayout.CandidatesFor(assetPath))
        {
            var file = Path.Combine(Root, rel);
            if (!File.Exists(file)) continue;
            var ext = Path.GetExtension(file);
            if (ext == ".json" && rel.StartsWith("scenes/", StringComparison.Ordinal)) return null;
            var kind = type == typeof(EngineObject) ? KindOf(ext) : type;
            if (!AssetKinds.ExtensionsFor(kind).Contains(ext.ToLowerInvariant())) return null;
            var made = AssetKinds.Decode(File.ReadAllBytes(file), ext, Path.GetFileName(assetPath), kind, "content/" + rel, this);
            if (made == null) return null;
            _cache[(assetPath, type)] = made;
            return type.IsInstanceOfType(made) ? made : null;
        }
        return null;
    }

    /// <summary>The scene document of a scene name from the content folder's scenes, or null.</summary>
    public ObjectDocument? FindScene(string sceneName)
    {
        var file = Path.Combine(Root, "scenes", sceneName + ".json");
        return File.Exists(file) ? ObjectDocument.Parse(File.ReadAllText(file), "content/scenes/" + sceneName + ".json") : null;
    }

    private static Type KindOf(string ext)
    {
        ext = ext.ToLowerInvariant();
        if (ext == ".json") return typeof(GameObject);
        if (AssetKinds.Pictures.Contains(ext)) return typeof(Sprite);
        if (AssetKinds.Fonts.Contains(ext)) return typeof(Font);
        if (AssetKinds.Sounds.Contains(ext)) return typeof(AudioClip);
        if (AssetKinds.Materials.Contains(ext)) return typeof(Material);
        return typeof(TextAsset);
    }
}
