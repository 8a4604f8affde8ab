/*
 * Turns an asset path into a bundle name, a bundle handle and then a cached asset handle. A direct
 * load runs LoadBundle and BundleRef.LoadAssetRef on the spot. A load with a callback leaves an
 * asset task in the maps, plus bundle tasks if the bundle is not cached, and CheckBundleLoadTask
 * and CheckAssetLoadTask carry these forward. A direct load of a path that already has a task
 * drives the same two passes until that task is gone. The maps are shared without a lock, so calls
 * must stay on one thread.
 */
using Engine;
using Vorn.Core;

namespace Vorn.Framework.Asset;

/// <summary>
/// Loads assets and scenes out of bundles and keeps them cached, with reference-counted handles.
/// Asynchronous work advances once per frame from the update hub, after which the collector
/// unloads bundles that nobody holds.
/// <para>
/// Bad input never leaves a caller waiting: an unknown path, a bundle without a file or a bundle
/// file that cannot be loaded is logged and the callback gets nothing in the next update.
/// </para>
/// </summary>
public partial class AssetBundleLoader : IResourceLoader
{
    private readonly Dictionary<string, BundleRef> _cachedBundleDict = new(512);
    private readonly Dictionary<string, BundleAssetRef> _cachedAssetDict = new(1024);
    /// <summary>
    /// Handles given out before their file is open. LoadBundle takes the handle from here instead
    /// of making another, so counts taken while waiting still hold afterwards.
    /// </summary>
    private readonly Dictionary<string, BundleRef> _loadingBundleDict = new(128);
    private readonly Dictionary<string, BundleAssetRef> _loadingAssetDict = new(256);
    /// <summary>
    /// Found by path, so that later requests join the running task, while insertion order is kept.
    /// </summary>
    private readonly OrderedDictionary<string, BundleAssetLoadTask> _assetLoadTaskDict = new(256);
    private readonly OrderedDictionary<string, AssetBundleLoadTask> _bundleLoadTaskDict = new(128);
    private readonly OrderedDictionary<string, SceneLoadTask> _sceneLoadTaskDict = new(2);
    private readonly Dictionary<string, BundleRef> _loadedSceneBundleDict = new(2);
    private readonly IBundleCollector _bundleGcStrategy;
    private readonly AssetBundleLoaderSetting _setting;
    private readonly List<BundleRef> completeBundleList = new();
    private readonly List<BundleAssetRef> completeAssetList = new();
    private readonly List<BundleAssetLoadTask> failedAssetTasks = new();
    // Scratch of one pass over the bundle loads, kept so that a frame waiting on a load allocates nothing.
    private readonly List<AssetBundleLoadTask> failedBundleTasks = new();
    private readonly HashSet<string> failedBundles = new();
    /// <summary>
    /// Answers held back by FailLater and FailAssetTask, so that a failed request does not call
    /// back from inside the request itself.
    /// </summary>
    private readonly List<Action> _failedRequests = new();

    public AssetBundleLoader(AssetBundleLoaderSetting setting)
    {
        _setting = setting;
        _bundleGcStrategy = new DefaultBundleCollector(setting.defaultBundleCollectorSetting);
        VornCore.Instance.RegisterUpdate(Update);
    }

    internal IReadOnlyDictionary<string, BundleRef> CachedBundles => _cachedBundleDict;
    internal IReadOnlyDictionary<string, BundleAssetRef> CachedAssets => _cachedAssetDict;
    /// <summary>
    /// One asset can count several times: if its bundle and one dependency are both uncached, it
    /// makes one asset task and two bundle tasks, so 3. Answers waiting in _failedRequests are not
    /// counted.
    /// </summary>
    internal int PendingTaskCount => _assetLoadTaskDict.Count + _bundleLoadTaskDict.Count + _sceneLoadTaskDict.Count;

    /// <summary>
    /// Returns the handle without adding a count, so a caller that keeps it must call Retain, or
    /// the bundle can be collected under it. Null means an unknown path, a bundle that did not load
    /// or an exception, which is logged here.
    /// </summary>
    public IAssetRef? LoadAsset(string path, Type type)
    {
        if (_cachedAssetDict.TryGetValue(path, out var cached)) return cached;
        if (!AssetBundleUtils.TryGetAssetBundleName(path, out var abName, out var assetName))
        {
            Log.Error("AssetFromBundleLoader:Not Found path in ab:" + path);
            return null;
        }
        try
        {
            if (!_assetLoadTaskDict.TryGetValue(path, out var task))
            {
                var bundleRef = LoadBundle(abName);
                var assetRef = bundleRef?.LoadAssetRef(path, assetName, type);
                if (assetRef == null) return null;
                _cachedAssetDict[path] = assetRef;
                return assetRef;
            }
            // From now on IsDone reads the asset directly instead of polling. The bundle task is
            // switched over as well, because the asset request can only start on a cached bundle.
            task.Priority = LoadPriority.Immediately;
            if (_bundleLoadTaskDict.TryGetValue(abName, out var bundleTask)) bundleTask.SetCheckDoneByAssetBundle();
            // Each pass finishes what it can at once; the task leaves the map when it completed or failed.
            while (_assetLoadTaskDict.ContainsKey(path))
            {
                CheckBundleLoadTask();
                CheckAssetLoadTask();
            }
            return _cachedAssetDict.GetValueOrDefault(path);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    public void LoadAssetAsync(string path, Type type, Action<IAssetRef?, object?> callback, object? param)
        => LoadAssetAsyncInternal(path, type, callback, param, LoadPriority.Normal);

    public void LoadAssetUrgent(string path, Type type, Action<IAssetRef?, object?> callback, object? param)
        => LoadAssetAsyncInternal(path, type, callback, param, LoadPriority.High);

    private void LoadAssetAsyncInternal(string path, Type type, Action<IAssetRef?, object?> callback, object? param, LoadPriority priority)
    {
        if (_cachedAssetDict.TryGetValue(path, out var cached))
        {
            // A cached asset is answered before this method returns, whereas a failure is answered
            // later; callers must cope with both orders.
            callback(cached, param);
            return;
        }
        if (!AssetBundleUtils.TryGetAssetBundleName(path, out var abName, out var assetName))
        {
            Log.Error("AssetFromBundleLoader:Not Found path in ab:" + path);
            FailLater(callback, param);
            return;
        }
        try
        {
            if (!_loadingAssetDict.ContainsKey(path))
            {
                var bundleRef = CreateBundleRef(abName);
                var waiting = new BundleAssetRef(path, abName, assetName, null, bundleRef);
                // This count also rests on the bundle handle, so the collector passes over the
                // bundle while the asset is pending. FailAssetTask gives it back if the setup
                // fails.
                waiting.Retain();
                _loadingAssetDict[path] = waiting;
            }
            if (_assetLoadTaskDict.TryGetValue(path, out var task))
            {
                task.Priority = priority;
                task.AddCallback(callback, param);
            }
            else
            {
                task = new BundleAssetLoadTask(path, assetName, type, abName);
                task.AddCallback(callback, param);
                task.Step = BundleAssetLoadTask.LoadStep.WaitingBundle;
                task.Priority = priority;
                _assetLoadTaskDict[path] = task;
            }
            // Without a cached bundle the task stays at WaitingBundle. The bundle task is made
            // only once, however many assets wait for that bundle.
            if (!_cachedBundleDict.TryGetValue(abName, out var bundle))
            {
                if (!_bundleLoadTaskDict.ContainsKey(abName)) CreateAssetBundleTask(abName);
                return;
            }
            // A joined task may already be loading; the step check keeps a second request from
            // replacing the running one.
            if (task.Step == BundleAssetLoadTask.LoadStep.WaitingBundle) StartAssetRequest(task, bundle);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            FailAssetTask(path, callback, param);
        }
    }

    private void StartAssetRequest(BundleAssetLoadTask task, BundleRef bundle)
    {
        task.BundleRef = bundle;
        task.AssetBundleRequest = bundle.LoadAssetAsync(task.AssetName, task.AssetType);
        // Set last, so that a task whose request threw is not marked as loading.
        task.Step = BundleAssetLoadTask.LoadStep.LoadingAsset;
    }

    // Apart from the request, whose every call would otherwise make this answer's closure.
    private void FailLater(Action<IAssetRef?, object?> callback, object? param) => _failedRequests.Add(() => callback(null, param));

    // A request that could not be set up calls back with nothing in the next update, and undoes
    // what it left in the maps so that a later request starts afresh.
    private void FailAssetTask(string path, Action<IAssetRef?, object?> callback, object? param)
    {
        // A task in the map already carries its callbacks, so its whole list is answered; the lone
        // callback is used only when the failure came before a task existed.
        if (_assetLoadTaskDict.TryGetValue(path, out var task))
        {
            _assetLoadTaskDict.Remove(path);
            _failedRequests.Add(() => task.ExecuteCallBack(null));
        }
        else
        {
            _failedRequests.Add(() => callback(null, param));
        }
        if (_loadingAssetDict.Remove(path, out var waiting)) waiting.Release();
    }

    /// <summary>
    /// Gets or makes the handle of a bundle without opening its file, and throws if the name has no
    /// path. If A lists B and C, and B lists C, then C is made once and ends with a count of 2, one
    /// from each dependent.
    /// </summary>
    internal BundleRef CreateBundleRef(string abName)
    {
        if (string.IsNullOrEmpty(AssetBundleUtils.GetAssetBundlePath(abName)))
            throw new Exception("AssetBundleLoader:No Exits " + "\"" + abName + "\"");
        if (_cachedBundleDict.TryGetValue(abName, out var cached)) return cached;
        if (_loadingBundleDict.TryGetValue(abName, out var loading)) return loading;
        var deps = AssetBundleUtils.GetDirectDependencies(abName);
        var handle = new BundleRef(abName, _bundleGcStrategy, deps.Length);
        // Registered before the dependencies are visited, so that a cycle finds this handle
        // instead of recursing without end.
        _loadingBundleDict[abName] = handle;
        foreach (var dep in deps) handle.AddDepBundle(CreateBundleRef(dep));
        return handle;
    }

    internal AssetBundleLoadTask CreateAssetBundleTask(string abName)
    {
        if (_bundleLoadTaskDict.TryGetValue(abName, out var existing)) return existing;
        var task = new AssetBundleLoadTask(abName);
        // Entered before the recursion for the same reason as in CreateBundleRef: bundles that
        // depend on each other, or share a dependency, meet the existing task.
        _bundleLoadTaskDict[abName] = task;
        foreach (var dep in AssetBundleUtils.GetDirectDependencies(abName))
            if (!_cachedBundleDict.ContainsKey(dep)) task.AddDepBundleTask(CreateAssetBundleTask(dep));
        return task;
    }

    /// <summary>
    /// Opens a bundle at once, with its dependencies if the handle has none attached yet. Throws if
    /// the name has no path, and returns null if the file does not load.
    /// </summary>
    internal BundleRef? LoadBundle(string abName)
    {
        var path = AssetBundleUtils.GetAssetBundlePath(abName);
        if (string.IsNullOrEmpty(path)) throw new Exception("AssetBundleLoader:No Exits " + "\"" + abName + "\"");
        // A pending load is driven to its end first, so that its result is picked up from the
        // cache below. If it failed, nothing is cached and the file is tried once more.
        while (_bundleLoadTaskDict.TryGetValue(abName, out var task))
        {
            task.SetCheckDoneByAssetBundle();
            CheckBundleLoadTask();
        }
        if (_cachedBundleDict.TryGetValue(abName, out var cached)) return cached;
        var bundle = AssetBundle.LoadFromFile(path);
        if (bundle == null)
        {
            Log.Error("AssetBundleLoader: bundle \"" + abName + "\" could not be loaded from " + path);
            GameContext.Current.LastFailedBundleFile = path;
            return null;
        }
        var deps = AssetBundleUtils.GetDirectDependencies(abName);
        var handle = _loadingBundleDict.Remove(abName, out var waiting) ? waiting : new BundleRef(abName, bundle, _bundleGcStrategy, deps.Length);
        handle.SetAssetBundle(bundle);
        // Cached before the dependencies load, so that a dependency pointing back here finds this
        // handle and the recursion ends.
        _cachedBundleDict[abName] = handle;
        // A handle from CreateBundleRef already has its dependencies attached and counted; adding
        // them again would count them twice, and they would stay held until this bundle unloads.
        if (handle.DepBundles.Count == 0)
            foreach (var dep in deps)
            {
                var depRef = _cachedBundleDict.GetValueOrDefault(dep) ?? LoadBundle(dep);
                // A dependency whose file does not load is left out, and the bundle is still
                // returned without it.
                if (depRef != null) handle.AddDepBundle(depRef);
            }
        return handle;
    }
}
