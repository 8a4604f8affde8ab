/*
 * Checks which sprites the render pipeline draws and in what order, by reading the names it logs
 * during one headless frame. MakeCamera and Sprite build the scene, and DrawnNames steps the host
 * and returns the log. The order is sorting layer, then order in layer, then far before near, then
 * the order of enabling. Further tests cover culling, the order a camera keeps between frames, and
 * the memory that drawing takes.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

public sealed class RenderOrderTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100, Layers.Game);
    private readonly Texture2D _tex = new(4, 4);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The default mask of -1 has all bits set, so such a camera sees every object layer. It stands
    /// at z -10 looking towards greater z, which makes a greater z farther away.
    /// </summary>
    private Camera MakeCamera(float depth = 0, int mask = -1)
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0, 0, -10);
        var c = go.AddComponent<Camera>();
        c.Depth = depth;
        c.CullingMask = mask;
        return c;
    }

    /// <summary>
    /// The layer and objectLayer arguments are separate things: the first is the sorting layer that
    /// decides the draw order, the second is the object layer that a camera's mask tests.
    /// </summary>
    private SpriteRenderer Sprite(string name, string layer, int order, float z = 0, int objectLayer = 0)
    {
        var go = new GameObject(name) { Layer = objectLayer };
        go.Transform.Position = new Vector3(0, 0, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Engine.Sprite.Create(_tex, name);
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// A fresh list is set before each step, so the result holds one frame only. A sprite that two
    /// cameras draw appears twice, in the order the cameras drew.
    /// </summary>
    private List<string> DrawnNames()
    {
        RenderPipeline.DrawLog = new List<Renderer>();
        _host.Step();
        return RenderPipeline.DrawLog.Select(r => r.GameObject.Name).ToList();
    }

    [Fact]
    public void Sprites_draw_by_layer_order_then_order_in_layer_then_far_before_near()
    {
        MakeCamera();
        Sprite("fly", "MW_FlyObj", -5);
        Sprite("pickedUp", "MW_MapItem_PickUp", 0);
        Sprite("itemNear", "MW_MapItem_Normal", 3, z: -1);
        Sprite("itemFar", "MW_MapItem_Normal", 3, z: 2);
        Sprite("itemLow", "MW_MapItem_Normal", -1);
        Sprite("ground", "Default", 100);
        Sprite("fog", "MW_Foggy", 0);

        // The layer outweighs the order within it: ground has order 100 and still comes first, fly
        // has -5 and still comes last. The two items of order 3 are split by z, with 2 drawn
        // before -1.
        Assert.Equal(new[] { "ground", "itemLow", "itemFar", "itemNear", "fog", "pickedUp", "fly" }, DrawnNames());
    }

    [Fact]
    public void A_frame_that_changes_nothing_keeps_the_order_and_one_change_of_order_depth_or_set_sorts_again()
    {
        MakeCamera();
        var a = Sprite("a", "Default", 1);
        var b = Sprite("b", "Default", 2);
        var c = Sprite("c", "Default", 3);
        Assert.Equal(new[] { "a", "b", "c" }, DrawnNames());
        // The second frame has no change behind it and must give the same order.
        Assert.Equal(new[] { "a", "b", "c" }, DrawnNames());

        b.SortingOrder = 5;
        Assert.Equal(new[] { "a", "c", "b" }, DrawnNames());
        // Same order in layer: the farther one first.
        a.SortingOrder = 5;
        // Now a and b both have order 5, and a at z 3 lies behind b at z 0. Only the position
        // changes in the next step, so a move alone has to bring a new sort.
        a.Transform.Position = new Vector3(0, 0, 3);
        Assert.Equal(new[] { "c", "a", "b" }, DrawnNames());
        a.Transform.Position = new Vector3(0, 0, -3);
        Assert.Equal(new[] { "c", "b", "a" }, DrawnNames());
        // As many renderers, but another set: ties go by enabling order again.
        c.Enabled = false;
        var d = Sprite("d", "Default", 5);
        // All three have order 5: b and d tie at z 0 and b was enabled first, while a at z -3 is
        // nearest and comes last.
        Assert.Equal(new[] { "b", "d", "a" }, DrawnNames());
        // A second camera sees the same; each keeps its own order.
        MakeCamera(depth: 1);
        Assert.Equal(new[] { "b", "d", "a", "b", "d", "a" }, DrawnNames());
    }

    [Fact]
    public void The_layer_order_list_is_configurable_and_an_unknown_layer_falls_back_to_default_once()
    {
        MakeCamera();
        Sprite("a", "MW_FlyObj", 0);
        Sprite("b", "Default", 0);
        // Set after the sprites were given their layers, so the new order must reach renderers
        // that already exist.
        SortingLayer.SetOrder(new[] { "MW_FlyObj", "Default" });
        Assert.Equal(new[] { "a", "b" }, DrawnNames());

        // Capturing has to start before the sprites are made, since the warning comes when the
        // layer name is set, not when a frame is drawn.
        using var log = Log.Capture();
        var r = Sprite("c", "NoSuchLayer", 0);
        Sprite("d", "NoSuchLayer", 1);
        Assert.Equal("Default", r.SortingLayerName);
        // Two sprites name the unknown layer, yet it is reported once.
        Assert.Single(log.Warnings, w => w.Contains("NoSuchLayer"));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_only_the_layers_of_their_culling_mask()
    {
        // The camera with the greater depth is made first, so drawing in order of creation would
        // fail. Its mask has only bit 5 set, and the other camera's only bit 0, so each sees just
        // one of the two sprites.
        MakeCamera(depth: 90, mask: 1 << 5).GameObject.Name = "ui";
        MakeCamera(depth: 0, mask: 1).GameObject.Name = "world";
        Sprite("uiSprite", "Default", 0, objectLayer: 5);
        Sprite("worldSprite", "Default", 0, objectLayer: 0);
        var order = new List<string>();
        RenderPipeline.CameraRendered += c => order.Add(c.GameObject.Name);
        Assert.Equal(new[] { "worldSprite", "uiSprite" }, DrawnNames());
        Assert.Equal(new[] { "world", "ui" }, order);
    }

    [Fact]
    public void Sprites_outside_the_view_and_inactive_ones_are_not_drawn()
    {
        MakeCamera();
        Sprite("inside", "Default", 0);
        var off = Sprite("off", "Default", 0);
        off.Transform.Position = new Vector3(100, 0, 0);
        var hidden = Sprite("hidden", "Default", 0);
        hidden.GameObject.SetActive(false);
        var disabled = Sprite("disabled", "Default", 0);
        disabled.Enabled = false;
        Assert.Equal(new[] { "inside" }, DrawnNames());
    }

    [Fact]
    public void Ties_go_by_enabling_order_and_a_renderer_enabled_again_goes_last()
    {
        MakeCamera();
        var a = Sprite("a", "Default", 0);
        // Minus zero equals zero but has different bits. A sort key built from the raw bits would
        // split this tie.
        var b = Sprite("b", "Default", 0, z: -0f);
        Sprite("c", "Default", 0, z: 0f);
        Assert.Equal(new[] { "a", "b", "c" }, DrawnNames());
        a.Enabled = false;
        Assert.Equal(new[] { "b", "c" }, DrawnNames());
        a.Enabled = true;
        Assert.Equal(new[] { "b", "c", "a" }, DrawnNames());
        // No wait is needed after Destroy: the object is gone by the time the next step draws.
        EngineObject.Destroy(b.GameObject);
        Assert.Equal(new[] { "c", "a" }, DrawnNames());
        // Switching the object off and on counts as enabling again, just like the renderer's own
        // flag. Here a was last already and stays ahead of d, which is enabled after it.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Sprite("d", "Default", 0);
        Assert.Equal(new[] { "c", "a", "d" }, DrawnNames());
    }

    // Many renderers with every kind of tie, some re-enabled, against the order the rules give;
    // orders in layer close together and spread over the whole int range.
    [Theory]
    [InlineData(1)]
    [InlineData(400_000_000)]
    public void A_crowd_draws_in_the_order_of_layer_then_order_then_far_to_near_then_enabling(int orderStep)
    {
        MakeCamera();
        // The fixed seed gives the same crowd on each run.
        var random = new Random(3);
        string[] layers = { "Default", "MW_MapItem_Normal", "MW_FlyObj" };
        float[] depths = { -1f, -0f, 0f, 0.5f, 2f };
        var enabling = new List<SpriteRenderer>();
        for (int i = 0; i < 300; i++)
        {
            // The factor runs from -5 to 5, so the larger step reaches ±2,000,000,000, which still
            // fits an int. The difference of two such orders can be 4,000,000,000, which does not,
            // so comparing by subtraction would go wrong.
            var r = Sprite("s" + i, layers[random.Next(3)], random.Next(-5, 6) * orderStep, depths[random.Next(depths.Length)]);
            enabling.Add(r);
        }
        // Every seventh renderer is enabled again and moves to the end of the list, which thus
        // stays in enabling order. ToList takes the selection first, because the loop changes the
        // list it was chosen from.
        foreach (var r in enabling.Where((_, i) => i % 7 == 0).ToList())
        {
            r.Enabled = false;
            r.Enabled = true;
            enabling.Remove(r);
            enabling.Add(r);
        }
        // The position in the enabling list is the last key, so no two renderers are left equal
        // and just one order is right.
        var expected = enabling
            .Select((r, i) => (r, i))
            .OrderBy(x => SortingLayer.GetLayerValueFromID(x.r.SortingLayerID))
            .ThenBy(x => x.r.SortingOrder)
            .ThenByDescending(x => x.r.Transform.Position.Z)
            .ThenBy(x => x.i)
            .Select(x => x.r.GameObject.Name);
        Assert.Equal(expected, DrawnNames());
    }

    [Fact]
    public void A_steady_frame_of_many_sprites_allocates_nothing_in_the_pipeline()
    {
        MakeCamera();
        for (int i = 0; i < 500; i++) Sprite("s" + i, "Default", i % 7, z: i % 3);
        // The first frames let the pipeline's buffers grow, so that the measured one finds them
        // ready.
        _host.StepFrames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Render is called directly to keep the rest of a host step out of the measurement.
        Runtime.Render();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(500, RenderPipeline.LastDrawnCount);
        // The limit leaves room for a small fixed cost, but not for an object per sprite: 500 of
        // them would take far more than 1024 bytes.
        Assert.True(after - before < 1024, $"{after - before} bytes allocated while drawing");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_camera_with_room_reserved_draws_a_scene_that_fills_up_in_the_same_order_and_keeps_it_where_it_kept_it(bool reserved)
    {
        var camera = MakeCamera();
        for (int i = 0; i < 20; i++) Sprite("s" + i, "Default", i % 3, z: i % 2);
        _host.StepFrames(2);
        // Room for 60 is more than the 45 sprites that come in the end.
        if (reserved) camera.ReserveDrawRoom(60);
        var before = DrawnNames();
        // These are references to the camera's own buffers, taken after a frame of 20 sprites, so
        // that a later replacement can be seen.
        var (keys, order) = (camera.KeptKeys, camera.KeptDrawOrder);
        // The scene doubles as guests come in: some behind, some in front, some between.
        for (int i = 20; i < 45; i++) Sprite("s" + i, "Default", i % 5 - 1, z: i % 3);
        var after = DrawnNames();

        // This repeats the formulas of the two loops above. The later sprites have orders from -1
        // to 3 and the first ones from 0 to 2, so newcomers land behind, between and in front.
        var expected = Enumerable.Range(0, 45)
            .Select(i => (Name: "s" + i, Order: i < 20 ? i % 3 : i % 5 - 1, Z: i < 20 ? i % 2 : i % 3, Index: i))
            .OrderBy(x => x.Order).ThenByDescending(x => x.Z).ThenBy(x => x.Index).Select(x => x.Name);
        // Taking the later sprites out of the full order leaves the first 20 in the order they had
        // on their own.
        Assert.Equal(expected.Where(n => int.Parse(n[1..]) < 20), before);
        Assert.Equal(expected, after);
        // What the camera keeps of a frame grows on the frame that first draws more than it has room for.
        Assert.Equal(reserved, ReferenceEquals(keys, camera.KeptKeys));
        Assert.Equal(reserved, ReferenceEquals(order, camera.KeptDrawOrder));
    }

    // The view is world x -10..10 and y -5..5 (200 by 100 px, ten to a unit); the sprite is two units square.
    // A sprite is drawn when the box around its turned, scaled and moved corners reaches into the view.
    [Theory]
    [InlineData("overlapping the right edge", 10.5f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, true)]
    [InlineData("just past the right edge", 11.2f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, false)]
    [InlineData("past the right edge, turned to reach back in", 11.2f, 0f, 45f, 1f, 0f, 0f, 0f, 0f, true)]
    [InlineData("past the top edge", 0f, 6.2f, 0f, 1f, 0f, 0f, 0f, 0f, false)]
    [InlineData("past the top edge, turned to reach back in", 0f, 6.2f, 45f, 1f, 0f, 0f, 0f, 0f, true)]
    [InlineData("past the bottom left corner, turned", -11.5f, -6.5f, 30f, 1f, 0f, 0f, 0f, 0f, false)]
    [InlineData("past the right edge, stretched to reach back in", 12f, 0f, 0f, 3f, 0f, 0f, 0f, 0f, true)]
    [InlineData("in view under a parent placed outside", -9.5f, 0f, 0f, 1f, 20f, 0f, 0f, 0f, true)]
    [InlineData("outside under a parent placed outside", 0f, 0f, 0f, 1f, 20f, 0f, 0f, 0f, false)]
    [InlineData("where the moved camera looks", 20f, 0f, 0f, 1f, 0f, 20f, 0f, 0f, true)]
    [InlineData("where the moved camera no longer looks", 0f, 0f, 0f, 1f, 0f, 20f, 0f, 0f, false)]
    [InlineData("where the camera moved up looks", 0f, 8f, 0f, 1f, 0f, 0f, 8f, 0f, true)]
    [InlineData("below where the camera moved up looks", 0f, -2.5f, 0f, 1f, 0f, 0f, 8f, 0f, false)]
    [InlineData("past the edge of a turned camera's view", 0f, 7f, 0f, 1f, 0f, 0f, 0f, 0f, false)]
    [InlineData("inside a turned camera's view", 0f, 7f, 0f, 1f, 0f, 0f, 0f, 90f, true)]
    public void A_sprite_is_drawn_when_its_turned_scaled_and_moved_box_reaches_into_the_view(
        string where, float x, float y, float turn, float scaleX, float parentX, float cameraX, float cameraY, float cameraTurn, bool drawn)
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(cameraX, cameraY, -10);
        cam.Transform.EulerAngles = new Vector3(0, 0, cameraTurn);
        var tex = new Texture2D(20, 20);
        var go = new GameObject("s");
        var r = go.AddComponent<SpriteRenderer>();
        // 20 px at 10 to the unit with the pivot in the middle: the sprite reaches one unit to
        // each side of its position.
        r.Sprite = new Sprite(tex, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 10);
        if (parentX != 0)
        {
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(parentX, 0, 0);
            // With false the child keeps its local values, so the parent's offset adds to them: x
            // -9.5 under a parent at 20 is 10.5 in the world.
            go.Transform.SetParent(parent.Transform, false);
        }
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        go.Transform.LocalScale = new Vector3(scaleX, 1, 1);
        // At x 11.2 the upright sprite begins at 10.2, just out of view. Turned by 45° it reaches
        // about 1.41 to each side and begins at 9.79, in view. A camera turned by 90° sees y from
        // -10 to 10, which takes in the sprite at y 7.
        Assert.True(drawn == DrawnNames().Contains("s"), $"a sprite {where} should {(drawn ? "" : "not ")}be drawn");
    }
}
