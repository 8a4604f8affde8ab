using Engine;

namespace Vorn.Framework.Asset;

/// <summary>
/// The development loader: assets straight from the unbuilt content folder, by the same paths as
/// in the bundles, for the mode without bundles.
/// </summary>
public static class EditorAssetLoader
{
    /// <summary>The content folder in use, or null when the app runs without its source tree.</summary>
    internal static ContentSource? Source
    {
        get
        {
            var context = GameContext.Current;
            if (context.EditorContent != null) return context.EditorContent;
            var root = ContentSource.FindRoot();
            return context.EditorContent = root == null ? null : new ContentSource(root);
        }
    }

    public static T? LoadAssetEditor<T>(string assetName) where T : EngineObject => Source?.Load(assetName, typeof(T)) as T;

    /// <summary>The asset, looked for only in files with one of the extensions.</summary>
    public static T? LoadAssetEditor<T>(string assetName, string[] extensisons) where T : EngineObject
    {
        var source = Source;
        if (source == null) return null;
        foreach (var rel in ContentLayout.CandidatesFor(assetName))
            if (extensisons.Any(e => rel.EndsWith(e, StringComparison.OrdinalIgnoreCase)) && File.Exists(Path.Combine(source.Root, rel)))
                return source.Load(assetName, typeof(T)) as T;
        return null;
    }
}
