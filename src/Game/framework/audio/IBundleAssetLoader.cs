/// <summary>
/// The resource manager's asynchronous load by asset path, as the audio and effect players use it:
/// the callback gets the asset (or a copy, for scene objects) or nothing.
/// </summary>
public interface IBundleAssetLoader
{
    void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject;

    /// <summary>
    /// The same load, with what the callback needs handed to it alongside the asset: a callback that
    /// captures nothing is made once, where a closure over its target would be made at every call.
    /// </summary>
    void LoadBundleAsset<T, TState>(string assetPath, Action<T?, TState> callBack, TState state) where T : Engine.EngineObject
        => LoadBundleAsset<T>(assetPath, asset => callBack(asset, state));
}

/// <summary>Where the audio and effect players load their assets; the resource manager is set here at start-up.</summary>
public static class BundleAssets
{
    public static IBundleAssetLoader? Loader { get => GameContext.Current.BundleAssetLoader; set => GameContext.Current.BundleAssetLoader = value; }

    public static void Load<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject
    {
        if (Loader == null)
        {
            Engine.Log.Error($"LoadBundleAsset error : '{assetPath}' (no asset loader)");
            callBack(null);
            return;
        }
        Loader.LoadBundleAsset(assetPath, callBack);
    }
}
