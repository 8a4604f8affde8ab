using Engine;

namespace Vorn.Framework.Asset;

/// <summary>A reference-counted handle of a loaded asset.</summary>
public interface IAssetRef
{
    void Retain();
    void Release();
    int RefCount { get; }
    EngineObject? AssetObject { get; }
    string AssetName { get; }
    string AssetPath { get; }
}

/// <summary>A reference-counted handle of a loaded bundle.</summary>
public interface IBundleRef
{
    void Retain();
    void Release();
    string BundleName { get; }
}

/// <summary>Decides which bundles that nobody holds are unloaded, and when.</summary>
public interface IBundleCollector
{
    void Collect(Dictionary<string, BundleRef> cachedBundleDict, Dictionary<string, BundleAssetRef> cachedAssetDict);
    void CollectAll(Dictionary<string, BundleRef> cachedBundleDict, Dictionary<string, BundleAssetRef> cachedAssetDict);
    void OnRefCountToZero(BundleRef bundleRef);
}
