/*
 * Moves bundle, asset and scene loads forward once per update and starts or ends scene loads.
 * Bundle tasks are checked first; a finished bundle moves from the loading dictionary to the
 * cached one, where asset tasks waiting for it find it in the same update. Bundles that fail leave
 * their names in a shared list, which makes the waiting assets fail too. Scene requests register
 * their bundle handle and a task, and a later update finishes them. Requests that cannot start
 * queue their callbacks for the next update.
 */
using System.Collections;
using Engine;
using Vorn.Core;

namespace Vorn.Framework.Asset;

// The per-frame passes and the scene operations of the bundle loader.
public partial class AssetBundleLoader
{
    public void Update() => InternalUpdate(true);

    /// <summary>
    /// The order matters: bundles come before assets, so an asset whose bundle arrives now can go
    /// on in the same call. Collection comes last, after callbacks have had their chance to retain
    /// what was loaded; with gc false the passes run without it.
    /// </summary>
    public void InternalUpdate(bool gc)
    {
        if (_failedRequests.Count > 0)
        {
            // Copied and cleared before the calls, so a callback whose new request fails at once
            // queues it for the next update instead of changing the list being walked.
            var failed = _failedRequests.ToArray();
            _failedRequests.Clear();
            foreach (var call in failed)
            {
                try { call(); }
                catch (Exception e) { Log.Exception(e, "AssetBundleLoader.Update: the callback of a failed request failed"); }
            }
        }
        if (_bundleLoadTaskDict.Count > 0) CheckBundleLoadTask();
        if (_assetLoadTaskDict.Count > 0) CheckAssetLoadTask();
        if (_sceneLoadTaskDict.Count > 0) CheckSceneLoadTask();
        if (gc) _bundleGcStrategy.Collect(_cachedBundleDict, _cachedAssetDict);
    }

    /// <summary>
    /// Sorts finished tasks into complete and failed ones first and changes the dictionaries
    /// afterwards, because the first loop is still walking _bundleLoadTaskDict.
    /// </summary>
    internal void CheckBundleLoadTask()
    {
        completeBundleList.Clear();
        failedBundles.Clear();
        failedBundleTasks.Clear();
        foreach (var (name, task) in _bundleLoadTaskDict)
        {
            if (!task.IsDone()) continue;
            // Must follow IsDone, which waits for the dependencies. The call also marks the task
            // as failed when a dependency is missing, and that makes the bundle below null.
            if (task.FailedDependency() is { } missing)
                Log.Error("AssetBundleLoader: bundle \"" + name + "\" cannot be loaded, its dependency \"" + missing + "\" did not load");
            // IsDone answers for the dependencies only; if the bundle's own file is still loading,
            // this call finishes it at once.
            var bundle = task.IsFailed ? null : task.GetAssetBundle();
            if (bundle == null || !_loadingBundleDict.TryGetValue(name, out var handle))
            {
                failedBundleTasks.Add(task);
                continue;
            }
            handle.SetAssetBundle(bundle);
            completeBundleList.Add(handle);
        }
        foreach (var handle in completeBundleList)
        {
            _bundleLoadTaskDict.Remove(handle.BundleName);
            _loadingBundleDict.Remove(handle.BundleName);
            _cachedBundleDict[handle.BundleName] = handle;
        }
        // A bundle that never came is forgotten (its dependencies let go), so a later request tries again.
        foreach (var task in failedBundleTasks)
        {
            _bundleLoadTaskDict.Remove(task.BundleName);
            // CheckAssetLoadTask reads these names to fail the assets that wait for the bundle.
            failedBundles.Add(task.BundleName);
            if (_loadingBundleDict.Remove(task.BundleName, out var handle)) handle.UnloadBundle();
        }
        completeBundleList.Clear();
        failedBundleTasks.Clear();
    }

    /// <summary>
    /// Takes each asset from waiting for its bundle, through loading, to finished. Callbacks run
    /// only after the scan, since they may request more assets and so change the dictionary being
    /// walked.
    /// </summary>
    internal void CheckAssetLoadTask()
    {
        completeAssetList.Clear();
        failedAssetTasks.Clear();
        foreach (var (path, task) in _assetLoadTaskDict)
        {
            if (task.Step == BundleAssetLoadTask.LoadStep.WaitingBundle)
            {
                // A bundle that is neither cached nor loading will not arrive by itself, so
                // waiting for it would have no end.
                if (failedBundles.Contains(task.BundleName) || (!_cachedBundleDict.ContainsKey(task.BundleName) && !_bundleLoadTaskDict.ContainsKey(task.BundleName)))
                {
                    failedAssetTasks.Add(task);
                    continue;
                }
                if (!_cachedBundleDict.TryGetValue(task.BundleName, out var bundle)) continue;
                // This priority loads the asset within this pass; the others start a request that
                // a later pass picks up.
                if (task.Priority == LoadPriority.Immediately)
                {
                    var waiting = _loadingAssetDict[path];
                    waiting.AssetObject = bundle.AssetBundle?.LoadAsset(task.AssetName, task.AssetType);
                    // An asset missing from a loaded bundle still completes: its callback gets a
                    // handle with a null AssetObject, whereas a failed bundle gives the callback
                    // null.
                    if (waiting.AssetObject == null) Log.Error("BundleRef " + bundle.BundleName + " not contains asset: " + task.AssetName);
                    bundle.AddBundleAssetRef(waiting);
                    _cachedAssetDict[path] = waiting;
                    task.Step = BundleAssetLoadTask.LoadStep.Finish;
                    completeAssetList.Add(waiting);
                }
                else
                {
                    StartAssetRequest(task, bundle);
                }
            }
            else if (task.Step == BundleAssetLoadTask.LoadStep.LoadingAsset && task.IsDone())
            {
                var waiting = _loadingAssetDict[path];
                waiting.AssetObject = task.AssetBundleRequest!.Asset;
                if (waiting.AssetObject == null) Log.Error("BundleRef " + task.BundleName + " not contains asset: " + task.AssetName);
                completeAssetList.Add(waiting);
                task.Step = BundleAssetLoadTask.LoadStep.Finish;
                task.BundleRef!.AddBundleAssetRef(waiting);
                _cachedAssetDict[path] = waiting;
            }
        }
        foreach (var handle in completeAssetList)
        {
            _loadingAssetDict.Remove(handle.AssetPath);
            var task = _assetLoadTaskDict[handle.AssetPath];
            task.ExecuteCallBack(handle);
            _assetLoadTaskDict.Remove(handle.AssetPath);
            // Released after the callback, so that a callback wanting to keep the asset can retain
            // it first.
            handle.Release();
        }
        foreach (var task in failedAssetTasks)
        {
            Log.Error("AssetBundleLoader: " + task.AssetPath + " cannot be loaded, its bundle \"" + task.BundleName + "\" did not load");
            // Both entries go before the callback runs, so a retry from inside it does not meet
            // the dead task.
            _assetLoadTaskDict.Remove(task.AssetPath);
            if (_loadingAssetDict.Remove(task.AssetPath, out var waiting)) waiting.Release();
            task.ExecuteCallBack(null);
        }
        completeAssetList.Clear();
        failedAssetTasks.Clear();
    }

    internal void CheckSceneLoadTask()
    {
        foreach (var (path, task) in _sceneLoadTaskDict)
        {
            task.UpdateLoadProgress();
            if (!task.IsDone()) continue;
            // Removed before the callback, so that requesting the same scene there starts a new
            // load instead of joining the finished one. The loop then stops, as the dictionary has
            // changed: of two finished scenes, the second is reported in the next update.
            _sceneLoadTaskDict.Remove(path);
            task.ExecuteCallBack();
            break;
        }
    }

    public void LoadSceneAsync(string path, int loadMode, Action<bool, float, object?> callback, object? param)
    {
        // A second request for a scene that is still loading joins the first, so both callers hear its end.
        if (_sceneLoadTaskDict.TryGetValue(path, out var running))
        {
            Log.Warning("scene " + path + " is already loading; the request joins it");
            running.AddCallback(callback, param);
            return;
        }
        if (!AssetBundleUtils.TryGetAssetBundleName(path, out var abName, out var assetName))
        {
            Log.Error("AssetFromBundleLoader:Not Found path in ab:" + path);
            // Queued rather than called here, so the caller does not get its callback before this
            // method returns.
            _failedRequests.Add(() => callback(true, 1f, param));
            return;
        }
        try
        {
            var sceneName = AssetBundle.SceneNameOf(assetName);
            // Must come before the new handle is registered, because it unloads and clears
            // everything in _loadedSceneBundleDict.
            if (loadMode == 0) UnloadLoadedSceneBundles();
            var handle = CreateBundleRef(abName);
            handle.Retain();
            _loadedSceneBundleDict[path] = handle;
            // With the bundle already cached there is nothing to wait for, and the scene task gets
            // null.
            var bundleTask = _cachedBundleDict.ContainsKey(abName) ? null : CreateAssetBundleTask(abName);
            _sceneLoadTaskDict[path] = new SceneLoadTask(sceneName, loadMode, param, bundleTask, callback);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            _failedRequests.Add(() => callback(true, 1f, param));
        }
    }

    /// <summary>
    /// Loads bundle and scene within the call; failures are only logged, as there is no callback.
    /// </summary>
    public void LoadScene(string path, int loadMode)
    {
        if (!AssetBundleUtils.TryGetAssetBundleName(path, out var abName, out var assetName))
        {
            Log.Error("AssetFromBundleLoader:Not Found path in ab:" + path);
            return;
        }
        try
        {
            if (loadMode == 0) UnloadLoadedSceneBundles();
            var handle = LoadBundle(abName);
            if (handle == null) return;
            handle.Retain();
            _loadedSceneBundleDict[path] = handle;
            SceneLoading.Loader.LoadScene(AssetBundle.SceneNameOf(assetName), loadMode == 1);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private void UnloadLoadedSceneBundles()
    {
        foreach (var handle in _loadedSceneBundleDict.Values)
        {
            // Dropped from the cache so that a later request does not find a handle whose bundle
            // is unloaded.
            _cachedBundleDict.Remove(handle.BundleName);
            handle.Release();
            handle.UnloadBundle();
        }
        _loadedSceneBundleDict.Clear();
    }

    public void UnloadSceneAsync(string path, Action<bool, float, object?>? callback, object? param)
    {
        if (!AssetBundleUtils.TryGetAssetBundleName(path, out _, out var assetName))
        {
            Log.Error("AssetFromBundleLoader:Not Found path in ab:" + path);
            if (callback != null) _failedRequests.Add(() => callback(true, 1f, param));
            return;
        }
        // Undoes the Retain made when the scene was loaded. A scene without an entry only causes a
        // warning, and its unloading is still requested below.
        if (_loadedSceneBundleDict.Remove(path, out var handle))
        {
            _cachedBundleDict.Remove(handle.BundleName);
            handle.Release();
            handle.UnloadBundle();
        }
        else
        {
            Log.Warning("AssetBundleLoader: scene " + path + " was not loaded through the loader");
        }
        var op = SceneLoading.Loader.UnloadSceneAsync(AssetBundle.SceneNameOf(assetName));
        // Without an operation to follow, the callback runs before this method returns.
        if (op != null) VornCore.Instance.StartRoutine(UnloadSceneRoutine(op, callback, param));
        else callback?.Invoke(true, 1f, param);
    }

    /// <summary>
    /// Reports progress once per frame with false, then exactly once with true.
    /// </summary>
    private static IEnumerator UnloadSceneRoutine(AssetOperation op, Action<bool, float, object?>? callback, object? param)
    {
        while (!op.IsDone)
        {
            callback?.Invoke(false, op.Progress, param);
            yield return null;
        }
        callback?.Invoke(true, op.Progress, param);
    }

    public void UnloadAsset() => _bundleGcStrategy.CollectAll(_cachedBundleDict, _cachedAssetDict);
}
