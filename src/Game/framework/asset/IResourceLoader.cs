namespace Vorn.Framework.Asset;

/// <summary>What the asset manager asks of its loader; the bundle loader is the one implementation.</summary>
public interface IResourceLoader
{
    IAssetRef? LoadAsset(string path, Type type);
    void LoadAssetAsync(string path, Type type, Action<IAssetRef?, object?> callback, object? param);
    void LoadAssetUrgent(string path, Type type, Action<IAssetRef?, object?> callback, object? param);
    void LoadScene(string path, int loadMode);
    void LoadSceneAsync(string path, int loadMode, Action<bool, float, object?> callback, object? param);
    void UnloadSceneAsync(string path, Action<bool, float, object?>? callback, object? param);
    void UnloadAsset();
}
