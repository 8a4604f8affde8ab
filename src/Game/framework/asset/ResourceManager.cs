using System.Collections;
using Engine;
using Engine.Animation;
using Vorn.Framework.Asset;

/// <summary>
/// The module manager through which every feature loads assets by path. Shared kinds (sounds,
/// sprites, fonts, textures, animation clips and controllers) are handed over as loaded; templates
/// and materials are copied for each requester.
/// In bundle mode the bundle framework serves the requests; in development mode the content folder does.
/// </summary>
public class ResourceManager : BaseManager, IBundleAssetLoader
{
    // Compared with the asked kind exactly: a kind derived from one of these is copied.
    private static readonly HashSet<Type> SharedKinds = new()
    {
        typeof(AudioClip), typeof(Sprite), typeof(Font), typeof(Texture2D),
        typeof(AnimationClip), typeof(AnimatorController), typeof(AnimatorOverrideController),
    };

    internal static AssetBundleManifest? Manifest => GameContext.Current.BundleManifest;

    // The mode is a saved preference, and reading it costs a store read at every load; it is read
    // once per settings module, which the start-up made after the preference was set.
    private SettingManager? _modeReadFrom;
    private bool _developMode;

    private bool IsDevelopMode
    {
        get
        {
            var settings = GameManager.SettingModule;
            if (settings == null) return false;
            if (!ReferenceEquals(settings, _modeReadFrom))
            {
                _developMode = settings.isUseBundle == Define_Common.LAssetLoad_T.Develop;
                _modeReadFrom = settings;
            }
            return _developMode;
        }
    }

    public void LoadBundleAsset<T>(string assetPath, Action<T?> callBack) where T : EngineObject
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            callBack(null);
            return;
        }
        if (IsDevelopMode)
        {
            LoadFromContentLater(assetPath, callBack);
            return;
        }
        // The requester's callback rides as the load's parameter: the handler captures nothing, so it
        // is made once per asset kind and a load makes no closure.
        AssetManager.LoadAssetAsync(assetPath, typeof(T), static (assetRef, requester) => ((Action<T?>)requester!)(Answer<T>(assetRef)), callBack);
    }

    // A bundle load's asset as its requester gets it, held for as long as the requester keeps it.
    private static T? Answer<T>(IAssetRef? assetRef) where T : EngineObject
    {
        assetRef?.Retain();
        return assetRef?.AssetObject == null ? null : Deliver<T>(assetRef.AssetObject);
    }

    // Apart from the bundle load, whose every call would otherwise make this closure.
    private void LoadFromContentLater<T>(string assetPath, Action<T?> callBack) where T : EngineObject
        => GameManager.timeModule.StartDelayInvoke(() =>
        {
            var asset = LoadAsset<T>(assetPath);
            if (asset == null)
            {
                callBack(null);
                Log.Error("LoadBundleAsset error : '" + assetPath + "'");
                return;
            }
            callBack(Deliver<T>(asset));
        }, 0f);

    public void LoadBundleAsset<T, T1>(string assetPath, Action<T?, T1> callBack, T1 t1) where T : EngineObject
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            callBack(null, t1);
            return;
        }
        if (IsDevelopMode)
        {
            LoadFromContentLater(assetPath, callBack, t1);
            return;
        }
        StateRequest<T, T1>.Load(assetPath, callBack, t1);
    }

    // Apart, as a closure over the parameters would be made at every call, on either way.
    private void LoadFromContentLater<T, T1>(string assetPath, Action<T?, T1> callBack, T1 t1) where T : EngineObject
        => LoadFromContentLater<T>(assetPath, asset => callBack(asset, t1));

    // A load's callback and what it hands on, as the load's parameter: pooled, so that a load of an
    // asset already loaded, answered at once, makes nothing.
    private sealed class StateRequest<T, TState> : ReferenceObject<StateRequest<T, TState>> where T : EngineObject
    {
        private Action<T?, TState>? m_CallBack;
        private TState m_State = default!;

        public static void Load(string assetPath, Action<T?, TState> callBack, TState state)
        {
            var request = Get();
            request.m_CallBack = callBack;
            request.m_State = state;
            AssetManager.LoadAssetAsync(assetPath, typeof(T), s_Answer, request);
        }

        private static readonly Action<IAssetRef?, object?> s_Answer = static (assetRef, param) =>
        {
            var request = (StateRequest<T, TState>)param!;
            var (callBack, state) = (request.m_CallBack!, request.m_State);
            request.Release();
            callBack(Answer<T>(assetRef), state);
        };

        public override void CleanUp()
        {
            m_CallBack = null;
            m_State = default!;
        }
    }

    public void LoadBundleAsset<T, T1, T2>(string assetPath, Action<T?, T1, T2> callBack, T1 t1, T2 t2) where T : EngineObject
        => LoadBundleAsset<T>(assetPath, asset => callBack(asset, t1, t2));

    public void LoadBundleAsset<T, T1, T2, T3>(string assetPath, Action<T?, T1, T2, T3> callBack, T1 t1, T2 t2, T3 t3) where T : EngineObject
        => LoadBundleAsset<T>(assetPath, asset => callBack(asset, t1, t2, t3));

    public void LoadBundleAsset<T, T1, T2, T3, T4>(string assetPath, Action<T?, T1, T2, T3, T4> callBack, T1 t1, T2 t2, T3 t3, T4 t4) where T : EngineObject
        => LoadBundleAsset<T>(assetPath, asset => callBack(asset, t1, t2, t3, t4));

    /// <summary>Synchronous load for the mode without bundles; nothing in bundle mode.</summary>
    public T? LoadAsset<T>(string assetPath) where T : EngineObject
        => IsDevelopMode ? EditorAssetLoader.LoadAssetEditor<T>(assetPath) : null;

    public void LoadBundleAssetByTypeName(string typeName, string assetPath, Action<object?> callBack)
    {
        switch (typeName)
        {
            case nameof(AudioClip): LoadBundleAsset<AudioClip>(assetPath, a => callBack(a)); break;
            case nameof(Sprite): LoadBundleAsset<Sprite>(assetPath, a => callBack(a)); break;
            case nameof(Texture2D): LoadBundleAsset<Texture2D>(assetPath, a => callBack(a)); break;
            case nameof(AnimationClip): LoadBundleAsset<AnimationClip>(assetPath, a => callBack(a)); break;
            case nameof(AnimatorController): LoadBundleAsset<AnimatorController>(assetPath, a => callBack(a)); break;
            case nameof(AnimatorOverrideController): LoadBundleAsset<AnimatorOverrideController>(assetPath, a => callBack(a)); break;
            case nameof(GameObject): LoadBundleAsset<GameObject>(assetPath, a => callBack(a)); break;
            default: LoadBundleAsset<EngineObject>(assetPath, a => callBack(a)); break;
        }
    }

    public void LoadBundleAssetByTypeName(string typeName, string assetPath, Action<object?, object?, object?> callBack, object? first, object? second)
    {
        if (string.IsNullOrEmpty(assetPath))
        {
            callBack(first, null, second);
            return;
        }
        LoadBundleAssetByTypeName(typeName, assetPath, asset => callBack(first, asset, second));
    }

    // Shared kinds go out as loaded; scene object templates and materials are copied per requester.
    // Other kinds (text, manifests) cannot be copied by the engine and are handed over as they are.
    // The kind is checked first, so that a request of the wrong kind leaves no stray copy behind.
    internal static T? Deliver<T>(EngineObject asset) where T : EngineObject
    {
        if (asset is not T) return null;
        if (SharedKinds.Contains(typeof(T))) return (T)asset;
        EngineObject copy = asset switch
        {
            Engine.GameObject or Component => EngineObject.Instantiate(asset),
            Material material => new Material(material),
            _ => asset,
        };
        return copy as T;
    }

    /// <summary>
    /// Loads the bundle manifest and, with it, starts the bundle framework. Bundle mode only.
    /// Without a readable manifest no bundle could ever load, so the routine fails and start-up stops
    /// on its failure screen rather than showing a window without forms.
    /// </summary>
    public IEnumerator LoadManifest()
    {
        var path = GetBundleFullPath(DirPath.Bundle);
        var request = AssetBundle.LoadFromFileAsync(path);
        yield return request;
        var bundle = request.AssetBundle;
        if (bundle == null)
        {
            Log.Error("看到这个报错时，说明没有打AssetBundle!!!!!!");
            throw new InvalidOperationException("the bundle manifest is missing or unreadable: " + path);
        }
        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        bundle.Unload(false);
        GameContext.Current.BundleManifest = manifest ?? throw new InvalidOperationException("the bundle manifest file holds no manifest: " + path);
        AssetManager.Init();
        Log.Info("读取 AssetBundleManifest 成功 3");
    }

    /// <summary>
    /// Every bundle file the manifest lists must open as a bundle. One that is missing or broken
    /// would only fail when something of it is first shown (the world's screen, a shop window),
    /// after the player has started, so start-up ends here naming it.
    /// </summary>
    public static void CheckBundleFiles()
    {
        var context = GameContext.Current;
        var ahead = context.CheckedBundleFiles;
        context.CheckedBundleFiles = null;
        var manifest = context.BundleManifest;
        if (manifest == null) return;
        var broken = new List<string>();
        foreach (var name in manifest.GetAllAssetBundles().Order(StringComparer.Ordinal))
        {
            var file = GetBundleFullPath(name);
            var fault = ahead != null && ahead.TryGetValue(file, out var known) ? known : AssetBundle.Check(file);
            if (fault != null) broken.Add($"the bundle file {file} is missing or damaged ({fault})");
        }
        if (broken.Count > 0)
            throw new InvalidOperationException(string.Join("; ", broken) + ". Reinstall the game, or remove the override file.");
    }

    /// <summary>
    /// Checks every file in the bundle folders (the player's and the shipped one) as
    /// <see cref="CheckBundleFiles"/> would, before the manifest says which it needs: start-up does
    /// this beside the window opening, and its check then takes these answers for the files it names.
    /// </summary>
    public static void CheckBundleFilesAhead()
    {
        var found = new Dictionary<string, string?>();
        foreach (var folder in new[] { PersistentPath.BundleOutpath, StreamPath.BundleOutpath })
        {
            if (!Directory.Exists(folder)) continue;
            foreach (var file in Directory.EnumerateFiles(folder))
                found[Tool_Path.CombinePath(folder, Path.GetFileName(file))] = AssetBundle.Check(file);
        }
        GameContext.Current.CheckedBundleFiles = found;
    }

    /// <summary>
    /// The bundle's file: the player's data folder first (an update placed there wins), else the
    /// read-only data folder. Chosen once per name and run.
    /// </summary>
    public static string GetBundleFullPath(string bundleName)
    {
        var cache = AssetBundleData.m_BundleFullPathDic ??= new Dictionary<string, string>();
        if (cache.TryGetValue(bundleName, out var cached)) return cached;
        var path = Tool_Path.CombinePath(PersistentPath.BundleOutpath, bundleName);
        if (!Tool_File.Exists(path)) path = Tool_Path.CombinePath(StreamPath.BundleOutpath, bundleName);
        cache[bundleName] = path;
        return path;
    }

    public static string[] GetAllDependencies(string bundleName)
        => GameContext.Current.BundleManifest?.GetDirectDependencies(bundleName) ?? Array.Empty<string>();
}
