namespace Engine;

/// <summary>A file of the content folder as the game loads it.</summary>
/// <param name="AssetPath">The path load calls pass ("Art/food/carrot"); for built-in resources, the resource path.</param>
/// <param name="Bundle">The bundle that holds it, or null for a built-in resource.</param>
public sealed record ContentItem(string RelativePath, string AssetPath, AssetKind Kind, string? Bundle);

/// <summary>
/// Where the content folder's files go: which asset path each one has, of which kind, and in which
/// bundle. The content build and the development source share these rules
/// (content/templates/README.md lists them).
/// </summary>
public static class ContentLayout
{
    public const string BundleExtension = ".b";
    public const string ResourcesFolder = "templates/Resources/";

    /// <summary>The item a content file (path relative to the content folder, with '/') stands for; null for files that are not assets.</summary>
    public static ContentItem? Classify(string relativePath)
    {
        var rel = relativePath.Replace('\\', '/');
        var ext = Path.GetExtension(rel).ToLowerInvariant();
        var noExt = rel[..^ext.Length];
        int slash = rel.IndexOf('/');
        if (slash < 0) return null;
        var top = rel[..slash];
        var rest = noExt[(slash + 1)..];

        switch (top)
        {
            case "templates" when ext is ".json" or MaterialDocument.Extension:
            {
                var kind = ext == ".json" ? AssetKind.Template : AssetKind.Material;
                if (rel.StartsWith(ResourcesFolder, StringComparison.Ordinal))
                    return new ContentItem(rel, noExt[ResourcesFolder.Length..], kind, null);
                return new ContentItem(rel, rest, kind, BundleName("templates", Dir(rest)));
            }
            case "scenes" when ext == ".json":
                return new ContentItem(rel, "Scenes/" + rest, AssetKind.Scene, BundleName("scene", rest));
            case "art" when AssetKinds.Pictures.Contains(ext) && rest.Contains('/'):
                // The item icons keep the UI paths that tables name them by ("UI/UIitem/...").
                return new ContentItem(rel, (Under(rest, UiItemIcons, out _) ? "UI/" : "Art/") + rest, AssetKind.Sprite, BundleName("art", Dir(rest)));
            case "fonts" when AssetKinds.Fonts.Contains(ext):
                return new ContentItem(rel, "Fonts/" + rest, AssetKind.Font, "fonts" + BundleExtension);
            case "audio" when AssetKinds.Sounds.Contains(ext):
                return new ContentItem(rel, "Audio/" + rest, AssetKind.Audio, BundleName("audio", Dir(rest)));
            case "skeletons" when ext == ".json":
                // Built in, so that the built-in character templates can name their clips.
                return new ContentItem(rel, "Skeletons/" + rest, AssetKind.SkeletonClip, null);
            case "maps" when ext == ".tmx":
                return new ContentItem(rel, "Maps/" + rest, AssetKind.Text, "maps" + BundleExtension);
            default:
                return null;
        }
    }

    /// <summary>The content files that may hold an asset path, for the development source.</summary>
    public static IEnumerable<string> CandidatesFor(string assetPath)
    {
        if (Under(assetPath, "Scenes/", out var scene)) return new[] { $"scenes/{scene}.json" };
        if (Under(assetPath, "Art/", out var art)) return AssetKinds.Pictures.Select(e => $"art/{art}{e}");
        if (Under(assetPath, "UI/" + UiItemIcons, out var icon))
            return AssetKinds.Pictures.Select(e => $"art/{UiItemIcons}{icon}{e}");
        if (Under(assetPath, "Fonts/", out var font)) return AssetKinds.Fonts.Select(e => $"fonts/{font}{e}");
        if (Under(assetPath, "Audio/", out var audio)) return AssetKinds.Sounds.Select(e => $"audio/{audio}{e}");
        if (Under(assetPath, "Maps/", out var map)) return new[] { $"maps/{map}.tmx" };
        if (Under(assetPath, "Skeletons/", out var clip)) return new[] { $"skeletons/{clip}.json" };
        // A sprite of a built-in atlas is the picture of the art folder it was packed from.
        if (Under(assetPath, "Atlas/", out var packed) && packed.Contains('/')) return AssetKinds.Pictures.Select(e => $"art/{packed}{e}");
        return new[] { $"templates/{assetPath}.json", $"templates/{assetPath}{MaterialDocument.Extension}" };
    }

    /// <summary>The atlas (built-in resource "Atlas/name") a picture of the art folder is packed into.</summary>
    public static string? AtlasOf(ContentItem item)
        => item.Kind == AssetKind.Sprite ? Dir(item.RelativePath["art/".Length..]) : null;

    /// <summary>The asset path of an atlas's pictures without their names: "Art/food", or "UI/UIitem" for the item icons.</summary>
    public static string AtlasAssetFolder(ContentItem item) => Dir(item.AssetPath);

    private const string UiItemIcons = "UIitem/";

    private static bool Under(string path, string prefix, out string rest)
    {
        rest = path.StartsWith(prefix, StringComparison.Ordinal) ? path[prefix.Length..] : "";
        return rest.Length > 0;
    }

    private static string Dir(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    private static string BundleName(string kind, string folder)
        => (folder.Length == 0 ? kind : kind + "_" + folder.Replace('/', '_')).ToLowerInvariant() + BundleExtension;
}
