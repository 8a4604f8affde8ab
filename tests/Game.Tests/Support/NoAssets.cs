namespace Game.Tests.Support;

/// <summary>An asset loader that has nothing: every load is answered with none, at once.</summary>
internal sealed class NoAssets : IBundleAssetLoader
{
    public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : Engine.EngineObject => callBack(null);
}
