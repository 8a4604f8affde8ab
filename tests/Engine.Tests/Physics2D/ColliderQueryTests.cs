/*
 * Checks point queries on 2D colliders, first on single shapes and then over the whole scene
 * through the static Physics2D calls. Each test gets its own HeadlessHost, which Dispose shuts
 * down when the test ends. Make puts colliders into the scene and the tests then ask them
 * directly, with no frame stepped in between. A change to a transform, a path, an enabled flag or
 * an object's life must therefore show in the very next query.
 */
using System.Numerics;
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Physics2D;

public sealed class ColliderQueryTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The object is placed before its collider is added, and setup runs last, on a collider that
    /// already belongs to the scene. A setup that disables the collider thus tests a change made
    /// after it was added.
    /// </summary>
    private static T Make<T>(string name, Vector3 position, Action<T>? setup = null) where T : Collider2D, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Theory]
    [InlineData(0.99f, 0.49f, true)]
    [InlineData(1.01f, 0f, false)]
    [InlineData(0f, 0.51f, false)]
    public void BoxFollowsScaleAndRotation(float x, float y, bool inside)
    {
        // A 1×1 box stretched to 1×2 and turned by 90° covers x in [-1, 1] and y in [-0.5, 0.5].
        var box = Make<BoxCollider2D>("box", Vector3.Zero);
        // Scale acts before rotation: the corner (0.5, 0.5) becomes (0.5, 1) and then (-1, 0.5).
        // In the other order the box would stay 1 wide and 2 high.
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        box.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void PolygonWithHoleAndOffset()
    {
        var poly = Make<PolygonCollider2D>("poly", new Vector3(10, 0, 0), p =>
        {
            // Both squares are listed in the same turning direction, so the hole has to come from
            // one path lying inside the other, not from opposite winding.
            p.SetPath(0, [new(-2, -2), new(-2, 2), new(2, 2), new(2, -2)]);
            p.SetPath(1, [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)]);
            p.Offset = new Vector2(0, 1);
        });
        // Taking off the position (10, 0) and the offset (0, 1) gives the point in path space:
        // (1.5, 0) lies in the ring, (0, 0) in the hole, (2, 2) on the outer corner, which counts
        // as inside, and (0, -2.5) below the shape.
        Assert.True(poly.OverlapPoint(new Vector2(11.5f, 1)));
        Assert.False(poly.OverlapPoint(new Vector2(10, 1)));
        Assert.True(poly.OverlapPoint(new Vector2(12, 3)));
        Assert.False(poly.OverlapPoint(new Vector2(10, -1.5f)));
        Assert.Equal(Rect.MinMax(8, -1, 12, 3), poly.Bounds);
    }

    /// <summary>
    /// Against the square's four points: as many, fewer and more.
    /// </summary>
    public static TheoryData<int> OutlineSizes => new() { 4, 3, 5 };

    [Theory]
    [MemberData(nameof(OutlineSizes))]
    public void APathSetAgainFromTheStackTakesTheNewShapeAndLeavesWhatItHandedOutAndItsCopies(int points)
    {
        // A square of side 2, then a shape of the given number of points around (20, 0), far from it.
        var poly = Make<PolygonCollider2D>("poly", Vector3.Zero, p => p.SetPath(0, [new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)]));
        // The copy and the handed-out array are both taken before the path changes, so storage
        // shared with the collider would show up in them.
        var copy = EngineObject.Instantiate(poly.GameObject).GetComponent<PolygonCollider2D>()!;
        var before = poly.GetPath(0);
        Span<Vector2> shape = stackalloc Vector2[points];
        for (var i = 0; i < points; i++)
            shape[i] = new Vector2(20 + MathF.Cos(i * MathF.Tau / points), MathF.Sin(i * MathF.Tau / points));

        // Only SetPath stands between the two readings, because the checks below allocate on this
        // thread too.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        poly.SetPath(0, shape);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        Assert.Equal(shape.ToArray(), poly.GetPath(0));
        Assert.True(poly.OverlapPoint(new Vector2(20, 0)));
        Assert.False(poly.OverlapPoint(Vector2.Zero));
        Assert.True(copy.OverlapPoint(Vector2.Zero));
        Assert.Equal(new Vector2[] { new(-1, -1), new(-1, 1), new(1, 1), new(1, -1) }, before);
        // A path of as many points as before is written in place.
        if (points == 4) Assert.Equal(0, bytes);
    }

    [Fact]
    public void AllUnderPointFrontToBackSkippingDisabledAndInactive()
    {
        var back = Make<CircleCollider2D>("back", new Vector3(0, 0, 5));
        var front = Make<BoxCollider2D>("front", new Vector3(0, 0, -1));
        var sameZLater = Make<BoxCollider2D>("later", new Vector3(0, 0, 5));
        // At z 0 this collider and the inactive one would come between front and the two at z 5 if
        // they were counted.
        var disabled = Make<BoxCollider2D>("disabled", Vector3.Zero, c => c.Enabled = false);
        var inactive = Make<BoxCollider2D>("inactive", Vector3.Zero);
        inactive.GameObject.SetActive(false);
        Make<BoxCollider2D>("elsewhere", new Vector3(5, 5, -9));

        var hits = Engine.Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f));
        // Smaller z comes first. The two at z 5 tie, and there the one created later wins.
        Assert.Equal(new Collider2D[] { front, sameZLater, back }, hits);
        Assert.Same(front, Engine.Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        // The list form gives the same answer in place of what the list held.
        var into = new List<Collider2D> { back, back, back, back };
        // The list starts with four entries and must end with three, so writing over the old ones
        // without shortening the list would fail.
        Assert.Equal(3, Engine.Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f), into));
        Assert.Equal(hits, into);
        Assert.Equal(0, Engine.Physics2D.OverlapPointAll(new Vector2(3, 3), into));
        Assert.Empty(into);

        // The destroyed collider must be gone at once, as no frame is stepped before the next
        // query.
        EngineObject.DestroyImmediate(front.GameObject);
        Assert.Same(sameZLater, Engine.Physics2D.OverlapPoint(new Vector2(0.1f, 0.1f)));
        Assert.Null(Engine.Physics2D.OverlapPoint(new Vector2(3, 3)));
        Assert.False(disabled.IsActiveAndEnabled);
    }
}
