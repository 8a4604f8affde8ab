using Engine;

namespace Vorn.Framework.Asset;

/// <summary>An asset loaded from a bundle. Each count it takes is also a count on its bundle.</summary>
public class BundleAssetRef : IAssetRef
{
    private readonly IBundleRef _bundleRef;
    private readonly string _bundleName;
    private readonly string _assetName;
    private readonly string _assetPath;
    private int _refCount;
    private EngineObject? _assetObject;

    public BundleAssetRef(string assetPath, string bundleName, string assetName, EngineObject? assetObject, IBundleRef bundleRef)
    {
        _assetPath = assetPath;
        _bundleName = bundleName;
        _assetName = assetName;
        _assetObject = assetObject;
        _bundleRef = bundleRef;
    }

    public IBundleRef BundleRef => _bundleRef;
    public string BundleName => _bundleName;
    public int RefCount => _refCount;
    public string AssetName => _assetName;
    public string AssetPath => _assetPath;

    public EngineObject? AssetObject
    {
        get => _assetObject;
        set => _assetObject = value;
    }

    public void Retain()
    {
        _refCount++;
        _bundleRef.Retain();
    }

    // An asset handle never unloads by itself: it goes when its bundle is collected.
    public void Release()
    {
        _refCount--;
        _bundleRef.Release();
    }
}
