/*
 * Tracks one asset load from waiting for its bundle to a running request, and gathers the
 * callbacks to answer with its result. The loader creates the task, moves Step forward and
 * supplies the request; the task itself only passes on the priority, tells whether the request is
 * done and runs the callbacks.
 */
using Engine;

namespace Vorn.Framework.Asset;

public enum LoadPriority
{
    Normal = 0,
    High = 1,
    Immediately = 2,
}

/// <summary>The load of one asset from its bundle, with the callbacks of everyone who asked for it.</summary>
public class BundleAssetLoadTask
{
    public enum LoadStep
    {
        WaitingBundle = 0,
        LoadingAsset = 1,
        Finish = 2,
    }

    private BundleRef? _bundleRef;
    private AssetBundleRequest? _assetBundleRequest;
    private readonly string _assetName;
    private readonly string _bundleName;
    private readonly string _assetPath;
    private readonly Type _type;
    private LoadStep _step = LoadStep.WaitingBundle;
    private LoadPriority _loadPriority = LoadPriority.Normal;
    private readonly List<AssetLoadCallbackData> _callbackList = new(1);

    public BundleAssetLoadTask(string assetPath, string assetName, Type type, string bundleName)
    {
        _assetPath = assetPath;
        _assetName = assetName;
        _type = type;
        _bundleName = bundleName;
    }

    public BundleRef? BundleRef { get => _bundleRef; set => _bundleRef = value; }
    public string AssetName => _assetName;
    public string BundleName => _bundleName;
    public Type AssetType => _type;
    public string AssetPath => _assetPath;
    public LoadStep Step { get => _step; set => _step = value; }

    public AssetBundleRequest? AssetBundleRequest
    {
        get => _assetBundleRequest;
        set
        {
            _assetBundleRequest = value;
            // Passes on a priority chosen while the bundle was still loading; the Priority setter
            // covers changes made after the request exists.
            if (value != null) value.Priority = (int)_loadPriority;
        }
    }

    public LoadPriority Priority
    {
        get => _loadPriority;
        set
        {
            _loadPriority = value;
            if (_assetBundleRequest != null) _assetBundleRequest.Priority = (int)value;
        }
    }

    public void AddCallback(Action<IAssetRef?, object?> callback, object? param) => _callbackList.Add(new AssetLoadCallbackData(callback, param));

    /// <summary>
    /// Take the task out of the loader's map first, as FailAssetTask does. Otherwise a callback
    /// asking for the same path could add to this list during the loop, and the enumeration would
    /// throw.
    /// </summary>
    public void ExecuteCallBack(IAssetRef? assetRef)
    {
        foreach (var cb in _callbackList) cb.Execute(assetRef);
        _callbackList.Clear();
    }

    public bool IsDone()
    {
        if (_assetBundleRequest == null) return false;
        if (_loadPriority == LoadPriority.Immediately)
        {
            // Relies on reading Asset to finish the load on the spot, so the value is dropped and
            // IsDone is not asked.
            _ = _assetBundleRequest.Asset;
            return true;
        }
        return _assetBundleRequest.IsDone;
    }

    /// <summary>Orders tasks by step, earlier steps first.</summary>
    public class AssetLoadTaskStepComparer : IComparer<BundleAssetLoadTask>
    {
        /// <summary>
        /// WaitingBundle against LoadingAsset gives 0 - 1 = -1 and sorts first. Neither argument
        /// may be null.
        /// </summary>
        public int Compare(BundleAssetLoadTask? x, BundleAssetLoadTask? y) => (int)x!.Step - (int)y!.Step;
    }
}
