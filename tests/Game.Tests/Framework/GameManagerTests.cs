/*
 * Runs the whole game on a headless host through GameFixture and checks start-up, the order and
 * timing of manager ticks, clean-up on scene change and what is shown when start-up fails. Create
 * builds the entry object and CreateWith registers managers ahead of the standard ones; in both
 * cases start-up waits for the first Step. Probe managers write to the shared
 * ProbeManagerBase.Journal, which tests clear just before the stretch they compare. Bundle mode is
 * tried over a temporary data folder, and a counting store measures how often a new game writes.
 */
using Engine;

namespace Game.Tests.Framework;

public sealed class GameManagerTests
{
    /// <summary>
    /// The order in which the managers are created, which is also their order as children of the
    /// root. Adding, removing or moving a manager means changing this list.
    /// </summary>
    private static readonly string[] ManagerOrder =
    {
        "ResourceManager", "UIManager", "CameraManager", "ScenesManager", "SettingManager", "TimeManager",
        "AudioManager", "EventManager", "MainWorldMapItemManager", "MainWorldFloatItemManager", "ObjectPool",
        "OrderManager", "StageManager", "OrderTaskManager", "TaskManager", "AchievementManager", "AdsManager",
    };

    /// <summary>
    /// Direct children only, in sibling order.
    /// </summary>
    private static string[] ChildNames(GameObject go)
        => Enumerable.Range(0, go.Transform.ChildCount).Select(i => go.Transform.GetChild(i).GameObject.Name).ToArray();

    [Fact]
    public void Start_up_puts_each_manager_on_a_child_named_after_its_type_in_the_fixed_order()
    {
        using var game = GameFixture.Create();
        game.Host.Step();

        var root = game.Game.GameObject;
        Assert.Equal("GameManager", root.Name);
        Assert.Same(SceneRegistry.PersistentScene, root.Scene);
        // The light is not a manager, so it is appended here: 17 managers and then UILight, 18
        // children.
        Assert.Equal(ManagerOrder.Append("UILight"), ChildNames(root));
        for (var i = 0; i < ManagerOrder.Length; i++)
        {
            // Asking for the base class finds whichever manager sits on the child; its concrete
            // type must then match the name.
            var manager = root.Transform.GetChild(i).GameObject.GetComponent<BaseManager>();
            Assert.Equal(ManagerOrder[i], manager!.GetType().Name);
        }
        Assert.Same(root.Transform.Find("TimeManager")!.GameObject.GetComponent<TimeManager>(), GameManager.timeModule);
        // Asking for a manager that exists must return it. The child count checked next shows that
        // no second one was made.
        Assert.Same(GameManager.eventModule, GameManager.GetManager<EventManager>(true));
        Assert.Equal(ManagerOrder.Length + 1, root.Transform.ChildCount);
        var light = GameManager.UILight!;
        Assert.Same(root.Transform.Find("UILight")!.GameObject, light.GameObject);
        // The mask 544 is 512 + 32, bits 9 and 5, which are the layer numbers of UIModel and UI.
        Assert.Equal((LightType.Directional, 1.4f, 544), (light.Type, light.Intensity, light.CullingMask));
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(Application.NeverSleep);
    }

    [Fact]
    public void In_development_mode_start_up_ends_before_the_first_frame_update_ticks_the_managers()
    {
        ProbeManagerBase.Journal.Clear();
        using var game = GameFixture.Create();
        // Registered before the first frame, yet nothing is started: start-up waits for Step.
        var last = GameManager.GetManager<LastProbe>(true);
        Assert.False(game.Game.isFrameInitDone);

        game.Host.Step();

        Assert.True(game.Game.isFrameInitDone);
        Assert.Null(game.Game.StartUpFailure);
        // One Step yields both entries, so start-up finished early enough for the same frame to
        // tick.
        Assert.Equal(new[] { "LastProbe.StartLogic", "LastProbe.Tick" }, ProbeManagerBase.Journal);
    }

    // Start-up ends frames before the login form has loaded: the plain screen covers those frames too,
    // so the window never shows an empty picture between the two, and it does not come back later.
    [Fact]
    public void The_plain_start_screen_shows_on_every_frame_until_the_login_form_and_never_after()
    {
        using var game = GameFixture.Create();
        var start = GameObject.Find("GameStart")!.GetComponent<GameStart>()!;
        // One row a frame, so the rule is checked on each frame and not just at the end.
        var frames = new List<(bool InitDone, bool Login, bool Plain)>();
        // Stops with the frame that first shows the login form; the limit of 600 keeps a form that
        // never loads from hanging the test.
        for (int i = 0; i < 600 && !UIManager.IsShow(UIDefine.LoginForm); i++)
        {
            game.Host.Step();
            frames.Add((game.Game.isFrameInitDone, UIManager.IsShow(UIDefine.LoginForm), start.PlainScreenUp()));
        }
        // Proves that the run contained the gap between the end of start-up and the login form;
        // without such a frame the next check would say nothing about it.
        Assert.Contains(frames, f => f.InitDone && !f.Login);
        // Exactly one of the two is up on each frame: the plain screen or the login form.
        Assert.All(frames, f => Assert.Equal(!f.Login, f.Plain));

        UIManager.LoadingFormLogic!.onDealLoadForm(LoadShowType.Original, true);
        // With the login form gone again, a plain screen that merely followed the form's absence
        // would return.
        UIManager.ClosUIByID(UIDefine.LoginForm);
        game.Host.Step();
        Assert.False(UIManager.IsShow(UIDefine.LoginForm));
        Assert.False(start.PlainScreenUp());
    }

    private sealed class UpdateProbe : Behaviour
    {
        /// <summary>
        /// Writes to the same journal as the probes, so the order between behaviours and managers
        /// can be read from one list.
        /// </summary>
        public override void Update() => ProbeManagerBase.Journal.Add("behaviour update");
    }

    [Fact]
    public void The_managers_tick_at_the_frames_manager_slot_after_the_updates_of_behaviours_made_later()
    {
        ProbeManagerBase.Journal.Clear();
        using var game = GameFixture.Create();
        GameManager.GetManager<LastProbe>(true);
        // Start-up is over before the behaviour and the callback are added. If registration order
        // decided, the manager would tick ahead of the behaviour.
        game.Host.Step();
        new GameObject("Later").AddComponent<UpdateProbe>();
        Vorn.Core.VornCore.Instance.RegisterUpdate(() => ProbeManagerBase.Journal.Add("framework update"));
        // Gives the newcomers one frame to settle in; its records are dropped so that just the
        // next frame is compared.
        game.Host.Step();
        ProbeManagerBase.Journal.Clear();
        FrameSchedule.SlotStarting = slot =>
        {
            // Marks the three slots under test. Other slots are left out because they would add
            // entries to the expected list.
            if (slot is FrameSlot.Updates or FrameSlot.ManagerTicks or FrameSlot.FrameworkUpdates) ProbeManagerBase.Journal.Add("[" + slot + "]");
        };

        game.Host.Step();

        // Taken off before the assertion, so a failed comparison does not leave the static hook
        // set.
        FrameSchedule.SlotStarting = null;
        Assert.Equal(new[] { "[Updates]", "behaviour update", "[ManagerTicks]", "LastProbe.Tick", "[FrameworkUpdates]", "framework update" }, ProbeManagerBase.Journal);
    }

    // Bundle mode over a read-only data folder that holds only what the test writes into it.
    private static void InBareDataFolder(Action<string> writeBundles, Action test)
    {
        // Remembered because the path is static; the finally block puts it back even when the test
        // throws.
        var shipped = AppPaths.StreamingDataPath;
        // The Guid gives each run its own folder, so tests cannot see each other's bundles.
        var bare = Path.Combine(Path.GetTempPath(), "tilewood-nodata-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(bare);
        AppPaths.StreamingDataPath = bare;
        try
        {
            // Only the outer folder exists at this point. A callback that writes files by hand
            // must create the bundle folder itself.
            writeBundles(Path.Combine(bare, "AssetData", "Bundle"));
            test();
        }
        finally
        {
            // The path is restored before the deletion, so trouble with the folder cannot leave
            // the game pointed at it. An IOException merely leaves the folder behind in the
            // temporary directory.
            AppPaths.StreamingDataPath = shipped;
            try { Directory.Delete(bare, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// An empty manifest is written but no AssetBundleConfig.xml. The missing configuration is
    /// logged as an error and start-up goes on, whereas a missing manifest would stop it.
    /// </summary>
    [Fact]
    public void Without_a_bundle_configuration_bundle_mode_starts_with_an_empty_bundle_map()
        => InBareDataFolder(
            bundles => BundleWriter.SaveManifest(Path.Combine(bundles, "Bundle"), new AssetBundleManifest(new Dictionary<string, string[]>())),
            () =>
            {
                using var log = Log.Capture();
                using var game = GameFixture.Create(developMode: false);

                // Steps up to a limit instead of once, so the test does not depend on bundle mode
                // finishing in its first frame.
                Assert.True(game.Host.StepUntil(() => game.Game.isFrameInitDone, 10));

                Assert.Empty(AssetBundleData.m_ABPathDic!);
                Assert.Contains(log.Errors, e => e.Contains("AssetBundleConfig.xml"));
            });

    // No bundle could ever load without the manifest: start-up stops on its failure screen instead of a window without forms.
    [Theory]
    [InlineData(false, "the bundle manifest is missing or unreadable")]
    [InlineData(true, "the bundle manifest is missing or unreadable")]
    public void A_missing_or_unreadable_bundle_manifest_stops_start_up_with_the_failure_shown(bool garbled, string failure)
        => InBareDataFolder(
            bundles =>
            {
                // The first case leaves even the folder absent; the second puts plain text where
                // the manifest is expected. Both must end in the same failure.
                if (!garbled) return;
                Directory.CreateDirectory(bundles);
                File.WriteAllText(Path.Combine(bundles, "Bundle"), "not a bundle");
            },
            () =>
            {
                using var log = Log.Capture();
                using var game = GameFixture.Create(developMode: false);

                // Several frames, to show that start-up stays stopped and does not finish later.
                game.Host.StepFrames(10);

                Assert.False(game.Game.isFrameInitDone);
                // The failure names the step that broke as well as the reason, and the screen
                // shows the reason too.
                Assert.Contains("ResourceManager.LoadManifest", game.Game.StartUpFailure);
                Assert.Contains(failure, game.Game.StartUpFailure);
                Assert.Contains(failure, StartUpErrorScreen.Text);
                // Compares a whole log entry, so the game's message must match character for
                // character. It says that the AssetBundles have not been built.
                Assert.Contains("看到这个报错时，说明没有打AssetBundle!!!!!!", log.Errors);
            });

    [Fact]
    public void The_first_bundle_configuration_entry_for_an_asset_wins()
    {
        AssetBundleData.InitData();
        var config = new AssetBundleConfig();
        config.ABList.Add(new ABBase { AssetName = "UI/Shop", BundleName = "first" });
        // A repeated asset name is neither an error nor an overwrite: "first" stays, and the
        // UI/Bag entry after it is still read.
        config.ABList.Add(new ABBase { AssetName = "UI/Shop", BundleName = "second" });
        config.ABList.Add(new ABBase { AssetName = "UI/Bag", BundleName = "bag" });

        GameManager.FillBundlePathMap(config);

        Assert.Equal("first", AssetBundleData.m_ABPathDic!["UI/Shop"]);
        Assert.Equal("bag", AssetBundleData.m_ABPathDic["UI/Bag"]);
    }

    [Fact]
    public void Managers_are_ticked_in_registry_order_and_the_ones_before_the_time_manager_see_the_previous_frame()
    {
        ProbeManagerBase.Journal.Clear();
        FirstProbe? first = null;
        // Registered ahead of the standard managers, so it becomes child 0 and ticks before the
        // time manager.
        using var game = GameFixture.CreateWith(_ => first = GameManager.GetManager<FirstProbe>(true));
        game.Host.Step(1 / 60f);
        // Joins after start-up and therefore ticks behind the time manager, from the second frame
        // on.
        var last = GameManager.GetManager<LastProbe>(true);

        game.Host.Step(0.25f);
        // The long frame of 0.25 reaches FirstProbe one frame late, so a further frame is needed
        // to see it.
        game.Host.Step(1 / 60f);

        Assert.Equal("FirstProbe", game.Game.GameObject.Transform.GetChild(0).GameObject.Name);
        Assert.Equal(new[] { "FirstProbe.Tick", "FirstProbe.Tick", "LastProbe.Tick", "FirstProbe.Tick", "LastProbe.Tick" },
            ProbeManagerBase.Journal.Where(j => j.EndsWith(".Tick")));
        // The first ticked frame gives the managers before the time manager no time at all.
        Assert.Equal(new[] { 0f, 1 / 60f, 0.25f }, first!.Ticks.Select(t => t.ElapseSecond));
        Assert.Equal(0f, first.Ticks[0].TickScale);
        // The steps were 1/60, 0.25 and 1/60. LastProbe missed the first and sees the other two as
        // they happen, while FirstProbe sees 0, 1/60 and 0.25.
        Assert.Equal(new[] { 0.25f, 1 / 60f }, last.Ticks.Select(t => t.ElapseSecond));
    }

    [Fact]
    public void TickLogic_runs_only_while_switched_on_and_a_negative_scale_counts_as_zero()
    {
        using var game = GameFixture.Create();
        // Start-up runs before the probe exists, so its first tick is the next frame.
        game.Host.Step(0.1f);
        var probe = GameManager.GetManager<LastProbe>(true);
        game.Host.Step(0.1f);
        Assert.Single(probe.Ticks);
        Assert.Empty(probe.LogicTicks);

        probe.SetTickLogicActive(true);
        // A negative scale is accepted without an exception and reads back as 0.
        probe.TickLogicScale = -2;
        Assert.Equal(0f, probe.TickLogicScale);
        game.Host.Step(0.1f);
        probe.TickLogicScale = 3;
        game.Host.Step(0.1f);
        probe.SetTickLogicActive(false);
        game.Host.Step(0.1f);

        // The two frames with the switch on give 0.1 * 0 = 0 and 0.1 * 3 = 0.3; the frames before
        // and after give no entry. Rounding hides the float error of the product.
        Assert.Equal(new[] { 0f, 0.3f }, probe.LogicTicks.Select(t => MathF.Round(t.ElapseSecond, 5)));
        Assert.Equal(0f, probe.LogicTicks[0].TickScale);
        // Ordinary ticks ignore the switch and the scale: four frames since the probe was
        // registered, each of 0.1.
        Assert.Equal(4, probe.Ticks.Count);
        Assert.All(probe.Ticks, t => Assert.Equal(0.1f, t.ElapseSecond, 5));
    }

    [Fact]
    public void A_failing_start_up_step_is_logged_with_its_stack_and_shown_and_nothing_ticks()
    {
        using var log = Log.Capture();
        // The callback runs before start-up, so the failure is in place when StartLogic is called.
        using var game = GameFixture.CreateWith(_ =>
            GameManager.GetManager<FirstProbe>(true).FailStartLogic = new InvalidOperationException("broken record"));
        var first = GameManager.GetManager<FirstProbe>(true);

        // The later frames show that nothing begins to tick after the failure.
        game.Host.StepFrames(3);

        Assert.False(game.Game.isFrameInitDone);
        Assert.Empty(first.Ticks);
        Assert.Contains("FirstProbe.StartLogic", game.Game.StartUpFailure);
        Assert.Contains("broken record", game.Game.StartUpFailure);
        // The " at " and the method name come from a stack trace, so logging the exception's
        // message alone would not pass.
        Assert.Contains(log.Errors, e => e.Contains("FirstProbe.StartLogic") && e.Contains(" at ") && e.Contains("ProbeManagerBase.StartLogic()"));
    }

    [Fact]
    public void A_manager_that_throws_in_its_tick_does_not_stop_the_others()
    {
        using var log = Log.Capture();
        // FirstProbe ticks ahead of LastProbe, so its exception comes before the tick that must
        // still happen.
        using var game = GameFixture.CreateWith(_ =>
            GameManager.GetManager<FirstProbe>(true).FailTick = new InvalidOperationException("bad handler"));
        var last = GameManager.GetManager<LastProbe>(true);

        game.Host.StepFrames(2);

        Assert.Equal(2, last.Ticks.Count);
        // Two frames give two errors: the exception is caught on each tick, and the failing
        // manager is still ticked in the next frame.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Tick of FirstProbe") && e.Contains("bad handler")));
    }

    private sealed class Pooled : IObjectPool
    {
        /// <summary>
        /// The name under which Spawn looks for the object later.
        /// </summary>
        public string? AssetName { get; set; } = "fx";
        public void SetAssetName(string? assetName) => AssetName = assetName;
    }

    [Fact]
    public void The_scene_change_clean_up_runs_every_manager_in_order_and_empties_the_object_pool()
    {
        ProbeManagerBase.Journal.Clear();
        using var game = GameFixture.CreateWith(_ => GameManager.GetManager<FirstProbe>(true));
        GameManager.GetManager<LastProbe>(true);
        game.Host.Step();
        // Puts something into the pool, so that the null from Spawn afterwards means it was
        // emptied.
        GameManager.objectPool.Recycle(new Pooled());
        ProbeManagerBase.Journal.Clear();

        GameManager.CleanUpOnSceneChange();

        Assert.Equal(new[] { "FirstProbe.CleanUpOnSceneChange", "LastProbe.CleanUpOnSceneChange" }, ProbeManagerBase.Journal);
        Assert.Null(GameManager.objectPool.Spawn<Pooled>("fx"));
    }
    // Every change a store keeps is a sync of the disk before the call returns: a write outside a
    // scope, or the end of an outermost scope.
    private sealed class ChangeCountingStore : IKeyValueStore
    {
        /// <summary>
        /// Holds the real data; the class around it only counts, so the game reads back what it
        /// wrote.
        /// </summary>
        private readonly MemoryKeyValueStore _inner = new();
        /// <summary>
        /// Number of scopes now open; 0 means a write stands alone.
        /// </summary>
        private int _depth;
        public int Changes;

        public string? GetString(string key) => _inner.GetString(key);
        public int? GetInt(string key) => _inner.GetInt(key);
        public bool HasKey(string key) => _inner.HasKey(key);
        public IEnumerable<string> KeysStartingWith(string prefix) => _inner.KeysStartingWith(prefix);
        public void SetString(string key, string value) { Wrote(); _inner.SetString(key, value); }
        public void SetInt(string key, int value) { Wrote(); _inner.SetInt(key, value); }
        public void DeleteKey(string key) { Wrote(); _inner.DeleteKey(key); }
        public string? WriteFailure => null;
        public bool RetryWrites() => true;
        public void Dispose() { }

        /// <summary>
        /// A write inside a scope is not counted here, because the end of the outermost scope
        /// counts once for all of them: 50 writes in one completed scope make 1 change, 50 outside
        /// make 50.
        /// </summary>
        private void Wrote() { if (_depth == 0) Changes++; }

        public IStoreScope BeginScope()
        {
            // Each BeginScope raises the depth and the Dispose of its Scope lowers it, so each
            // scope must be disposed or later writes go uncounted.
            _depth++;
            return new Scope(this, _inner.BeginScope());
        }

        private sealed class Scope(ChangeCountingStore store, IStoreScope inner) : IStoreScope
        {
            private bool _ended;
            public void Complete()
            {
                inner.Complete();
                // Dispose has not lowered the depth yet, so 1 means this is the outermost scope.
                // Nested scopes add nothing, nor does a scope disposed without Complete.
                if (store._depth == 1) store.Changes++;
            }
            public void Dispose()
            {
                // Disposing twice must lower the depth just once, or it would go below 0 and spoil
                // the later counts.
                if (_ended) return;
                _ended = true;
                store._depth--;
                inner.Dispose();
            }
        }
    }

    [Fact]
    public void A_new_games_first_start_writes_its_records_in_a_few_changes_not_one_a_record()
    {
        using var game = GameFixture.Create(developMode: false);
        var store = new ChangeCountingStore();
        // Put in place after the fixture has set its own preferences and before the first step, so
        // the count covers start-up alone.
        PlayerPrefs.Use(store);
        Assert.True(game.Host.StepUntil(() => UIManager.IsShow(UIDefine.LoginForm), 300));

        // Rules out that the writes are few because start-up stopped early.
        Assert.Null(StartUpErrorScreen.Text);
        // The new game is kept, so a restart finds it.
        Assert.NotEmpty(store.KeysStartingWith(""));
        // At least one change, since something was kept, and at most four: each record written
        // outside a scope would add one of its own.
        Assert.InRange(store.Changes, 1, 4);
    }
}
