namespace Vorn.Framework.Asset;

/// <summary>The bridge from asset paths to bundle names (the bundle configuration) and from bundle names to files and dependencies (the resource manager).</summary>
public static class AssetBundleUtils
{
    private static Dictionary<string, string>? _bundleName2PathCache;
    private static bool _init;

    public static void Init()
    {
        if (_init) return;
        _bundleName2PathCache = new Dictionary<string, string>(128);
        _init = true;
    }

    /// <summary>Forgets the path cache (a new run of the game in the same process, as tests have).</summary>
    internal static void Reset()
    {
        _bundleName2PathCache = null;
        _init = false;
    }

    public static string GetAssetBundlePath(string abName)
    {
        if (_bundleName2PathCache != null && _bundleName2PathCache.TryGetValue(abName, out var cached)) return cached;
        var path = ResourceManager.GetBundleFullPath(abName);
        if (_bundleName2PathCache != null) _bundleName2PathCache[abName] = path;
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
