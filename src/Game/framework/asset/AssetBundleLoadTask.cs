using Engine;

namespace Vorn.Framework.Asset;

/// <summary>The load of one bundle file, with the tasks of its dependencies that were not loaded when it began.</summary>
public class AssetBundleLoadTask
{
    private readonly string _bundleName;
    private readonly List<AssetBundleLoadTask> _depLoadTask = new();
    private readonly AssetBundleCreateRequest _createRequest;
    private bool _isDone;
    private bool _bundleIsDone;
    private bool _checkDoneByAssetBundle;
    private bool _isFailed;
    private readonly Dictionary<string, AssetBundleLoadTask> _taskDict = new();

    public AssetBundleLoadTask(string bundleName)
    {
        _bundleName = bundleName;
        var path = AssetBundleUtils.GetAssetBundlePath(bundleName);
        if (string.IsNullOrEmpty(path)) throw new Exception("AssetBundleLoader:No Exits " + "\"" + bundleName + "\"");
        _createRequest = AssetBundle.LoadFromFileAsync(path);
    }

    public string BundleName => _bundleName;

    /// <summary>True when the bundle could not be had (its file is missing or broken, or the check itself failed).</summary>
    public bool IsFailed => _isFailed;

    public void AddDepBundleTask(AssetBundleLoadTask depTask) => _depLoadTask.Add(depTask);

    public void SetCheckDoneByAssetBundle() => _checkDoneByAssetBundle = true;

    /// <summary>The loaded bundle; asking for it finishes a running load at once. Null when the file could not be loaded.</summary>
    public AssetBundle? GetAssetBundle()
    {
        var bundle = _createRequest.AssetBundle;
        if (bundle == null && !_isFailed)
        {
            _isFailed = true;
            GameContext.Current.LastFailedBundleFile = _createRequest.FilePath;
            Log.Error("AssetBundleLoadTask " + _bundleName + ": the bundle file could not be loaded from " + _createRequest.FilePath);
        }
        return bundle;
    }

    public void GetDepBundleTask(Dictionary<string, AssetBundleLoadTask> taskDict)
    {
        foreach (var dep in _depLoadTask)
        {
            if (!taskDict.TryAdd(dep.BundleName, dep)) continue;
            dep.GetDepBundleTask(taskDict);
        }
    }

    // A request that finished without a bundle also counts as done: it will never deliver one,
    // and the tasks that wait for it must not wait for ever.
    public bool CheckSelfIsDone(bool isCheckAssetBundle)
    {
        if (_isDone || _bundleIsDone) return true;
        bool done;
        if (isCheckAssetBundle)
        {
            _ = _createRequest.AssetBundle;
            done = true;
        }
        else
        {
            done = _createRequest.IsDone;
        }
        if (done) _bundleIsDone = true;
        return done;
    }

    /// <summary>Done once every dependency is done; the bundle itself is then taken from its request, which finishes it.</summary>
    public bool IsDone()
    {
        if (_isDone) return true;
        try
        {
            _taskDict.Clear();
            GetDepBundleTask(_taskDict);
            _taskDict.Remove(_bundleName);
            foreach (var task in _taskDict.Values)
                if (!task.CheckSelfIsDone(_checkDoneByAssetBundle)) return false;
            _taskDict.Clear();
            _isDone = _createRequest.IsDone;
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "AssetBundleLoadTask IsDone " + _bundleName);
            _isFailed = true;
            return true;
        }
    }

    /// <summary>
    /// The first dependency, at any depth, whose bundle could not be had; this task then fails with it,
    /// since a bundle whose dependency is missing cannot give working assets. Asked once every dependency is done.
    /// </summary>
    public string? FailedDependency()
    {
        _taskDict.Clear();
        GetDepBundleTask(_taskDict);
        _taskDict.Remove(_bundleName);
        string? failed = null;
        foreach (var dep in _taskDict.Values)
        {
            if (!dep.IsFailed && dep.GetAssetBundle() != null) continue;
            failed = dep.BundleName;
            _isFailed = true;
            break;
        }
        _taskDict.Clear();
        return failed;
    }

    public bool CheckIsDone(bool isCheckAssetBundle)
    {
        if (!CheckSelfIsDone(isCheckAssetBundle)) return false;
        foreach (var dep in _depLoadTask)
            if (!dep.CheckIsDone(isCheckAssetBundle)) return false;
        _isDone = true;
        return true;
    }

    /// <summary>The mean of its own progress and its dependencies' progress, recursively.</summary>
    public float LoadProgress()
    {
        float n = _depLoadTask.Count + 1;
        float progress = _createRequest.Progress / n;
        foreach (var dep in _depLoadTask) progress += dep.LoadProgress() / n;
        return progress;
    }
}
