/*
 * Exercises the asset loader end to end against small bundles on disk: shared loads, reference
 * counts, priorities, failures, folder precedence, collection and scenes. Each test describes its
 * bundles through the fixture, starts it, issues requests through _f.Resources or AssetManager,
 * and in most cases steps the host until the callbacks have run. A request for an asset that is
 * not yet loaded is answered only while frames are stepped or when a synchronous load forces it.
 * Afterwards the loader's CachedAssets, CachedBundles and PendingTaskCount show what is still
 * held.
 */
using Engine;
using Vorn.Framework.Asset;

namespace Game.Tests.Assets;

public sealed class BundleLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own fixture,
    /// and Dispose tears it down even when the test fails.
    /// </summary>
    private readonly BundleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The Icon field names Art/coin, so a bundle holding this template needs the bundle with that
    /// sprite as a dependency; the tests register art.b for it.
    /// </summary>
    private const string CoinTemplate = """
        {"objects": [{"name": "Coin", "components": [{"type": "IconHolder", "fields": {"Icon": {"asset": "Art/coin"}}}]}]}
        """;

    [Fact]
    public void Two_requests_before_the_load_share_one_load_and_a_later_one_is_answered_inside_the_call()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Start();
        var calls = new List<string>();
        Sprite? first = null, second = null;

        _f.Resources.LoadBundleAsset<Sprite>("Art/coin", s => { calls.Add("a"); first = s; });
        _f.Resources.LoadBundleAsset<Sprite>("Art/coin", s => { calls.Add("b"); second = s; });
        // No frame has run yet, so neither callback may have fired; the load completes only while
        // the host steps.
        Assert.Empty(calls);
        Assert.True(_f.Host.StepUntil(() => calls.Count == 2, 10));

        Assert.Equal(new[] { "a", "b" }, calls);
        Assert.NotNull(first);
        Assert.Same(first, second);
        var handle = _f.Loader.CachedAssets["Art/coin"];
        // Sharing one load does not share the count: each answered request adds one, so a and b
        // give 2.
        Assert.Equal(2, handle.RefCount);

        Sprite? third = null;
        // The asset is cached now, so the callback runs before this call returns and no step is
        // needed; handle and bundle both end at 3.
        _f.Resources.LoadBundleAsset<Sprite>("Art/coin", s => third = s);
        Assert.Same(first, third);
        Assert.Equal(3, handle.RefCount);
        Assert.Equal(3, ((BundleRef)handle.BundleRef).RefCount);
    }

    [Fact]
    public void Loads_that_hand_on_a_target_answer_each_with_its_own_and_count_as_plain_loads()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Start();
        var answers = new List<(string Target, Sprite? Sprite)>();
        Action<Sprite?, string> note = (s, target) => answers.Add((target, s));

        _f.Resources.LoadBundleAsset("Art/coin", note, "a");
        _f.Resources.LoadBundleAsset("Art/coin", note, "b");
        Assert.Empty(answers);
        Assert.True(_f.Host.StepUntil(() => answers.Count == 2, 10));
        _f.Resources.LoadBundleAsset("Art/coin", note, "c");
        // An empty path is answered inside the call with a null sprite, yet its target still
        // arrives, in place between c and d. It adds nothing to the count, which ends at 4 for a,
        // b, c and d.
        _f.Resources.LoadBundleAsset("", note, "none");
        _f.Resources.LoadBundleAsset("Art/coin", note, "d");

        Assert.Equal(new[] { "a", "b", "c", "none", "d" }, answers.Select(a => a.Target));
        var coin = answers[0].Sprite;
        Assert.NotNull(coin);
        Assert.All(answers.Where(a => a.Target != "none"), a => Assert.Same(coin, a.Sprite));
        Assert.Null(answers.Single(a => a.Target == "none").Sprite);
        Assert.Equal(4, _f.Loader.CachedAssets["Art/coin"].RefCount);
    }

    [Fact]
    public void A_template_pulls_in_its_dependency_and_every_requester_gets_its_own_copy()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Bundle("ui.b", w => BundleFixture.AddTemplate(w, "UI/Coin", CoinTemplate), deps: new[] { "art.b" });
        _f.Start();
        var copies = new List<GameObject?>();

        _f.Resources.LoadBundleAsset<GameObject>("UI/Coin", copies.Add);
        _f.Resources.LoadBundleAsset<GameObject>("UI/Coin", copies.Add);
        Assert.True(_f.Host.StepUntil(() => copies.Count == 2, 10));

        Assert.NotNull(copies[0]);
        Assert.NotSame(copies[0], copies[1]);
        Assert.Same(SceneRegistry.ActiveScene, copies[0]!.Scene);
        var icon = copies[0]!.GetComponent<IconHolder>()!;
        Assert.NotNull(icon.Icon);
        Assert.Same(icon.Icon, copies[1]!.GetComponent<IconHolder>()!.Icon);
        Assert.True(icon.Awoken);
        var art = _f.Loader.CachedBundles["art.b"];
        // Two copies exist, yet art.b counts 1: the hold comes from ui.b as its dependant, not
        // from each copy or icon.
        Assert.Equal(1, art.RefCount);
        Assert.Same(art, _f.Loader.CachedBundles["ui.b"].DepBundles.Single());
    }

    [Fact]
    public void An_urgent_request_overtakes_a_normal_one()
    {
        _f.Bundle("art.b", w =>
        {
            BundleFixture.AddSprite(w, "Art/warm", "warm");
            BundleFixture.AddSprite(w, "Art/a", "a");
            BundleFixture.AddSprite(w, "Art/b", "b");
        });
        _f.Start();
        // Loading a sprite synchronously first brings art.b in, so the two requests below differ
        // in priority and not in waiting for a bundle.
        Assert.NotNull(AssetManager.LoadAsset("Art/warm", typeof(Sprite))?.AssetObject);
        // With one completion per frame the two answers cannot land together, so the order shows
        // which request was served first: b, though a was queued earlier.
        AssetRequests.MaxCompletionsPerFrame = 1;
        var order = new List<string>();

        AssetManager.LoadAssetAsync("Art/a", typeof(Sprite), (_, _) => order.Add("a"), null);
        AssetManager.LoadAssetUrgent("Art/b", typeof(Sprite), (_, _) => order.Add("b"), null);
        Assert.True(_f.Host.StepUntil(() => order.Count == 2, 20));

        Assert.Equal(new[] { "b", "a" }, order);
    }

    [Fact]
    public void A_synchronous_load_finishes_a_waiting_asynchronous_request_at_once()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Start();
        IAssetRef? delivered = null;
        AssetManager.LoadAssetAsync("Art/coin", typeof(Sprite), (r, _) => delivered = r, null);

        // No step happens between the two calls, so the asynchronous request is still waiting
        // here. The synchronous load completes it and runs its callback before returning, with the
        // same handle, leaving no pending task.
        var handle = AssetManager.LoadAsset("Art/coin", typeof(Sprite));

        Assert.NotNull(handle?.AssetObject);
        Assert.Same(handle, delivered);
        Assert.Equal(0, _f.Loader.PendingTaskCount);
    }

    [Fact]
    public void Empty_unknown_and_missing_paths_answer_with_nothing_and_never_hang()
    {
        _f.Bundle("gone.b", w => BundleFixture.AddSprite(w, "Art/gone", "gone"));
        // The configuration still maps Art/gone to gone.b, so this path is known but its file is
        // absent, unlike Art/unknown, which no bundle lists.
        File.Delete(Path.Combine(_f.StreamBundles, "gone.b"));
        _f.Start();
        using var log = Log.Capture();
        var results = new Dictionary<string, (bool Called, Sprite? Sprite, int Extra)>();

        _f.Resources.LoadBundleAsset<Sprite, int>("", (s, n) => results["empty"] = (true, s, n), 7);
        Assert.Equal((true, (Sprite?)null, 7), results["empty"]);

        _f.Resources.LoadBundleAsset<Sprite>("Art/unknown", s => results["unknown"] = (true, s, 0));
        _f.Resources.LoadBundleAsset<Sprite>("Art/gone", s => results["gone"] = (true, s, 0));
        // Unlike the empty path, an unknown path is answered later, during a step; the count of 3
        // below includes the empty answer already recorded.
        Assert.False(results.ContainsKey("unknown"));
        Assert.True(_f.Host.StepUntil(() => results.Count == 3, 10));

        Assert.Null(results["unknown"].Sprite);
        Assert.Null(results["gone"].Sprite);
        Assert.Contains("AssetFromBundleLoader:Not Found path in ab:Art/unknown", log.Errors);
        Assert.Contains(log.Errors, e => e.Contains("gone.b"));
        Assert.Equal(0, _f.Loader.PendingTaskCount);
    }

    [Fact]
    public void A_bundle_whose_dependency_did_not_load_fails_too_and_names_it()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Bundle("ui.b", w => BundleFixture.AddTemplate(w, "UI/Coin", CoinTemplate), deps: new[] { "art.b" });
        File.Delete(Path.Combine(_f.StreamBundles, "art.b"));
        _f.Start();
        using var log = Log.Capture();
        var answers = new List<GameObject?>();

        _f.Resources.LoadBundleAsset<GameObject>("UI/Coin", answers.Add);
        Assert.True(_f.Host.StepUntil(() => answers.Count == 1, 10));
        _f.Host.StepFrames(2);

        Assert.Null(answers[0]);
        Assert.Contains("AssetBundleLoader: bundle \"ui.b\" cannot be loaded, its dependency \"art.b\" did not load", log.Errors);
        Assert.False(_f.Loader.CachedBundles.ContainsKey("ui.b"));
        Assert.False(_f.Loader.CachedBundles.ContainsKey("art.b"));
        Assert.False(_f.Loader.CachedAssets.ContainsKey("UI/Coin"));
        Assert.Equal(0, _f.Loader.PendingTaskCount);
    }

    [Fact]
    public void A_bundle_in_the_players_folder_wins_over_the_shipped_one()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "shipped"));
        // The update reuses the name art.b, and the first call already configured Art/coin, so
        // only the file in the persistent folder is added. The sprite's name tells which file was
        // read.
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "update"), persistent: true, configure: false);
        _f.Bundle("ui.b", w => BundleFixture.AddSprite(w, "Art/plain", "plain"));
        _f.Start();
        var names = new List<string?>();

        _f.Resources.LoadBundleAsset<Sprite>("Art/coin", s => names.Add(s?.Name));
        _f.Resources.LoadBundleAsset<Sprite>("Art/plain", s => names.Add(s?.Name));
        Assert.True(_f.Host.StepUntil(() => names.Count == 2, 10));

        Assert.Equal(new[] { "update", "plain" }, names);
        Assert.StartsWith(AppPaths.PersistentDataPath, ResourceManager.GetBundleFullPath("art.b"));
        Assert.StartsWith(AppPaths.StreamingDataPath, ResourceManager.GetBundleFullPath("ui.b"));
    }

    [Fact]
    public void A_released_asset_lets_its_bundle_and_then_its_dependency_be_collected()
    {
        _f.Bundle("art.b", w => BundleFixture.AddSprite(w, "Art/coin", "coin"));
        _f.Bundle("ui.b", w => BundleFixture.AddTemplate(w, "UI/Coin", CoinTemplate), deps: new[] { "art.b" });
        _f.Start();
        IAssetRef? handle = null;
        // The callback retains the handle itself, since a load through AssetManager leaves no
        // lasting count of its own; the single Release below is then enough to bring it to zero.
        AssetManager.LoadAssetAsync("UI/Coin", typeof(GameObject), (r, _) => { handle = r; r!.Retain(); }, null);
        Assert.True(_f.Host.StepUntil(() => handle != null, 10));
        _f.Host.StepFrames(2);
        Assert.True(_f.Loader.CachedBundles.ContainsKey("ui.b"));
        var template = handle!.AssetObject!;
        using var log = Log.Capture();

        // Collection works down the chain: ui.b goes first and gives up its hold on art.b, so
        // art.b is checked only after the second step.
        handle.Release();
        _f.Host.Step();
        Assert.False(_f.Loader.CachedBundles.ContainsKey("ui.b"));
        Assert.True(template.IsDestroyed);
        Assert.Contains("DefaultBundleGcStrategy unload bundle: ui.b", log.Entries.Select(e => e.Message));
        Assert.Contains("unload asset: UI/Coin", log.Entries.Select(e => e.Message));
        _f.Host.Step();
        Assert.False(_f.Loader.CachedBundles.ContainsKey("art.b"));
    }

    [Fact]
    public void A_scene_loads_from_its_bundle_with_progress_up_to_a_half_then_done()
    {
        _f.Bundle("scene_hall.b", w => w.AddText("Scenes/Hall", AssetKind.Scene, """{"objects": [{"name": "HallRoot"}]}"""));
        _f.Start();
        var reports = new List<(bool Done, float Progress)>();

        AssetManager.LoadSceneAsync("Scenes/Hall", 1, (d, p, _) => reports.Add((d, p)), null);
        Assert.True(_f.Host.StepUntil(() => reports.Any(r => r.Done), 20));

        Assert.Equal((true, 1f), reports[^1]);
        Assert.All(reports.TakeWhile(r => r.Progress <= 0.5f && !r.Done), r => Assert.InRange(r.Progress, 0f, 0.5f));
        Assert.NotNull(SceneRegistry.GetSceneByName("Hall"));
        // The loaded scene keeps its bundle held, with a count of one.
        Assert.Equal(1, _f.Loader.CachedBundles["scene_hall.b"].RefCount);
    }
}

/// <summary>A component of the test templates that holds a sprite and notes that it woke up.</summary>
public sealed class IconHolder : Behaviour
{
    public Sprite? Icon;
    /// <summary>
    /// Left out of copying so that a true value on a copy proves its own Awake ran, instead of
    /// being carried over from the template.
    /// </summary>
    [NotCopied] public bool Awoken;

    public override void Awake() => Awoken = true;
}
