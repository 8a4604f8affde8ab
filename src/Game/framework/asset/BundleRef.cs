/*
 * Holds an opened bundle together with its use count, the asset handles made from it and the
 * bundles it depends on. It may exist before its file is open, with SetAssetBundle filling it in
 * later. Retain and Release only move the count; at zero the handle reports to the collector,
 * which later calls UnloadBundle. Unloading releases the dependencies, which may then reach zero
 * themselves.
 */
using Engine;

namespace Vorn.Framework.Asset;

/// <summary>A loaded bundle: counted by asset handles, dependent bundles and scenes loaded from it.</summary>
public class BundleRef : IBundleRef
{
    private int _refcount;
    private readonly string _bundleName;
    private AssetBundle? _assetBundle;
    private readonly List<BundleAssetRef> _assetRefList = new(1);
    private List<BundleRef>? _depAssetList;
    private readonly IBundleCollector _collector;

    public BundleRef(string bundleName, IBundleCollector collector, int depCount) : this(bundleName, null, collector, depCount)
    {
    }

    public BundleRef(string bundleName, AssetBundle? bundle, IBundleCollector collector, int depCount)
    {
        _bundleName = bundleName;
        _assetBundle = bundle;
        _collector = collector;
        if (depCount > 0) _depAssetList = new List<BundleRef>(depCount);
        // Every new handle is checked once by the collector.
        _collector.OnRefCountToZero(this);
    }

    public int RefCount => _refcount;
    public string BundleName => _bundleName;
    public List<BundleAssetRef> AssetRefList => _assetRefList;
    internal AssetBundle? AssetBundle => _assetBundle;
    /// <summary>
    /// Empty rather than null when there is no list, so LoadBundle can test Count directly.
    /// </summary>
    internal IReadOnlyList<BundleRef> DepBundles => (IReadOnlyList<BundleRef>?)_depAssetList ?? Array.Empty<BundleRef>();

    public void Retain() => _refcount++;

    public void Release()
    {
        _refcount--;
        // Only queues the handle. A Retain before the next collection still saves the bundle,
        // because the collector checks the count again.
        if (_refcount == 0) _collector.OnRefCountToZero(this);
    }

    public void AddDepBundle(BundleRef bundleRef)
    {
        // Keeps the dependency loaded for as long as this bundle is; UnloadBundle gives the count
        // back.
        bundleRef.Retain();
        (_depAssetList ??= new List<BundleRef>()).Add(bundleRef);
    }

    public void SetAssetBundle(AssetBundle? bundle) => _assetBundle = bundle;

    /// <summary>
    /// An asset missing from the bundle is logged but still yields a handle, with a null
    /// AssetObject; only an exception returns null. The new handle starts at a count of 0.
    /// </summary>
    public BundleAssetRef? LoadAssetRef(string assetPath, string assetName, Type type)
    {
        try
        {
            var asset = _assetBundle?.LoadAsset(assetName, type);
            if (asset == null) Log.Error("BundleRef " + _bundleName + " not contains asset: " + assetName);
            var assetRef = new BundleAssetRef(assetPath, _bundleName, assetName, asset, this);
            _assetRefList.Add(assetRef);
            return assetRef;
        }
        catch (Exception e)
        {
            Log.Exception(e, "BundleRef " + _bundleName + " cannot load asset " + assetName);
            return null;
        }
    }

    public AssetBundleRequest? LoadAssetAsync(string assetName, Type type) => _assetBundle?.LoadAssetAsync(assetName, type);

    public void AddBundleAssetRef(BundleAssetRef bundleAssetRef) => _assetRefList.Add(bundleAssetRef);

    public void UnloadBundle()
    {
        if (_assetBundle != null)
        {
            _assetBundle.Unload(true);
            _assetBundle = null;
        }
        // The collector must walk AssetRefList before this call, as the list is empty afterwards.
        _assetRefList.Clear();
        if (_refcount != 0) Log.Warning("BundleRef :" + _bundleName + " UnloadBundle refcount not zero but " + _refcount);
        if (_depAssetList == null) return;
        foreach (var dep in _depAssetList) dep.Release();
        // Cleared so that a second unload cannot release the same dependencies again.
        _depAssetList.Clear();
    }
}
