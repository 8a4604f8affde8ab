/*
 * Collects bundles in two steps. Handles whose count reaches zero, and new ones, wait in a queue;
 * a collection first picks those still at zero, up to the limit, then drops them and their assets
 * from the loader's caches and unloads them. Unloading can queue dependencies, which are left for
 * the next call.
 */
using Engine;

namespace Vorn.Framework.Asset;

/// <summary>Unloads cached bundles that nobody holds any more, at most a set number per frame.</summary>
public class DefaultBundleCollector : IBundleCollector
{
    private readonly DefaultBundleCollectorSetting _setting;
    private readonly List<BundleRef> _gcList = new(128);
    private readonly Queue<BundleRef> _toCheckQueue = new(512);

    public DefaultBundleCollector(DefaultBundleCollectorSetting setting) => _setting = setting;

    internal int QueuedCount => _toCheckQueue.Count;

    public void OnRefCountToZero(BundleRef bundleRef) => _toCheckQueue.Enqueue(bundleRef);

    public void Collect(Dictionary<string, BundleRef> cachedBundleDict, Dictionary<string, BundleAssetRef> cachedAssetDict)
        => CollectInteral(cachedBundleDict, cachedAssetDict, _setting.maxGcNumPerFrame);

    /// <summary>
    /// Lifts the limit but still makes a single pass: if A holds B and B holds C, with no other
    /// holders, clearing them takes three calls.
    /// </summary>
    public void CollectAll(Dictionary<string, BundleRef> cachedBundleDict, Dictionary<string, BundleAssetRef> cachedAssetDict)
        => CollectInteral(cachedBundleDict, cachedAssetDict, int.MaxValue);

    private void CollectInteral(Dictionary<string, BundleRef> cachedBundleDict, Dictionary<string, BundleAssetRef> cachedAssetDict, int maxCollect)
    {
        if (_toCheckQueue.Count == 0) return;
        _gcList.Clear();
        while (_toCheckQueue.Count > 0)
        {
            var handle = _toCheckQueue.Dequeue();
            // The handle may have been retained since it was queued. Dropping it here loses
            // nothing, as it is queued again when its count next falls to zero.
            if (handle.RefCount != 0) continue;
            _gcList.Add(handle);
            // With a limit of 2 and five unheld handles, two are taken and three stay queued. A
            // handle skipped below as not cached still uses up a place.
            if (maxCollect > 0 && _gcList.Count >= maxCollect) break;
        }
        foreach (var handle in _gcList)
        {
            // A handle still loading, or already unloaded by an earlier entry or the scene flow, is not cached.
            if (!cachedBundleDict.TryGetValue(handle.BundleName, out var cached) || !ReferenceEquals(cached, handle)) continue;
            Log.Info("DefaultBundleGcStrategy unload bundle: " + handle.BundleName);
            cachedBundleDict.Remove(handle.BundleName);
            // Must come before UnloadBundle, which empties this list; the cache would otherwise
            // keep handing out assets of an unloaded bundle.
            foreach (var assetRef in handle.AssetRefList)
            {
                Log.Info("unload asset: " + assetRef.AssetPath);
                cachedAssetDict.Remove(assetRef.AssetPath);
            }
            handle.UnloadBundle();
        }
        _gcList.Clear();
    }
}
