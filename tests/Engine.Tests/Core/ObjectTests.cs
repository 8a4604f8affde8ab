/*
 * Checks how objects are copied, searched, parented and walked, mostly on small trees built inside
 * a running headless host. The copying tests fill the fields of Holder or Values, instantiate the
 * tree and compare: references within the tree must point into the copy, references out of it and
 * assets stay shared, and lists and arrays are made anew. The placement tests work with small
 * whole numbers, so expected positions can be worked out by hand. Only the last test steps the
 * host, to let work posted from another thread run.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class ObjectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds one field for each way of copying: a reference to an object, a list with content of
    /// its own, a shared asset and a counter that is left out.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public List<int> Numbers = new() { 1, 2 };
        public Sprite? Shared;
        /// <summary>
        /// The original stands at 1 when it is copied. Left out of the copy, the counter starts at
        /// 0 and the copy's own Awake brings it to 1; carried over, it would read 2.
        /// </summary>
        [NotCopied] public int AwakeCount;
        public override void Awake() => AwakeCount++;
    }

    [Fact]
    public void InstantiateDeepCopiesTreeRemapsInnerReferencesAndSharesAssets()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 0);
        var outside = new GameObject("outside");
        var h = root.AddComponent<Holder>();
        h.Target = child;
        var sprite = Sprite.Create(new Texture2D(2, 2));
        h.Shared = sprite;

        var copy = EngineObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, ch);
        // The target lies inside the copied tree, so the reference moves to its counterpart in the
        // copy.
        Assert.Same(copy.Transform.Find("child")!.GameObject, ch.Target);
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.Find("child")!.LocalPosition);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(h.Numbers, ch.Numbers);
        Assert.Same(sprite, ch.Shared);
        Assert.Equal(1, ch.AwakeCount);
        Assert.NotEqual(root.GetInstanceID(), copy.GetInstanceID());

        // Now the target lies outside the tree and has no counterpart, so the second copy must
        // point at the same object.
        h.Target = outside;
        var copy2 = EngineObject.Instantiate(root);
        Assert.Same(outside, copy2.GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void ACopyWithoutSomeObjectsLeavesOutTheirTreesAndKeepsReferencesToThemOnTheOriginals()
    {
        var root = new GameObject("root");
        GameObject Child(GameObject parent, string name)
        {
            var c = new GameObject(name);
            c.Transform.SetParent(parent.Transform, false);
            return c;
        }
        var kept = Child(root, "kept");
        var left = Child(root, "left");
        var below = Child(left, "below");
        var last = Child(root, "last");
        var h = root.AddComponent<Holder>();
        // "below" is not in the set itself; it is left out because its parent is, and the
        // reference to it must stay on the original.
        h.Target = below;
        var k = kept.AddComponent<Holder>();
        // "last" is copied, so this reference must move to the new one although a sibling between
        // the two is missing.
        k.Target = last;

        var copy = EngineObject.InstantiateWithout(root, new HashSet<GameObject> { left });

        Assert.Equal(new[] { "kept", "last" }, copy.Transform.Cast<Transform>().Select(t => t.Name));
        Assert.Same(below, copy.GetComponent<Holder>()!.Target);
        Assert.Same(copy.Transform.Find("last")!.GameObject, copy.Transform.Find("kept")!.GameObject.GetComponent<Holder>()!.Target);
        // Root, kept, left, below and last: the original tree loses nothing.
        Assert.Equal(5, root.GetComponentsInChildren<Transform>(true).Length);
        Assert.Same(left.Transform, below.Transform.Parent);
    }

    private enum Mood { Calm, Glad }

    /// <summary>
    /// A private field of a base class is not among the fields reflection lists for the derived
    /// type, so a copier that looked only there would lose it.
    /// </summary>
    private class BaseValues : Behaviour
    {
        private int _hidden;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    private sealed class Values : BaseValues
    {
        public int Count;
        public float Speed;
        public bool Flag;
        public Mood Mood;
        public Vector3 Place;
        public Vector2? Maybe;
        public string? Label;
        public Vector3[] Points = [];
        public Transform?[] Links = [];
        public int[] Empty = [];
    }

    // A type's first copies are made field by field, later ones by a copying method of its own: both
    // must copy alike.
    [Fact]
    public void InstantiateCopiesEveryKindOfValueFieldAndKeepsArraysApart()
    {
        // Goes past the number of copies made field by field, so the same checks run on both ways
        // of copying; the assert after the loop proves that the switch took place.
        for (int i = 0; i < Cloner.Copier.CopiesBeforeMethod + 2; i++) CopyValuesOnce();
        Assert.True(Cloner.CopiesByMethod(typeof(Values)));
    }

    private static void CopyValuesOnce()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform, false);
        var v = root.AddComponent<Values>();
        v.Hidden = 7;
        v.Count = 3;
        v.Speed = 1.5f;
        v.Flag = true;
        v.Mood = Mood.Glad;
        v.Place = new Vector3(1, 2, 3);
        v.Maybe = new Vector2(4, 5);
        v.Label = "label";
        v.Points = [new Vector3(1, 0, 0), new Vector3(0, 1, 0)];
        // One link into the tree and one null, to check that array elements are remapped one by
        // one and that null passes through.
        v.Links = [child.Transform, null];

        var c = EngineObject.Instantiate(root).GetComponent<Values>()!;

        Assert.Equal((7, 3, 1.5f, true, Mood.Glad, new Vector3(1, 2, 3), (Vector2?)new Vector2(4, 5), "label"),
            (c.Hidden, c.Count, c.Speed, c.Flag, c.Mood, c.Place, c.Maybe, c.Label));
        Assert.Equal(v.Points, c.Points);
        Assert.NotSame(v.Points, c.Points);
        // Writing to the copy's array must not show in the original, which a shared array would
        // fail.
        c.Points[0] = Vector3.Zero;
        Assert.Equal(new Vector3(1, 0, 0), v.Points[0]);
        Assert.Same(c.Transform.Find("child"), c.Links[0]);
        Assert.Null(c.Links[1]);
        Assert.Empty(c.Empty);
    }

    [Fact]
    public void FindByPathAndComponentSearchIncludeInactiveOnlyWhenAsked()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(a.Transform);
        b.AddComponent<Holder>();
        a.SetActive(false);
        // A path search from a transform goes through inactive objects, while the component search
        // and GameObject.Find below pass over them unless asked.
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.NotNull(root.GetComponentInChildren<Holder>(true));
        Assert.Null(GameObject.Find("root/a/b"));
        a.SetActive(true);
        Assert.Same(b, GameObject.Find("root/a/b"));
        // A bare name finds an object at any depth, without the path to it.
        Assert.Same(b, GameObject.Find("b"));
    }

    /// <summary>
    /// The tree is root, ab, c. "a" is only the start of a name and "abc" runs past one, so neither
    /// matches; "/" has no parts left once the empty ones are skipped, so the search ends where it
    /// began, at the root.
    /// </summary>
    [Theory]
    [InlineData("ab", "ab")]
    [InlineData("ab/c", "c")]
    [InlineData("/ab//c/", "c")]
    [InlineData("a", null)]
    [InlineData("abc", null)]
    [InlineData("ab/c/d", null)]
    [InlineData("/", "root")]
    public void FindMatchesWholeNamesAndSkipsEmptyParts(string path, string? found)
    {
        var root = new GameObject("root");
        var ab = new GameObject("ab"); ab.Transform.SetParent(root.Transform);
        new GameObject("c").Transform.SetParent(ab.Transform);
        Assert.Equal(found, root.Transform.Find(path)?.Name);
    }

    [Fact]
    public void ComponentsInChildrenIntoAListAreThoseOfTheArrayAndReplaceTheListsContent()
    {
        var root = new GameObject("root");
        var a = new GameObject("a"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("b"); b.Transform.SetParent(a.Transform);
        root.AddComponent<Holder>();
        b.AddComponent<Holder>();
        a.SetActive(false);
        // Starts with an entry in the list, so a search that appended instead of replacing would
        // show.
        var list = new List<Holder> { b.GetComponent<Holder>()! };
        foreach (var inactive in new[] { false, true })
        {
            root.GetComponentsInChildren(inactive, list);
            Assert.Equal(root.GetComponentsInChildren<Holder>(inactive), list);
        }
        // The last round includes inactive objects and finds the holders of root and b; a leftover
        // entry would make more.
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void SetParentKeepsOrDropsWorldPlacement()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var c = new GameObject("c");
        c.Transform.Position = new Vector3(12, 4, 0);
        c.Transform.SetParent(parent.Transform, true);
        // World placement kept: (12 - 10) / 2 = 1 and (4 - 0) / 2 = 2.
        Assert.Equal(new Vector3(1, 2, 0), c.Transform.LocalPosition);
        Assert.Equal(new Vector3(12, 4, 0), c.Transform.Position);
        var d = new GameObject("d");
        d.Transform.LocalPosition = new Vector3(1, 1, 0);
        d.Transform.SetParent(parent.Transform, false);
        // Local placement kept, so the parent now moves it: 10 + 1 * 2 = 12 and 0 + 1 * 2 = 2.
        Assert.Equal(new Vector3(12, 2, 0), d.Transform.Position);
        Assert.Equal(1, d.Transform.GetSiblingIndex());
        d.Transform.SetAsFirstSibling();
        Assert.Same(d.Transform, parent.Transform.GetChild(0));
    }

    // The matrices are kept between reads, so each read after a change anywhere up the chain must see it;
    // an inverse whose room was made ahead is still worked out when first asked for.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WorldPlacementFollowsEveryChangeUpTheChainBetweenReads(bool inverseRoomAhead)
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        if (inverseRoomAhead)
            foreach (var t in new[] { root, mid, leaf }) t.MakeInverseRoomAhead();
        leaf.LocalPosition = new Vector3(1, 0, 0);
        // This read fills the kept matrices; without it the changes that follow would have nothing
        // stale to expose.
        Assert.Equal(new Vector3(1, 0, 0), leaf.Position);

        root.Position = new Vector3(10, 0, 0);
        Assert.Equal(new Vector3(11, 0, 0), leaf.Position);
        mid.LocalScale = new Vector3(3, 3, 1);
        // The leaf's offset of 1 is scaled by its parent: 10 + 3 * 1 = 13.
        Assert.Equal(new Vector3(13, 0, 0), leaf.TransformPoint(Vector3.Zero));
        Assert.Equal(Matrix4x4.CreateScale(3, 3, 1), mid.LocalMatrix);
        Assert.Equal(Matrix4x4.CreateTranslation(1, 0, 0), leaf.LocalMatrix);
        root.LocalEulerAngles = new Vector3(0, 0, 90);
        var p = leaf.LocalToWorldMatrix.Translation;
        // A quarter turn about Z takes the offset (3, 0) to (0, 3), and the root adds 10 to X. The
        // turn brings rounding errors, hence four decimals.
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(3f, p.Y, 4);
        Assert.Equal(Vector3.Zero, Round(leaf.InverseTransformPoint(p)));
        root.LocalRotation = Quaternion.Identity;
        Assert.Equal(new Vector3(13, 0, 0), leaf.Position);

        // Re-parenting without keeping the placement, and leaving the parent, move the world placement.
        var other = new GameObject("other").Transform;
        other.Position = new Vector3(0, 5, 0);
        mid.SetParent(other, false);
        // The new parent adds (0, 5, 0) in place of the root's (10, 0, 0); the scaled offset of 3
        // stays.
        Assert.Equal(new Vector3(3, 5, 0), leaf.Position);
        mid.SetParent(null, false);
        Assert.Equal(new Vector3(3, 0, 0), leaf.Position);
        // The world origin is 3 * (x + 1) = 0 in the leaf's space, so x = -1.
        Assert.Equal(new Vector3(-1, 0, 0), Round(leaf.InverseTransformPoint(Vector3.Zero)));

        // Rounding takes up float error, and adding 0f turns a negative zero into a plain one.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4) + 0f, MathF.Round(v.Y, 4) + 0f, MathF.Round(v.Z, 4) + 0f);
    }

    // A walk over the children sees them as they were when it began, whatever the loop's body does
    // to the list; the next walk sees the change.
    [Theory]
    [InlineData("reparent", "a b c", "b c")]
    [InlineData("destroy", "a b c", "b c")]
    [InlineData("add", "a b c", "a b c d")]
    [InlineData("first", "a b c", "c a b")]
    [InlineData("clear", "a b c", "")]
    public void WalkingChildrenSeesTheListAsItWasWhenTheWalkBegan(string change, string walked, string after)
    {
        var root = new GameObject("root").Transform;
        var elsewhere = new GameObject("elsewhere").Transform;
        foreach (var name in new[] { "a", "b", "c" }) new GameObject(name).Transform.SetParent(root, false);

        var seen = new List<string>();
        foreach (var child in root)
        {
            seen.Add(child.GameObject.Name);
            // The change is made once, while the walk stands on "a"; "b" and "c" are then visited
            // with the list already altered.
            if (seen.Count > 1) continue;
            switch (change)
            {
                case "reparent": child.SetParent(elsewhere, false); break;
                case "destroy": EngineObject.DestroyImmediate(child.GameObject); break;
                case "add": new GameObject("d").Transform.SetParent(root, false); break;
                case "first": root.GetChild(2).SetAsFirstSibling(); break;
                // Takes index 0 each time because the list shrinks with every child moved.
                case "clear": while (root.ChildCount > 0) root.GetChild(0).SetParent(elsewhere, false); break;
            }
        }

        Assert.Equal(walked, string.Join(" ", seen));
        Assert.Equal(after, string.Join(" ", root.Select(c => c.GameObject.Name)));
    }

    [Fact]
    public void WalksOverChildrenNestAndEndEarlyWithoutSharingTheirCopies()
    {
        var root = new GameObject("root").Transform;
        foreach (var name in new[] { "a", "b", "c" }) new GameObject(name).Transform.SetParent(root, false);
        var pairs = new List<string>();
        foreach (var outer in root)
        {
            foreach (var inner in root)
            {
                // Ends the inner walk early while the outer one goes on: "a" gives no pair, "b"
                // gives "ba", and "c" gives "ca" and "cb".
                if (inner == outer) break;
                pairs.Add(outer.GameObject.Name + inner.GameObject.Name);
            }
        }
        Assert.Equal(["ba", "ca", "cb"], pairs);

        // An empty parent walks nothing, and an ended walk stays ended.
        var none = new GameObject("none").Transform.GetEnumerator();
        Assert.False(none.MoveNext());
        var walk = root.GetEnumerator();
        Assert.True(walk.MoveNext());
        walk.Dispose();
        // A second Dispose must do no harm, and MoveNext then gives false although two children
        // were not yet visited.
        walk.Dispose();
        Assert.False(walk.MoveNext());
        Assert.Equal(3, root.Count());
    }

    [Fact]
    public void EulerAnglesRoundTripForZRotation()
    {
        var t = new GameObject().Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(90f, t.LocalEulerAngles.Z, 3);
        // A quarter turn about Z takes the X axis to the Y axis.
        var p = t.TransformPoint(new Vector3(1, 0, 0));
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
    }

    [Fact]
    public async Task MainThreadQueueRunsPostedWorkAtTheStartOfTheNextFrame()
    {
        int ran = 0;
        await Task.Run(() => MainThread.Post(() => ran++));
        // The await returns once the work is posted, so a zero here shows that posting alone does
        // not run it.
        Assert.Equal(0, ran);
        _host.Step();
        Assert.Equal(1, ran);
    }
}
