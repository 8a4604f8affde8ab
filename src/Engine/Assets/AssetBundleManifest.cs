using System.Text.Json;

namespace Engine;

/// <summary>
/// The bundle manifest: every bundle's direct dependencies. It is the asset "AssetBundleManifest"
/// of the manifest bundle that the content build writes next to the bundles.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _dependencies;

    public AssetBundleManifest(IReadOnlyDictionary<string, string[]> dependencies)
    {
        Name = AssetName;
        _dependencies = dependencies.ToDictionary(kv => kv.Key, kv => kv.Value.ToArray(), StringComparer.Ordinal);
    }

    public string[] GetAllAssetBundles() => _dependencies.Keys.ToArray();

    /// <summary>The bundles the named one depends on directly, in build order; empty for none or an unknown name.</summary>
    public string[] GetDirectDependencies(string bundleName)
        => _dependencies.TryGetValue(bundleName, out var deps) ? deps.ToArray() : Array.Empty<string>();

    public string ToJson() => JsonSerializer.Serialize(_dependencies, BundleIndex.Json);

    public static AssetBundleManifest? Parse(string json, string nameForErrors)
    {
        try
        {
            var deps = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json, BundleIndex.ReadJson);
            if (deps != null) return new AssetBundleManifest(deps);
        }
        catch (JsonException e) { Log.Error($"{nameForErrors}: not a bundle manifest: {e.Message}"); return null; }
        Log.Error($"{nameForErrors}: not a bundle manifest");
        return null;
    }
}
