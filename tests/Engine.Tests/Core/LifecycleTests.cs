/*
 * Drives a headless host through single frames and checks which hooks of a behaviour run, in what
 * order and in which frame. Probes write an entry such as "p.Awake" to the shared Calls list; a
 * test builds objects, steps the host and compares the list with the order it expects. Adding,
 * activating and destroying objects call hooks outside the frame passes too, so many tests clear
 * the list just before the part they measure. The later tests also cover list room, allocations,
 * hooks that throw and the unloading of a scene.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes an instance of the class for each test, so each test gets a host of its own; it
    /// is up before the constructor's body runs.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();
    // One list per test: the test classes run side by side.
    private static readonly AsyncLocal<List<string>?> s_Calls = new();
    /// <summary>
    /// Static because the probes hold no reference to the test; the first look in a flow makes the
    /// list.
    /// </summary>
    private static List<string> Calls => s_Calls.Value ??= new();

    public LifecycleTests() => Calls.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The tag is read when a hook runs, so one set after AddComponent comes too late for Awake and
    /// OnEnable: those are logged as "p.Awake" and "p.OnEnable".
    /// </summary>
    private class Probe : Behaviour
    {
        public string Tag = "p";
        public override void Awake() => Calls.Add($"{Tag}.Awake");
        public override void OnEnable() => Calls.Add($"{Tag}.OnEnable");
        public override void Start() => Calls.Add($"{Tag}.Start");
        public override void Update() => Calls.Add($"{Tag}.Update");
        public override void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");
        public override void OnDisable() => Calls.Add($"{Tag}.OnDisable");
        public override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");
    }

    /// <summary>
    /// Sets its tag in the constructor, the only place early enough for Awake to log it when the
    /// component is added by type.
    /// </summary>
    private sealed class LateProbe : Probe
    {
        public LateProbe() => Tag = "late";
    }

    private sealed class Spawner : Behaviour
    {
        public override void Update()
        {
            // Holds the spawning to one frame; without it the second step would add another probe
            // and its entries.
            if (Time.FrameCount != 1) return;
            new GameObject("late").AddComponent<LateProbe>();
        }
    }

    [Fact]
    public void AwakeAndEnableRunInsideAddComponent_StartBeforeFirstUpdate()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        // No frame has run yet, so both entries come from AddComponent itself.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Calls);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void AComponentMadeBeforehandLivesAsOneAddedByTypeAndGetsItsIdWhenAdded()
    {
        var made = new Probe { Tag = "m1" };
        var between = new GameObject("between");
        Assert.Empty(Calls);
        var go = new GameObject("a");
        Assert.Same(made, go.AddComponent(made));
        Assert.Same(made, go.GetComponent<Probe>());
        Assert.Same(go, made.GameObject);
        // The probe was constructed before "between" and still has the higher id, which shows that
        // the id is handed out on adding and not on construction.
        Assert.True(made.GetInstanceID() > between.GetInstanceID());
        Assert.Equal(new[] { "m1.Awake", "m1.OnEnable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "m1.Awake", "m1.OnEnable", "m1.Start", "m1.Update", "m1.LateUpdate" }, Calls);

        // One that belongs to an object already, or is destroyed, or a transform, is refused.
        var destroyed = new Probe();
        // It has to be added before it can be destroyed; its hooks do write to Calls, which this
        // test no longer reads.
        new GameObject("c").AddComponent(destroyed);
        EngineObject.DestroyImmediate(destroyed);
        foreach (Component wrong in new Component[] { made, destroyed, new GameObject("d").Transform })
            Assert.Throws<ArgumentException>(() => new GameObject("b").AddComponent(wrong));
        // The refused attempt to add the probe to "b" left it on its first owner, once.
        Assert.Single(go.GetComponents<Probe>());
    }

    [Fact]
    public void BehaviourCreatedDuringUpdateStartsNextFrameBeforeItsUpdate()
    {
        new GameObject("s").AddComponent<Spawner>();
        _host.Step();
        // The probe is added while the update pass is running, yet gets neither Update nor
        // LateUpdate in that frame: both wait until Start has run in the next.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Calls);
        _host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update", "late.LateUpdate" }, Calls);
    }

    [Fact]
    public void InactiveObjectGetsAwakeAtFirstActivation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // The object is already inactive here, so adding calls no hook; Awake stays owed until the
        // first activation, and a frame in between does not bring it.
        var p = go.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, Calls);
        go.SetActive(false);
        Assert.Equal("p.OnDisable", Calls[^1]);
        Assert.False(p.IsActiveAndEnabled);
    }

    [Fact]
    public void ParentDeactivationReachesChildrenButNotTheirOwnInactiveSubtrees()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Probe>().Tag = "c";
        // Drops the Awake and OnEnable entries that adding the probe made under its default tag.
        Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Calls);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Calls.Clear();
        // The child is already off through its parent, so its own switch calls nothing; that
        // switch then keeps it off when the parent comes back, and the list stays empty.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.Empty(Calls);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndDestroyedReadsAsNone()
    {
        var go = new GameObject("a");
        var p = go.AddComponent<Probe>();
        _host.Step();
        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only queues the object: until the frame ends it still reads as alive.
        Assert.True(go);
        Assert.DoesNotContain("p.OnDestroy", Calls);
        _host.Step();
        // The doomed probe still takes part in the whole frame, and OnDisable comes before
        // OnDestroy.
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, Calls);
        // Both variables still hold their references; it is the engine's own comparison and bool
        // conversion that read a destroyed object as none.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.False(go);
        Assert.Empty(SceneRegistry.ActiveScene.GetRootGameObjects());
    }

    [Fact]
    public void DelayedDestroyFollowsGameTime()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        _host.StepSeconds(0.4f);
        Assert.True(go);
        // 0.4 s is short of the 0.5 s delay, and 0.4 + 0.2 = 0.6 s is past it.
        _host.StepSeconds(0.2f);
        Assert.False(go);
    }

    [Fact]
    public void DisablingABehaviourCallsOnDisableAndStopsItsUpdates()
    {
        var p = new GameObject("a").AddComponent<Probe>();
        _host.Step();
        p.Enabled = false;
        Calls.Clear();
        _host.Step();
        Assert.Empty(Calls);
        p.Enabled = true;
        // Enabling again calls OnEnable alone; Awake does not come a second time.
        Assert.Equal(new[] { "p.OnEnable" }, Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copies_readied_for_wake_with_the_same_hooks_in_the_same_order_into_lists_that_had_room_for_them(bool readied)
    {
        var template = new GameObject("template");
        // An inactive template gives inactive copies, so no hook runs until the loop below wakes
        // them.
        template.SetActive(false);
        template.AddComponent<Probe>().Tag = "root";
        var child = new GameObject("child");
        child.Transform.SetParent(template.Transform, false);
        child.AddComponent<Probe>().Tag = "child";
        // Gives the animation lists, Live and Pass, something to take in when a copy wakes.
        child.AddComponent<Engine.Animation.SkeletonAnimation>();
        var copies = Enumerable.Range(0, 40).Select(_ => EngineObject.Instantiate(template)).ToList();
        _host.Step();
        if (readied) Runtime.ReadyFor([(template, copies.Count)]);
        var state = EngineContext.Current.Frame;
        var animators = EngineContext.Current.Animation;
        var lists = new[] { state.Behaviours, state.Updaters, state.LateUpdaters, state.PendingStart };
        // Taken after the readying and before the waking, so any growth caused by the waking shows
        // as a difference.
        var rooms = lists.Select(l => l.Capacity).Append(animators.Live.Capacity).Append(animators.Pass.Capacity).ToArray();
        Calls.Clear();

        foreach (var copy in copies) copy.SetActive(true);
        _host.Step();

        // Awake and OnEnable go copy by copy, root before child, as each is activated. Start,
        // Update and LateUpdate each go over all the copies before the next begins, which makes
        // 160 + 80 + 80 + 80 = 400 entries for 40 copies.
        var expected = copies.SelectMany(_ => new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" })
            .Concat(copies.SelectMany(_ => new[] { "root.Start", "child.Start" }))
            .Concat(copies.SelectMany(_ => new[] { "root.Update", "child.Update" }))
            .Concat(copies.SelectMany(_ => new[] { "root.LateUpdate", "child.LateUpdate" }));
        Assert.Equal(expected, Calls);
        // Works both ways: readied lists must keep their capacity, and without readying at least
        // one must have grown, or the test would prove nothing about the readying.
        Assert.Equal(readied, lists.Select(l => l.Capacity).Append(animators.Live.Capacity).Append(animators.Pass.Capacity).SequenceEqual(rooms));
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        public override void Update() => Ticks++;
        public override void LateUpdate() => Ticks++;
    }

    [Fact]
    public void ASteadyFrameOfManyBehavioursAllocatesNothingInTheUpdatePasses()
    {
        var tickers = Enumerable.Range(0, 2000).Select(i => new GameObject("t" + i).AddComponent<Ticker>()).ToList();
        // Gets every Start and other first-time work done before the measured passes.
        _host.StepFrames(3);
        // Counts this thread's allocations only, so tests running beside this one do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.RunUpdates();
        Runtime.RunLateUpdates();
        Runtime.RunDestruction();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // Three frames with two ticks each, and two more from the passes run by hand: 3 * 2 + 2 =
        // 8.
        Assert.All(tickers, t => Assert.Equal(8, t.Ticks));
    }

    private sealed class Toggled : Behaviour
    {
        public int Enables, Disables;
        public override void OnEnable() => Enables++;
        public override void OnDisable() => Disables++;
    }

    // A panel shown and hidden in play (an order bubble, a cook clock) reaches every behaviour of its
    // tree and leaves nothing behind.
    [Fact]
    public void ShowingAndHidingATreeAgainReachesEveryBehaviourAndAllocatesNothing()
    {
        var root = new GameObject("panel");
        var toggled = new List<Toggled> { root.AddComponent<Toggled>() };
        for (var i = 0; i < 3; i++)
        {
            var child = new GameObject("c" + i);
            child.Transform.SetParent(root.Transform, false);
            toggled.Add(child.AddComponent<Toggled>());
            var leaf = new GameObject("l" + i);
            leaf.Transform.SetParent(child.Transform, false);
            toggled.Add(leaf.AddComponent<Toggled>());
        }
        _host.Step();
        // One round outside the measurement takes up whatever the first hiding and showing
        // allocate.
        root.SetActive(false);
        root.SetActive(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        root.SetActive(false);
        root.SetActive(true);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        // One enable on adding and two from showing make 3; the two hidings make 2. The tree has
        // seven behaviours: the panel, three children and three leaves.
        Assert.All(toggled, t => Assert.Equal((3, 2), (t.Enables, t.Disables)));
    }

    [Fact]
    public void DestructionQueuedWhileDestroyingFallsInTheSameFrame()
    {
        var first = new GameObject("first").AddComponent<Probe>();
        var second = new GameObject("second").AddComponent<Probe>();
        second.Tag = "second";
        var chain = first.GameObject.AddComponent<DestroysOnDestroy>();
        // The second object is queued only from the first one's OnDestroy, when destruction is
        // already under way.
        chain.Next = second.GameObject;
        _host.Step();
        int before = Runtime.BehaviourCount;
        EngineObject.Destroy(first.GameObject);
        _host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Contains("second.OnDestroy", Calls);
        // Three behaviours go: the two probes and the chain that sits beside the first.
        Assert.Equal(before - 3, Runtime.BehaviourCount);
    }

    private sealed class DestroysOnDestroy : Behaviour
    {
        public GameObject? Next;
        public override void OnDestroy() => EngineObject.Destroy(Next);
    }

    [Fact]
    public void HookExceptionIsLoggedAndTheFrameGoesOn()
    {
        var go = new GameObject("a");
        // Added before the probe, so the probe's Update comes after the failure in the same pass.
        go.AddComponent<Thrower>();
        var p = go.AddComponent<Probe>();
        using var log = Log.Capture();
        _host.Step();
        Assert.Contains("p.Update", Calls);
        Assert.Contains(log.Errors, e => e.Contains("Update of Thrower"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Answers to the one hook it is set to, so a single class serves every pass under test.
    /// </summary>
    private sealed class HookActor : Behaviour
    {
        public string Hook = "", Tag = "";
        public bool Fails;

        private void Hit(string hook)
        {
            if (hook != Hook) return;
            // Recorded before the throw, so a failing actor shows in the list as called too.
            Calls.Add(Tag);
            if (Fails) throw new InvalidOperationException("boom");
        }

        public override void Update() => Hit("Update");
        public override void LateUpdate() => Hit("LateUpdate");
        public override void FixedUpdate() => Hit("FixedUpdate");
        public override void OnGUI() => Hit("OnGUI");
    }

    // Failures side by side and at the end of the pass: each one is blamed on its own behaviour, and
    // every behaviour after it is still called, once.
    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("FixedUpdate")]
    [InlineData("OnGUI")]
    public void Every_failing_hook_of_a_pass_is_logged_and_the_rest_of_the_pass_runs_once(string hook)
    {
        var tags = new[] { "a", "b", "c", "d", "e" };
        // "b" and "c" fail side by side and "e" fails last, with nothing after it to carry the
        // pass on.
        var failing = new[] { "b", "c", "e" };
        foreach (var tag in tags)
        {
            var actor = new GameObject(tag).AddComponent<HookActor>();
            actor.Hook = hook;
            actor.Tag = tag;
            actor.Fails = failing.Contains(tag);
        }
        // The second frame shows that a behaviour that threw is called again and not dropped.
        for (int frame = 0; frame < 2; frame++)
        {
            Calls.Clear();
            using var log = Log.Capture();
            // One physics step a frame.
            _host.Step(Time.FixedDeltaTime);
            Assert.Equal(tags, Calls);
            var blamed = log.Errors.Where(e => e.Contains($"{hook} of HookActor")).ToList();
            Assert.Equal(failing.Length, blamed.Count);
            for (int i = 0; i < failing.Length; i++) Assert.Contains($"on '{failing[i]}'", blamed[i]);
        }
    }

    [Fact]
    public void PersistentObjectsSurviveUnloadOfTheirScene()
    {
        var keep = new GameObject("keep");
        EngineObject.DontDestroyOnLoad(keep);
        var other = new GameObject("other");
        var scene = SceneRegistry.ActiveScene;
        var next = SceneRegistry.CreateScene("next");
        // Another scene is made active first, so the one unloaded is no longer the active scene.
        SceneRegistry.SetActiveScene(next);
        SceneRegistry.Unload(scene);
        Assert.True(keep);
        Assert.False(other);
        Assert.Same(SceneRegistry.PersistentScene, keep.Scene);
    }
}
