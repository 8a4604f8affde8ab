namespace Engine;

/// <summary>The resolver that documents from bundles and built-in resources use: loaded bundles first, then the built-in resources.</summary>
public static class AssetResolvers
{
    public static IAssetResolver Default { get; } = new LoadedAssets();

    private sealed class LoadedAssets : IAssetResolver
    {
        public EngineObject? Resolve(string assetPath, Type type)
        {
            foreach (var b in AssetBundle.GetAllLoadedAssetBundles())
                if (b.Contains(assetPath)) return b.LoadAsset(assetPath, type);
            return Resources.Load(assetPath, type);
        }
    }
}
