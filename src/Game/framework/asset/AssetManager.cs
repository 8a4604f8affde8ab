/*
 * Gives the game static entry points for loading assets and scenes. Init must run first: it reads
 * the setting, prepares the bundle path cache and puts the loader into GameContext, where the
 * other methods look it up on each call. A request passes through Require, has its path trimmed by
 * TryRemoveFileExtenstion and goes on to the loader. Without a loader, direct calls return null or
 * do nothing, while calls with a callback are answered through MainThread.Post.
 */
using System.Text.Json;
using Engine;

namespace Vorn.Framework.Asset;

/// <summary>The front of the in-house asset framework: reads its setting once and forwards every load to the bundle loader.</summary>
public static class AssetManager
{
    internal static IResourceLoader? Loader => GameContext.Current.AssetLoader;
    internal static AssetManagerSetting Setting => GameContext.Current.AssetSetting;

    public static void Init()
    {
        var context = GameContext.Current;
        // Stored before the loader is built, because the loader's constructor takes its part of
        // this setting.
        context.AssetSetting = ReadSetting();
        AssetBundleUtils.Init();
        context.AssetLoader = new AssetBundleLoader(context.AssetSetting.bundleLoaderSetting);
    }

    /// <summary>
    /// A missing or empty resource quietly gives the defaults, while text that cannot be read gives
    /// them with an error in the log. Property names in the JSON must match in case, as
    /// JsonSerializer is case-sensitive by default.
    /// </summary>
    private static AssetManagerSetting ReadSetting()
    {
        var text = Resources.Load<TextAsset>("VornAssetManagerSetting")?.Text;
        if (string.IsNullOrEmpty(text)) return new AssetManagerSetting();
        AssetManagerSetting? setting = null;
        // The swallowed exception leaves setting null, as does a text holding only the JSON word
        // null, so both reach the error below.
        try { setting = JsonSerializer.Deserialize<AssetManagerSetting>(text); }
        catch (JsonException) { }
        if (setting != null) return setting;
        Log.Error("VornAssetManagerSetting.json error!");
        return new AssetManagerSetting();
    }

    public static IAssetRef? LoadAsset(string path) => LoadAsset(path, typeof(EngineObject));

    public static IAssetRef? LoadAsset(string path, Type type) => Require()?.LoadAsset(TryRemoveFileExtenstion(path), type);

    public static void LoadAssetAsync(string path, Action<IAssetRef?, object?> callback, object? param)
        => LoadAssetAsync(path, typeof(EngineObject), callback, param);

    public static void LoadAssetAsync(string path, Type type, Action<IAssetRef?, object?> callback, object? param)
    {
        var loader = Require();
        if (loader == null) NotReady(callback, param);
        else loader.LoadAssetAsync(TryRemoveFileExtenstion(path), type, callback, param);
    }

    public static void LoadAssetUrgent(string path, Action<IAssetRef?, object?> callback, object? param)
        => LoadAssetUrgent(path, typeof(EngineObject), callback, param);

    public static void LoadAssetUrgent(string path, Type type, Action<IAssetRef?, object?> callback, object? param)
    {
        var loader = Require();
        if (loader == null) NotReady(callback, param);
        else loader.LoadAssetUrgent(TryRemoveFileExtenstion(path), type, callback, param);
    }

    /// <summary>
    /// Has no callback to answer, so without a loader the logged error is the only sign of failure.
    /// </summary>
    public static void LoadScene(string path, int loadMode) => Require()?.LoadScene(TryRemoveFileExtenstion(path), loadMode);

    public static void LoadSceneAsync(string path, int loadMode, Action<bool, float, object?> callback, object? param)
    {
        var loader = Require();
        if (loader == null) NotReady(callback, param);
        else loader.LoadSceneAsync(TryRemoveFileExtenstion(path), loadMode, callback, param);
    }

    public static void UnloadSceneAsync(string path, Action<bool, float, object?>? callback, object? param)
    {
        var loader = Require();
        if (loader == null) NotReady(callback, param);
        else loader.UnloadSceneAsync(TryRemoveFileExtenstion(path), callback, param);
    }

    public static void UnloadAsset() => Require()?.UnloadAsset();

    /// <summary>
    /// With the option on, "ui/main.json" becomes "ui/main" and "a.b.json" becomes "a.b". A path
    /// whose only dot comes first is kept, since cutting at 0 would leave nothing. The option is
    /// off by default, and paths then pass unchanged.
    /// </summary>
    public static string TryRemoveFileExtenstion(string path)
    {
        if (!Setting.removeFileExtension) return path;
        int dot = path.LastIndexOf('.');
        return dot > 0 ? path[..dot] : path;
    }

    // Without a manifest there is no loader: the request is logged and answered with nothing next frame.
    private static IResourceLoader? Require()
    {
        if (Loader == null) Log.Error("AssetManager: no bundle loader (the bundle manifest did not load)");
        return Loader;
    }

    // The answers are made here and not in the requests: a lambda capturing a request's arguments
    // would cost its closure at every request, the served ones too.
    private static void NotReady(Action<IAssetRef?, object?> callback, object? param) => MainThread.Post(() => callback(null, param));

    /// <summary>
    /// The null check is needed because UnloadSceneAsync accepts a missing callback.
    /// </summary>
    private static void NotReady(Action<bool, float, object?>? callback, object? param) => MainThread.Post(() => callback?.Invoke(true, 1f, param));
}
