/*
 * Checks that copies a WarmCopies store makes ahead behave, once taken, like ones instantiated on
 * the spot. Template builds an object pair whose Hooks components log lifecycle calls to one
 * static list; Make runs a way of copying under a fresh parent and returns that log, so two ways
 * can be compared line by line. TappableTemplate serves the allocation test, which measures a
 * taken copy's first tap and effect. Frames advance only when a test steps the headless host, so
 * the log has to be cleared after the setup's own frames and before the action under test.
 */
using Engine;
using Engine.Hosting;
using Xunit;

namespace Game.Tests.Stage;

/// <summary>Copies made ahead and handed out later: what the hooks of a handed-out copy see, and what is left when the store is cleared.</summary>
[Collection("Global")]
public sealed class WarmCopiesTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    private sealed class Hooks : Behaviour
    {
        /// <summary>
        /// Shared by templates and copies alike, so setup writes here too; a test clears it just
        /// before the part it judges.
        /// </summary>
        public static readonly List<string> Seen = new();
        public string Label = "";

        /// <summary>
        /// Records the parent and local X as they are at the moment of the call, so a hook run too
        /// early, under the wrong parent or before placement, changes the text. The template's own
        /// root logs "root Awake under none at 3".
        /// </summary>
        private void Note(string hook) => Seen.Add(Label + " " + hook + " under " + (Transform.Parent?.GameObject.Name ?? "none") + " at " + Transform.LocalPosition.X);
        public override void Awake() => Note("Awake");
        public override void OnEnable() => Note("OnEnable");
        public override void Start() => Note("Start");
        public override void OnDisable() => Note("OnDisable");
        public override void OnDestroy() => Note("OnDestroy");
    }

    // A template of two objects with a hook recorder on each, the child inactive or not.
    private static GameObject Template(bool childActive)
    {
        var root = new GameObject("template");
        // Inactive while it is built, so no hook runs until the labels, the position and the child
        // are in place; SetActive(true) at the end then starts them.
        root.SetActive(false);
        root.Transform.LocalPosition = new System.Numerics.Vector3(3, 0, 0);
        root.AddComponent<Hooks>().Label = "root";
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.AddComponent<Hooks>().Label = "child";
        child.SetActive(childActive);
        root.SetActive(true);
        return root;
    }

    // What the hooks saw from the copy's making to two frames later, with the parent's children after it.
    private List<string> Make(Func<GameObject, Transform, GameObject> copy, bool childActive, bool parentActive)
    {
        var template = Template(childActive);
        var parent = new GameObject("parent");
        // Gives the parent a child already, so the list of children also shows where among them
        // the copy was put.
        new GameObject("sibling").Transform.SetParent(parent.Transform, false);
        parent.SetActive(parentActive);
        // Lets the template's own Start run now, so that it does not land in the log after the
        // clear.
        _host.StepFrames(1);
        Hooks.Seen.Clear();
        var made = copy(template, parent.Transform);
        _host.StepFrames(2);
        var seen = new List<string>(Hooks.Seen);
        seen.Add("children: " + string.Join(",", parent.Transform.Select(t => t.GameObject.Name)));
        // Catches a copy left in a different scene from the parent it was asked for.
        seen.Add("scene: " + (made.Scene == parent.Scene));
        return seen;
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_copy_handed_out_runs_its_hooks_as_a_fresh_copy_does_and_none_before(bool childActive, bool parentActive)
    {
        var fresh = Make((template, parent) => EngineObject.Instantiate(template, parent), childActive, parentActive);
        var store = new WarmCopies();
        var warmed = Make((template, parent) =>
        {
            store.Warm(template, 2);
            // Two frames pass with the copies waiting, time enough for a Start to show if they had
            // been awake.
            _host.StepFrames(2);
            Assert.Empty(Hooks.Seen);
            return store.Take(template, parent);
        }, childActive, parentActive);
        // Order counts as well as content: the same hooks in another sequence fail. One of the two
        // warmed copies was taken, so one is left.
        Assert.Equal(fresh, warmed);
        Assert.Equal(1, store.Count);
    }

    // A template as a guest's head is: a bubble's collider under an inactive part, and an effect of many
    // systems, more than any other list of them the thread has walked.
    private static GameObject TappableTemplate(string name, int effects)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        var bubble = new GameObject("bubble");
        bubble.Transform.SetParent(root.Transform, false);
        bubble.Transform.LocalPosition = new System.Numerics.Vector3(40, 0, 0);
        bubble.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(2, 2);
        bubble.SetActive(false);
        var effect = new GameObject("effect");
        effect.Transform.SetParent(root.Transform, false);
        effect.AddComponent<ParticleSystem>();
        // Starts at 1 because the effect object already carries a system: 40 gives that one and 39
        // parts, 1 gives no parts.
        for (var i = 1; i < effects; i++)
        {
            var part = new GameObject("part" + i);
            part.Transform.SetParent(effect.Transform, false);
            part.AddComponent<ParticleSystem>();
        }
        return root;
    }

    [Fact]
    public void A_copy_handed_out_is_first_tapped_and_first_plays_its_effect_with_nothing_made()
    {
        // The first tap and the first effect anywhere are taken before: what they make is the code's, not the copy's.
        var first = EngineObject.Instantiate(TappableTemplate("first", 1), null);
        first.SetActive(true);
        first.Transform.Find("bubble")!.GameObject.SetActive(true);
        var hits = new List<Collider2D>(4);
        Assert.Equal(1, Physics2D.OverlapPointAll(new System.Numerics.Vector2(40, 0), hits));
        first.GetComponentInChildren<ParticleSystem>()!.Play(true);
        // Removed at once so that its bubble, at the same point, is not hit with the guest's; the
        // later tap must find exactly one collider.
        EngineObject.DestroyImmediate(first);

        var template = TappableTemplate("guest", 40);
        var store = new WarmCopies();
        store.Warm(template, 1);
        var parent = new GameObject("parent");
        var copy = store.Take(template, parent.Transform);
        copy.SetActive(true);
        var bubble = copy.Transform.Find("bubble")!.GameObject;
        bubble.SetActive(true);
        var effect = copy.Transform.Find("effect")!.GameObject.GetComponent<ParticleSystem>()!;
        // Takes the work of waking the copy before the measurement begins.
        _host.StepFrames(1);

        // Only the tap and the effect's restart lie between the two readings. The hit list is
        // reused with its capacity, and the asserts wait until after, since they may allocate
        // themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var found = Physics2D.OverlapPointAll(new System.Numerics.Vector2(40, 0), hits);
        effect.Stop(true);
        effect.Play(true);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1, found);
        Assert.Same(bubble, hits[0].GameObject);
        Assert.True(effect.IsPlaying);
        Assert.Equal(0, made);
    }

    [Fact]
    public void An_empty_store_or_another_template_makes_fresh_copies_and_clearing_destroys_the_rest_without_a_hook()
    {
        var template = Template(true);
        var other = Template(true);
        var store = new WarmCopies();
        store.Warm(template, 1);
        var holder = store.Holder!;
        // The first take uses up the single warmed copy, the second finds none left, and the third
        // asks for a template that was never warmed.
        var first = store.Take(template, null);
        var second = store.Take(template, null);
        var third = store.Take(other, null);
        Assert.Same(holder, store.Holder);
        Assert.All(new[] { first, second, third }, c => Assert.True(c.ActiveInHierarchy && c.Transform.Parent == null && c.Scene == SceneManager.GetActiveScene()));
        Assert.Equal(0, store.Count);

        store.Warm(template, 3);
        // Copied to an array before Clear, because the holder's children could not be listed once
        // it is destroyed. Finding three here also shows that the emptied store fills the same
        // holder again.
        var waiting = holder.Transform.Select(t => t.GameObject).ToArray();
        Assert.Equal(3, waiting.Length);
        // The three copies already taken are active and log their Start in this frame, ahead of
        // the clear.
        _host.StepFrames(1);
        Hooks.Seen.Clear();
        store.Clear();
        _host.StepFrames(1);
        Assert.True(holder.IsDestroyed);
        Assert.All(waiting, c => Assert.True(c.IsDestroyed));
        Assert.Empty(Hooks.Seen);
        Assert.Null(store.Holder);
        // A copy that was taken no longer belongs to the store, so clearing leaves it alive.
        Assert.False(first.IsDestroyed);
    }
}
