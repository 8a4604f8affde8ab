/*
 * Checks the bundle layer and what is built on it: the collector that unloads unheld bundles, the
 * reference counts linking assets, bundles and dependencies, the per-frame callbacks of VornCore,
 * developer-mode loading and atlas lookup. The collector tests build bundle references by hand and
 * need no host, while the others start a host or a game in a field and dispose it after each test.
 * Singletons such as VornCore.Instance are process-wide, so the classes share one xUnit
 * collection, which keeps them from running in parallel with each other.
 */
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Vorn.Core;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

[Collection("Global")]
public sealed class CollectorTests
{
    /// <summary>
    /// Ignores each call, so a count can fall to zero without unloading anything and the test can
    /// read the bare numbers.
    /// </summary>
    private sealed class NullCollector : IBundleCollector
    {
        public void Collect(Dictionary<string, BundleRef> b, Dictionary<string, BundleAssetRef> a) { }
        public void CollectAll(Dictionary<string, BundleRef> b, Dictionary<string, BundleAssetRef> a) { }
        public void OnRefCountToZero(BundleRef bundleRef) { }
    }

    /// <summary>
    /// With five bundles, -1 sets no limit and one pass removes them all; a limit of 2 removes 2, 2
    /// and then the 1 left.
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
        // The cap of five passes ends the loop even when a pass removes nothing; the counts then
        // differ and the test fails rather than hangs.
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
        // The count goes to 1 and back to 0, which reports the bundle to the collector, while it
        // also lies in the cached dictionary; both routes must lead to one unload.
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
        asset.Release();
        // The dependency's count does not follow the asset's: it stays 1 after the release and
        // drops when the dependant itself is unloaded.
        Assert.Equal((0, 0, 1), (asset.RefCount, bundle.RefCount, dep.RefCount));
        bundle.UnloadBundle();
        Assert.Equal(0, dep.RefCount);
    }
}

[Collection("Global")]
public sealed class VornCoreTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private int _calls;

    public void Dispose() => _host.Dispose();

    private void Tick() => _calls++;

    [Fact]
    public void A_callback_registers_once_per_list_and_runs_every_frame()
    {
        var core = VornCore.Instance;
        core.RegisterUpdate(Tick);
        core.RegisterLateUpdate(Tick);

        Assert.Throws<RepeatedRegisterException>(() => core.RegisterUpdate(Tick));
        core.UnRegisterUpdate(() => { });
        _host.Step();

        // One frame gives one update and one late update; a second accepted registration would
        // make it 3.
        Assert.Equal(2, _calls);
        Assert.Same(SceneRegistry.PersistentScene, GameObject.Find("VornCore")!.Scene);
        Assert.Same(core, VornCore.Instance);
    }
}

[Collection("Global")]
public sealed class DevelopmentModeTests : IDisposable
{
    private readonly GameFixture _game = GameFixture.Create(developMode: true);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Development_mode_reads_the_content_folder_on_the_next_frame()
    {
        Assert.True(_game.Host.StepUntil(() => _game.Game.isFrameInitDone, 30));
        using var log = Log.Capture();
        var got = new List<string>();
        Sprite? carrot = null;

        GameManager.ResourceModule.LoadBundleAsset<Sprite>("Art/food/carrot", s => { carrot = s; got.Add("carrot"); });
        GameManager.ResourceModule.LoadBundleAsset<Sprite>("Art/food/no_such", s => got.Add(s == null ? "none" : "?"));
        Assert.Empty(got);
        _game.Host.StepFrames(2);

        Assert.Equal(new[] { "carrot", "none" }, got);
        Assert.Equal(128, carrot!.Texture.Width);
        Assert.Contains("LoadBundleAsset error : 'Art/food/no_such'", log.Errors);
        Assert.Null(AssetManager.Loader);
    }
}

[Collection("Global")]
public sealed class AtlasManagerTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sprites_come_from_the_built_atlas_and_misses_are_reported_as_specified()
    {
        using var log = Log.Capture();
        var atlas = new AtlasManager();

        // This must stay the first lookup: the same miss is silent here and logged once a sprite
        // of the atlas has been found.
        Assert.Null(atlas.GetAtlasSprite("food", "unicorn"));
        Assert.Empty(log.Errors);
        Assert.Equal("carrot", atlas.GetAtlasSprite("food", "carrot")!.Name);
        Assert.Null(atlas.GetAtlasSprite("food", "unicorn"));
        Assert.Contains("图片资源不存在。atlasName : food, spriteName : unicorn", log.Errors);
        Assert.Same(atlas.GetAtlasSprite("food", "carrot")!.Texture, atlas.GetAtlasSprite("food", "bread")!.Texture);

        Assert.Null(atlas.GetAtlasSprite("nowhere", "x"));
        Assert.Null(atlas.GetAtlasSprite("nowhere", "x"));
        // A missing atlas is reported at each request, so two lookups give two messages.
        Assert.Equal(2, log.Errors.Count(e => e == "图集不存在。atlasName ： nowhere"));
    }
}
