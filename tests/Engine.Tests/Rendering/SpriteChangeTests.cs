/*
 * Turns each frame into a list of strings, the names in RenderPipeline.DrawLog followed by one
 * line for each recorded quad, and compares such lists from separate runs. Two tables map a case's
 * name to changes of a Scene; one run draws frames before or between the changes, the other draws
 * only after the last. A run starts its own host, sets Runtime.Renderer and builds the scene anew,
 * because a change may destroy what it is given. The later tests use the same frames for a copied
 * sprite, for changes made in mid-draw and for a large mixed scene.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>
/// Drawing keeps what it read of each sprite between frames. Whatever changes after a sprite was drawn
/// must show on the next frame exactly as if the sprite had been made that way: each case draws a
/// scene, changes it and draws again, and compares that with a scene changed before its first frame.
/// </summary>
public sealed class SpriteChangeTests
{
    /// <summary>
    /// Handles to the objects the change tables act on. Other and Framed are not drawn until a
    /// change puts them to use, but are made in each scene so that both runs start alike.
    /// </summary>
    private sealed class Scene
    {
        public required Texture2D Atlas, Other;
        public required Sprite Left, Right, Framed;
        public required SpriteRenderer A, B;
        public required Camera Camera;
    }

    // Two sprites of one atlas side by side and overlapping, a second texture and a sliced sprite to swap in.
    private static Scene Build()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var atlas = new Texture2D(20, 10) { Name = "atlas" };
        var other = new Texture2D(8, 8) { Name = "other" };
        // Each half of the atlas is one unit square. The left one has its pivot in the middle and
        // at -0.5 spans x -1..0; the right one has it a quarter in and at 0.5 spans 0.25..1.25.
        // The unlike pivots make a swap of sprites show in the corners as well as in the texture
        // coordinates.
        var left = new Sprite(atlas, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10, default, "left");
        var right = new Sprite(atlas, new Rect(10, 0, 10, 10), new Vector2(0.25f, 0.5f), 10, default, "right");
        var framed = new Sprite(other, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 4, new Vector4(2, 2, 2, 2), "framed");
        SpriteRenderer Make(string name, Sprite sprite, float x, int order)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = order;
            r.Transform.Position = new Vector3(x, 0, 0);
            return r;
        }
        var a = Make("a", left, -0.5f, 0);
        var b = Make("b", right, 0.5f, 1);
        return new Scene { Atlas = atlas, Other = other, Left = left, Right = right, Framed = framed, A = a, B = b, Camera = cam };
    }

    /// <summary>
    /// The cases are the table's keys, so a new entry there is a new case here. Worked out at each
    /// call and not in an initialiser, so it may stand above the table it reads.
    /// </summary>
    public static TheoryData<string> Changes => new(ChangeTable.Keys);

    /// <summary>
    /// Each change runs on several scenes, one drawn before and others not, so it must reach
    /// everything through the Scene it is given and keep nothing between calls.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> ChangeTable = new()
    {
        ["sprite swapped"] = s => s.A.Sprite = s.Right,
        ["sprite swapped for another texture"] = s => s.B.Sprite = s.Framed,
        ["sprite taken away"] = s => s.A.Sprite = null,
        ["tint"] = s => s.A.Color = new Color(1, 0, 0, 0.5f),
        ["flipped across"] = s => s.A.FlipX = true,
        ["flipped upside down"] = s => s.B.FlipY = true,
        ["sliced to a size"] = s => { s.B.Sprite = s.Framed; s.B.DrawMode = SpriteDrawMode.Sliced; s.B.Size = new Vector2(5, 3); },
        ["sliced without borders"] = s => { s.A.DrawMode = SpriteDrawMode.Sliced; s.A.Size = new Vector2(4, 2); },
        ["order in layer"] = s => s.A.SortingOrder = 5,
        ["sorting layer by name"] = s => s.A.SortingLayerName = "MW_MapItem_Normal",
        ["sorting layer by id"] = s => s.A.SortingLayerID = SortingLayer.NameToID("MW_FlyObj"),
        ["grey material"] = s =>
        {
            var grey = new Material(Material.DefaultShader, "grey");
            grey.SetInt(Material.GreyProperty, 1);
            s.A.Material = grey;
        },
        ["fan material"] = s => s.B.Material = new Material(Material.FanShader, "fan"),
        ["object layer left the camera's mask"] = s => { s.Camera.CullingMask = ~(1 << 3); s.A.GameObject.Layer = 3; },
        ["object layer back in the camera's mask"] = s => { s.Camera.CullingMask = 1 << 3; s.A.GameObject.Layer = 3; },
        ["object deactivated"] = s => s.A.GameObject.SetActive(false),
        ["parent deactivated"] = s =>
        {
            var parent = new GameObject("parent");
            s.B.Transform.SetParent(parent.Transform);
            parent.SetActive(false);
        },
        ["renderer disabled"] = s => s.B.Enabled = false,
        ["renderer disabled and enabled again"] = s => { s.A.Enabled = false; s.A.Enabled = true; },
        ["renderer destroyed"] = s => EngineObject.DestroyImmediate(s.A),
        ["object destroyed"] = s => EngineObject.DestroyImmediate(s.B.GameObject),
        ["sprite asset destroyed"] = s => EngineObject.DestroyImmediate(s.Left),
        ["texture destroyed"] = s => EngineObject.DestroyImmediate(s.Atlas),
        ["moved"] = s => s.A.Transform.Position = new Vector3(2, 1, 0),
        ["re-parented under a turned, scaled parent"] = s =>
        {
            // Keeps A's local place, so its -0.5 is first stretched to -1, then turned by 30
            // degrees and moved by (1, 1). The scale of -1 in y mirrors the quad.
            var parent = new GameObject("parent");
            parent.Transform.Position = new Vector3(1, 1, 0);
            parent.Transform.LocalScale = new Vector3(2, -1, 1);
            parent.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            s.A.Transform.SetParent(parent.Transform, worldPositionStays: false);
        },
        ["parent moved"] = s =>
        {
            // The parent is at the origin when B joins it. Moving it then takes B from (0.5, 0) to
            // (-2.5, 2) without a write to B's own transform.
            var parent = new GameObject("parent");
            s.B.Transform.SetParent(parent.Transform);
            parent.Transform.Position = new Vector3(-3, 2, 0);
        },
        ["a new sprite added below"] = s =>
        {
            var r = new GameObject("c").AddComponent<SpriteRenderer>();
            r.Sprite = s.Left;
            r.SortingOrder = -1;
        },
    };

    private static List<string> Frame(HeadlessHost host, QuadRecorder rec)
    {
        rec.Quads.Clear();
        // A fresh list for each frame: the pipeline adds the renderers it draws, and an old list
        // would carry the last frame's names along.
        RenderPipeline.DrawLog = new List<Renderer>();
        host.Step();
        // Runs only at ToList, after the step, so a renderer destroyed during the frame is still
        // asked for its name then.
        var names = RenderPipeline.DrawLog.Select(r => r.GameObject.Name);
        // Names and quads need not pair up: a sliced sprite is one name and up to nine quads. Only
        // what stands in these lines is compared, so a change that shows elsewhere would need
        // adding here. Textures appear by name, so those to be told apart need different names.
        return names.Concat(rec.Quads.Select(q =>
            $"{q.Tex.Name} {string.Join(' ', q.Corners)} {string.Join(' ', q.Uvs)} {q.Tint} grey={q.Grey}")).ToList();
    }

    private static List<string> Drawn(string change, bool drawnBefore)
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        var scene = Build();
        if (drawnBefore)
        {
            // The first frame reads the sprites, the second meets what the first one kept, so the
            // change comes when drawing already relies on that.
            Frame(host, rec);
            Frame(host, rec);
        }
        ChangeTable[change](scene);
        return Frame(host, rec);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_drawing_draws_as_a_sprite_made_that_way(string change)
    {
        var unchanged = Drawn("moved", drawnBefore: false);
        var expected = Drawn(change, drawnBefore: false);
        Assert.Equal(expected, Drawn(change, drawnBefore: true));
        // The case changes what is drawn at all, or it tests nothing.
        if (change != "moved") Assert.NotEqual(unchanged, expected);
    }

    public static TheoryData<string> Sequences => new(SequenceTable.Keys);

    private static SpriteRenderer Added(Scene s, string name, float x)
    {
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        r.Sprite = s.Left;
        r.Transform.Position = new Vector3(x, -1, 0);
        return r;
    }

    // Changes drawn one frame apart, each after what drawing keeps of the sprites was moved about by the one before.
    private static readonly Dictionary<string, Action<Scene>[]> SequenceTable = new()
    {
        ["moved after the sprite before it left"] =
        [
            s => EngineObject.DestroyImmediate(s.A),
            s => s.B.Transform.Position = new Vector3(-2, 1, 0),
        ],
        ["moved after many sprites came and one before it left"] =
        [
            s => { for (int i = 0; i < 40; i++) Added(s, "c" + i, i * 0.1f - 2); },
            s => EngineObject.DestroyImmediate(s.A.GameObject),
            s => s.B.Transform.LocalPosition = new Vector3(1.5f, -0.5f, 0),
        ],
        ["moved while disabled, then enabled"] =
        [
            s => s.A.Enabled = false,
            s => s.A.Transform.Position = new Vector3(2, 1, 0),
            s => s.A.Enabled = true,
        ],
        ["moved under a parent, moved again back at the root"] =
        [
            s => s.B.Transform.SetParent(new GameObject("parent").Transform),
            s => s.B.Transform.Position = new Vector3(1, 2, 0),
            s => s.B.Transform.SetParent(null),
            s => s.B.Transform.Position = new Vector3(-1, -2, 0),
        ],
        ["scaled, moved, scaled back"] =
        [
            s => s.A.Transform.LocalScale = new Vector3(2, 1, 1),
            s => s.A.Transform.Position = new Vector3(1, 1, 0),
            s => s.A.Transform.LocalScale = Vector3.One,
        ],
        ["destroyed while moving, the next one moved"] =
        [
            s => s.A.Transform.Position = new Vector3(1, 1, 0),
            s => { EngineObject.DestroyImmediate(s.A.GameObject); s.A.Transform.Position = new Vector3(3, 0, 0); },
            s => { s.A.Transform.Position = new Vector3(-3, 0, 0); s.B.Transform.Position = new Vector3(0, 1, 0); },
        ],
        ["a second sprite on the object, the first taken off, moved"] =
        [
            s => s.A.GameObject.AddComponent<SpriteRenderer>().Sprite = s.Right,
            s => s.A.Transform.Position = new Vector3(1, 1, 0),
            s => EngineObject.DestroyImmediate(s.A),
            s => s.A.Transform.Position = new Vector3(-1, 1, 0),
        ],
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Changes_drawn_a_frame_apart_draw_as_sprites_made_that_way(string sequence)
    {
        // With frames in between, each step meets what the one before it left, so three steps draw
        // four frames; without, the steps run in a row and one frame is drawn. Both return the
        // last frame only.
        List<string> Run(bool drawnBetween)
        {
            using var host = HeadlessHost.Start(200, 100, Layers.Game);
            var rec = new QuadRecorder();
            Runtime.Renderer = rec;
            var scene = Build();
            foreach (var step in SequenceTable[sequence])
            {
                if (drawnBetween) Frame(host, rec);
                step(scene);
            }
            return Frame(host, rec);
        }
        Assert.Equal(Run(drawnBetween: false), Run(drawnBetween: true));
    }

    [Fact]
    public void An_instantiated_copy_draws_where_its_original_does_and_changes_on_its_own()
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        var scene = Build();
        scene.A.Color = new Color(0, 1, 0);
        scene.A.FlipX = true;
        Frame(host, rec);
        // With B out of the way a frame is two names and two quads: 0 and 1 are the names, 2 the
        // original's quad, 3 the copy's.
        scene.B.GameObject.SetActive(false);

        var copy = EngineObject.Instantiate(scene.A);
        var frame = Frame(host, rec);
        // The copy has the original's name, so the two are told apart by their place in the list
        // alone.
        Assert.Equal(["a", "a"], frame.Take(2));
        Assert.Equal(frame[2], frame[3]);

        copy.Color = new Color(0, 0, 1);
        copy.Transform.Position = new Vector3(1, 0, 0);
        frame = Frame(host, rec);
        Assert.Contains("RGBA(0.000, 1.000, 0.000, 1.000)", frame[2]);
        Assert.NotEqual(frame[2], frame[3]);
        // Comes last, since Drawn starts another host and sets Runtime.Renderer to a recorder of
        // its own; frame is already plain text by then. The name given does not matter, as a
        // quad's line holds the texture's name and not the object's.
        Assert.Contains(frame[3], Drawn("twin", copy));
    }

    // One sprite drawn alone, made as the copy is now: the copy's quad must be that one.
    private static List<string> Drawn(string name, SpriteRenderer like)
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var atlas = new Texture2D(20, 10) { Name = "atlas" };
        var r = new GameObject(name).AddComponent<SpriteRenderer>();
        // Copies just what the callers vary; a sprite that is also turned, scaled or flipped
        // upside down would need those carried over here.
        r.Sprite = new Sprite(atlas, like.Sprite!.Rect, like.Sprite.Pivot, like.Sprite.PixelsPerUnit, default, "twin");
        r.Color = like.Color;
        r.FlipX = like.FlipX;
        r.Transform.Position = like.Transform.Position;
        return Frame(host, rec);
    }

    // Draws nothing; meddles with the scene while the camera draws.
    private sealed class Meddler : Renderer
    {
        public Action? WhileDrawing;
        protected internal override bool TryGetLocalBounds(out Rect bounds)
        {
            bounds = new Rect(-1, -1, 2, 2);
            return true;
        }
        protected internal override void Draw(in RenderView view, in Matrix4x4 localToCamera) => WhileDrawing?.Invoke();
    }

    [Fact]
    public void Sprites_destroyed_disabled_or_added_while_a_camera_draws_leave_that_frame_whole_and_show_on_the_next()
    {
        using var host = HeadlessHost.Start(200, 100, Layers.Game);
        var rec = new QuadRecorder();
        Runtime.Renderer = rec;
        var scene = Build();
        var meddler = new GameObject("meddler").AddComponent<Meddler>();
        // Drawn before A and B, so the callback runs while both are still to come.
        meddler.SortingOrder = -1;
        Frame(host, rec);
        SpriteRenderer? c = null;
        meddler.WhileDrawing = () =>
        {
            // Takes itself off first, so the second frame runs without it.
            meddler.WhileDrawing = null;
            scene.A.Enabled = false;
            EngineObject.DestroyImmediate(scene.B.GameObject);
            c = new GameObject("c").AddComponent<SpriteRenderer>();
            c.Sprite = scene.Right;
            c.Color = new Color(0, 0, 1);
        };

        // A and B are drawn although one is disabled and the other destroyed by then, and c is
        // left out: the frame keeps the renderers it began with. The meddler has a name but no
        // quad, hence two quads.
        var during = Frame(host, rec);
        Assert.Equal(["meddler", "a", "b"], during.Take(3));
        Assert.Equal(2, rec.Quads.Count);
        var after = Frame(host, rec);
        Assert.Equal(["meddler", "c"], after.Take(2));
        // Entry 1 of a lone sprite's frame is its quad, after one name; entry 2 here is c's, after
        // two names.
        Assert.Equal(Drawn("c", c!)[1], after[2]);
    }
    // More sprites than the pass first makes room for, at awkward places under a camera shifted by awkward
    // numbers, with a fan material, a masked layer, a grey material, a second texture, a sprite off the
    // screen and one of a destroyed texture mixed in. Placed at the root or under a parent that sits at
    // the origin, each is drawn from the same numbers, and so in the same quads and order, before and
    // after a move; each quad with the texture of the sprite drawn in its place.
    [Fact]
    public void Sprites_placed_by_their_position_alone_draw_as_those_placed_by_a_parent_at_the_origin()
    {
        List<string> Run(bool underParents)
        {
            using var host = HeadlessHost.Start(200, 100, Layers.Game);
            var rec = new QuadRecorder();
            Runtime.Renderer = rec;
            var scene = Build();
            scene.Camera.Transform.Position = new Vector3(0.37f, -0.21f, -10);
            scene.Camera.CullingMask = ~(1 << 3);
            var fan = new Material(Material.FanShader, "fan");
            var grey = new Material(Material.DefaultShader, "grey");
            grey.SetInt(Material.GreyProperty, 1);
            var gone = new Texture2D(4, 4) { Name = "gone" };
            var goneSprite = new Sprite(gone, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 10, default, "gone");
            var second = new Sprite(scene.Other, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8, default, "second");
            var moved = new List<Transform>();
            // A texture of its own lets the several quads of a fan be left out by name in the
            // check below.
            var fanSprite = new Sprite(new Texture2D(8, 8) { Name = "fanned" }, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8, default, "fanned");
            for (int i = 0; i < 300; i++)
            {
                var r = new GameObject("s" + i).AddComponent<SpriteRenderer>();
                r.Sprite = i % 9 == 2 ? second : i % 2 == 0 ? scene.Left : scene.Right;
                // Seven orders spread over the loop make the drawing order differ from the order
                // of creation: 0, 7 and 14 go before 1.
                r.SortingOrder = i % 7;
                if (i % 37 == 5) { r.Material = fan; r.Sprite = fanSprite; }
                if (i % 23 == 4) r.Material = grey;
                if (i % 53 == 7) r.GameObject.Layer = 3;
                if (i == 150) r.Sprite = goneSprite;
                var place = i == 200 ? new Vector3(40, 0, 0) : new Vector3(i % 17 * 0.613f - 4.9f, i % 11 * 0.417f - 2.3f, i % 5 * 0.1f);
                // The parent is left at the origin, so local and world place are the same numbers;
                // only the way they are reached differs.
                if (underParents) r.Transform.SetParent(new GameObject("parent").Transform);
                r.Transform.LocalPosition = place;
                moved.Add(r.Transform);
            }
            // Destroyed after the sprites are made and before the first frame, so sprite 150 still
            // refers to it when that frame comes.
            EngineObject.DestroyImmediate(gone);
            var first = Frame(host, rec);
            Assert.True(rec.Quads.Count > 256);
            // A fan draws several quads of its own texture.
            Assert.Equal(RenderPipeline.DrawLog!.Select(r => ((SpriteRenderer)r).Sprite!.Texture.Name).Where(t => t != "fanned"),
                rec.Quads.Select(q => q.Tex.Name).Where(t => t != "fanned"));
            // Moves what was drawn and what was not, so the second frame tests the update of kept
            // places as well.
            foreach (var t in moved) t.LocalPosition += new Vector3(0.031f, -0.017f, 0);
            return first.Concat(Frame(host, rec)).ToList();
        }
        Assert.Equal(Run(underParents: true), Run(underParents: false));
    }
}
