namespace Vorn.Framework.Asset;

/// <summary>The bridge from asset paths to bundle names (the bundle configuration) and from bundle names to files and dependencies (the resource manager).</summary>
public static class AssetBundleUtils
{
    public static void Init() => GameContext.Current.BundlePathCache ??= new Dictionary<string, string>(128);

    public static string GetAssetBundlePath(string abName)
    {
        var cache = GameContext.Current.BundlePathCache;
        if (cache != null && cache.TryGetValue(abName, out var cached)) return cached;
        var path = ResourceManager.GetBundleFullPath(abName);
        if (cache != null) cache[abName] = path;
        return path;
    }

    public static string[] GetDirectDependencies(string abName) => ResourceManager.GetAllDependencies(abName);

    /// <summary>The bundle holding the path (retrying in lower case); the asset name is the path itself.</summary>
    public static bool TryGetAssetBundleName(string? resPath, out string assetBundleName, out string assetName)
    {
        assetName = resPath ?? "";
        assetBundleName = "";
        if (string.IsNullOrEmpty(resPath)) return false;
        assetBundleName = AssetBundleData.GetBundleName(resPath);
        if (assetBundleName.Length == 0) assetBundleName = AssetBundleData.GetBundleName(resPath.ToLowerInvariant());
        return assetBundleName.Length > 0;
    }
}
