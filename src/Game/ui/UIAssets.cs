using Engine;

/// <summary>
/// Where forms and widgets load their assets: the resource manager, unless another loader is set
/// (tests set one). Scene objects arrive as new copies; the callback comes in a later frame.
/// </summary>
public static class UIAssets
{
    public static IBundleAssetLoader? Loader { get => UiState.Current.UIAssetLoader; set => UiState.Current.UIAssetLoader = value; }

    public static void Load<T>(string assetPath, Action<T?> callBack) where T : EngineObject
    {
        if (Loader != null)
        {
            Loader.LoadBundleAsset(assetPath, callBack);
            return;
        }
        var resources = GameManager.ResourceModule;
        if (resources == null)
        {
            Log.Error("LoadBundleAsset error : '" + assetPath + "'");
            callBack(null);
            return;
        }
        resources.LoadBundleAsset(assetPath, callBack);
    }
}
