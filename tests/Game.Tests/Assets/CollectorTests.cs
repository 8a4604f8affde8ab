/*
 * Checks bundle collection and reference counting on handles built by hand, with no files, host or
 * frames. A collector's Collect takes unheld bundles out of the cache dictionary it is given. The
 * first two tests drive DefaultBundleCollector; the last uses a collector that does nothing, so
 * that only the counts move.
 */
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Vorn.Core;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

public sealed class CollectorTests
{
    private sealed class NullCollector : IBundleCollector
    {
        public void Collect(Dictionary<string, BundleRef> b, Dictionary<string, BundleAssetRef> a) { }
        public void CollectAll(Dictionary<string, BundleRef> b, Dictionary<string, BundleAssetRef> a) { }
        public void OnRefCountToZero(BundleRef bundleRef) { }
    }

    /// <summary>
    /// A limit of -1 means no limit, so one pass clears all five; a limit of 2 takes 2, 2 and then
    /// the last 1.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 5 })]
    [InlineData(2, new[] { 2, 2, 1 })]
    public void Unheld_cached_bundles_go_within_the_per_frame_limit(int limit, int[] perPass)
    {
        using var log = Log.Capture();
        var gc = new DefaultBundleCollector(new DefaultBundleCollectorSetting { maxGcNumPerFrame = limit });
        var cached = Enumerable.Range(0, 5).Select(i => new BundleRef("b" + i, gc, 0)).ToDictionary(b => b.BundleName);
        var assets = new Dictionary<string, BundleAssetRef>();

        var counts = new List<int>();
        // Stopping after five passes makes a collector that frees nothing fail the comparison
        // instead of looping forever.
        while (cached.Count > 0 && counts.Count < 5)
        {
            int before = cached.Count;
            gc.Collect(cached, assets);
            counts.Add(before - cached.Count);
        }

        Assert.Equal(perPass, counts);
        Assert.Equal(5, log.Entries.Count(e => e.Message.StartsWith("DefaultBundleGcStrategy unload bundle: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_retained_or_twice_queued_bundle_is_unloaded_at_most_once()
    {
        var gc = new DefaultBundleCollector(new DefaultBundleCollectorSetting());
        var held = new BundleRef("held", gc, 0);
        var twice = new BundleRef("twice", gc, 0);
        // Its count goes to 1 and back to 0, so the collector can meet it both through that notice
        // and through the cache; the log must still show one unload.
        twice.Retain();
        twice.Release();
        held.Retain();
        var cached = new Dictionary<string, BundleRef> { ["held"] = held, ["twice"] = twice };
        using var log = Log.Capture();

        gc.Collect(cached, new Dictionary<string, BundleAssetRef>());

        Assert.Equal(new[] { "held" }, cached.Keys);
        Assert.Single(log.Entries, e => e.Message == "DefaultBundleGcStrategy unload bundle: twice");
    }

    [Fact]
    public void Asset_handles_count_on_their_bundle_and_a_dependency_is_held_by_its_dependant()
    {
        var gc = new NullCollector();
        var dep = new BundleRef("dep", gc, 0);
        var bundle = new BundleRef("main", gc, 1);
        bundle.AddDepBundle(dep);
        var asset = new BundleAssetRef("A", "main", "A", null, bundle);

        asset.Retain();
        Assert.Equal((1, 1, 1), (asset.RefCount, bundle.RefCount, dep.RefCount));
        // Releasing the asset drops main to 0 but leaves dep at 1: a dependency is let go when its
        // dependant unloads, not when the dependant's count reaches zero.
        asset.Release();
        Assert.Equal((0, 0, 1), (asset.RefCount, bundle.RefCount, dep.RefCount));
        bundle.UnloadBundle();
        Assert.Equal(0, dep.RefCount);
    }
}
