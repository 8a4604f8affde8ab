/*
 * Checks the tile map renderer by recording the quads it sends during a frame. The constructor
 * starts a headless host, puts the recorder in as the renderer and makes a camera and a few tiles;
 * tests build maps from these and call Frame, which renders once and returns that frame's quads as
 * text. Comparing the texts shows whether cells kept from an earlier frame are still right after a
 * change. The recorder's lists hold only the latest frame, so a test must copy what it needs from
 * them before it renders again.
 */
using System.Globalization;
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>
/// A tile map works its cells' quads out once and keeps them: whatever changes after a frame (a cell,
/// a tile asset, the map, its grid, its transform) shows in the very next frame exactly as a map built
/// that way from the start draws it, and a frame's tiles reach the renderer in one call per texture run.
/// </summary>
[Collection("Global")]
public sealed class TilemapChunkTests : IDisposable
{
    /// <summary>
    /// Keeps each quad twice, as exact text for comparing whole frames and as corners for measuring
    /// with a tolerance. The drawing calls these tests don't look at do nothing.
    /// </summary>
    private sealed class Recorder : IRenderer
    {
        public readonly List<string> Quads = new();
        public readonly List<(string Texture, Vector2[] Corners)> Shapes = new();
        /// <summary>
        /// Holds the number of quads in each batched call. A quad sent straight to DrawQuad isn't
        /// counted here, which is how the batching test would notice it.
        /// </summary>
        public readonly List<int> Calls = new();
        public int Width => 200;
        public int Height => 100;
        public int DrawCalls => Calls.Count;
        public void Clear(Color color) { }
        public void DrawTexture(Texture2D texture, Rect source, Rect dest, Vector2 origin, float rotationDegrees, Color tint) { }

        public void DrawQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, Color tint)
        {
            var s = new System.Text.StringBuilder(texture.Name);
            // The R format writes floats so that they read back exactly, so two texts match only
            // if the numbers do; the invariant culture keeps the decimal point the same on every
            // machine.
            for (int i = 0; i < 4; i++)
                s.Append(CultureInfo.InvariantCulture, $" ({corners[i].X:R},{corners[i].Y:R} {uvs[i].X:R},{uvs[i].Y:R})");
            s.Append(CultureInfo.InvariantCulture, $" {tint.R:R},{tint.G:R},{tint.B:R},{tint.A:R}");
            Quads.Add(s.ToString());
            // The corners come as a span that is only good during the call, so they are copied.
            Shapes.Add((texture.Name, corners.ToArray()));
        }

        public void DrawQuads(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Color> tints)
        {
            Calls.Add(tints.Length);
            // Four corners and four uvs belong to each tint: quad 2 takes items 8 to 11. Passing
            // them on one by one records batched and single quads alike.
            for (int i = 0; i < tints.Length; i++) DrawQuad(texture, corners.Slice(4 * i, 4), uvs.Slice(4 * i, 4), tints[i]);
        }

        public void DrawRect(Rect rect, Color color) { }
        public void DrawRectLines(Rect rect, float thickness, Color color) { }
        public void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void DrawCircle(Vector2 center, float radius, Color color) { }
        public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void DrawText(Font? font, string text, Vector2 position, float fontSize, float spacing, Color color) { }
        public Vector2 MeasureText(Font? font, string text, float fontSize, float spacing) => Vector2.Zero;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }

    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);
    private readonly Recorder _rec = new();
    /// <summary>
    /// One 40×20 atlas holds two 20 px sprites, so grass and road share a texture and can go out in
    /// one run, while fog has its own and breaks it.
    /// </summary>
    private readonly Texture2D _ground = new(40, 20) { Name = "ground" };
    private readonly Texture2D _fogTexture = new(20, 20) { Name = "fog" };
    private readonly Tile _grass, _road, _fog;
    private readonly Sprite _rock;

    public TilemapChunkTests()
    {
        // The host is started by a field initialiser, before this body runs, so this renderer is
        // set on a running host.
        Runtime.Renderer = _rec;
        // 100 px high, size 5: 10 px per unit; the picture spans -10..10 × -5..5.
        var camera = new GameObject("Camera").AddComponent<Camera>();
        // The picture is centred on the camera, so in world units it covers x -9.75..10.25 and y
        // -4.5..5.5.
        camera.Transform.Position = new Vector3(0.25f, 0.5f, -10);
        _grass = new Tile { Sprite = new Sprite(_ground, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 20) };
        _road = new Tile { Sprite = new Sprite(_ground, new Rect(20, 0, 20, 20), new Vector2(0.5f, 0.5f), 20) };
        // At 10 px per unit the rock is two units wide, twice the size of a road tile, and its
        // pivot is low, so swapping it in changes the quad's size and place as well as its uvs.
        _rock = new Sprite(_ground, new Rect(20, 0, 20, 20), new Vector2(0.5f, 0.2f), 10);
        _fog = new Tile { Sprite = new Sprite(_fogTexture, new Rect(0, 0, 20, 20), new Vector2(0.5f, 0.5f), 20), Color = new Color(1, 1, 1, 0.5f) };
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A ground layer over cells -20..19 × -10..9 (chunks on both sides of the origin), fog over its right part.</summary>
    private (Grid Grid, Tilemap Ground, Tilemap Fog) World()
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var ground = Layer(grid, 0);
        var fog = Layer(grid, 1);
        for (int x = -20; x < 20; x++)
            for (int y = -10; y < 10; y++)
            {
                // The remainder of a negative multiple of 3 is still 0, so the pattern runs on
                // across the origin: (-2, -1) gives -3 % 3 = 0, a road.
                ground.SetTile(new Vector3Int(x, y), (x + y) % 3 == 0 ? _road : _grass);
                if (x >= 4) fog.SetTile(new Vector3Int(x, y), _fog);
            }
        return (grid, ground, fog);
    }

    /// <summary>
    /// Makes a tile map with its renderer under the grid. The sorting order decides which layer
    /// draws first, so fog at 1 covers ground at 0.
    /// </summary>
    private static Tilemap Layer(Grid grid, int order)
    {
        var map = new GameObject("Layer").AddComponent<Tilemap>();
        map.Transform.SetParent(grid.Transform, false);
        map.GameObject.AddComponent<TilemapRenderer>().SortingOrder = order;
        return map;
    }

    /// <summary>
    /// Clears the recorder, renders once and returns a copy of the quads, so that an earlier
    /// frame's list stays as it was when the next one is drawn.
    /// </summary>
    private List<string> Frame()
    {
        _rec.Quads.Clear();
        _rec.Shapes.Clear();
        _rec.Calls.Clear();
        Runtime.Render();
        return _rec.Quads.ToList();
    }

    /// <summary>
    /// Hands out only the names, and the test looks the action up by name; a test case is then a
    /// plain string that shows in its title.
    /// </summary>
    public static TheoryData<string> Changes() => new(ChangeList.Keys);

    /// <summary>
    /// Each action gets the test, for its shared tiles and textures, and the world to change. It
    /// runs once on a world already drawn and once on a new one, so it has to leave the same state
    /// both times. Actions on a tile asset or texture touch what both worlds share, so the second
    /// world is built with the change already in place.
    /// </summary>
    private static readonly Dictionary<string, Action<TilemapChunkTests, (Grid Grid, Tilemap Ground, Tilemap Fog)>> ChangeList = new()
    {
        ["a cell's colour"] = (_, w) => w.Ground.SetColor(new Vector3Int(-1, -1), new Color(1, 0, 0, 1)),
        ["a cell's tile replaced"] = (t, w) => w.Ground.SetTile(new Vector3Int(0, 0), t._fog),
        ["a cell cleared"] = (_, w) => w.Fog.SetTile(new Vector3Int(5, 2), null),
        ["a whole chunk cleared"] = (_, w) =>
        {
            // The ground ends at y 9, so this empties it for x 0..15 from the origin up.
            for (int x = 0; x < 16; x++)
                for (int y = 0; y < 10; y++) w.Ground.SetTile(new Vector3Int(x, y), null);
        },
        ["a cell added where the map had none"] = (t, w) => w.Fog.SetTile(new Vector3Int(-3, 1), t._fog),
        ["a cell's transform"] = (_, w) => w.Fog.SetTransformMatrix(new Vector3Int(6, -2), Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.3f, 0, 0)),
        ["every tile cleared and one set"] = (t, w) =>
        {
            w.Ground.ClearAllTiles();
            w.Ground.SetTile(new Vector3Int(2, 2), t._road);
        },
        ["a tile asset's sprite"] = (t, _) => t._road.Sprite = t._rock,
        ["a tile asset's colour"] = (t, _) => t._fog.Color = new Color(0, 0, 1, 0.25f),
        ["a tile asset gone clear"] = (t, _) => t._fog.Color = new Color(1, 1, 1, 0),
        ["the map's tint"] = (_, w) => w.Ground.Color = new Color(0.5f, 0.5f, 0.5f, 1),
        ["the tile anchor"] = (_, w) => w.Fog.TileAnchor = new Vector3(0, 1, 0),
        ["the grid's cell size"] = (_, w) => w.Grid.CellSize = new Vector3(1.5f, 0.75f, 0),
        ["the grid's gap"] = (_, w) => w.Grid.CellGap = new Vector3(0.25f, 0, 0),
        ["the map moved"] = (_, w) => w.Fog.Transform.LocalPosition = new Vector3(-3.5f, 1.25f, 0),
        ["the map turned and mirrored"] = (_, w) =>
        {
            w.Ground.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            w.Ground.Transform.LocalScale = new Vector3(-1, 1, 1);
        },
        ["the grid moved"] = (_, w) => w.Grid.Transform.Position = new Vector3(2, -1, 0),
        ["a texture destroyed"] = (t, _) => EngineObject.DestroyImmediate(t._fogTexture),
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_frame_shows_in_the_next_as_a_map_built_with_it_draws(string change)
    {
        var kept = World();
        var before = Frame();
        // The frame before this is needed: it makes the map work out its quads, so that the change
        // meets kept ones.
        ChangeList[change](this, kept);
        var after = Frame();
        // Without this, a change that shows nowhere in the picture would pass the comparison below
        // without testing anything.
        Assert.NotEqual(before, after);

        // The first world must stop drawing, or its quads would be mixed into the fresh one's
        // frame. The fresh world is changed before its first frame, so it has nothing old to keep.
        kept.Grid.GameObject.SetActive(false);
        var fresh = World();
        ChangeList[change](this, fresh);
        // Compares the quads in order, so a right cell drawn at the wrong time fails too.
        Assert.Equal(Frame(), after);
    }

    [Fact]
    public void A_moved_map_draws_where_it_is()
    {
        var (_, ground, fog) = World();
        fog.GameObject.SetActive(false);
        Frame();
        // Copied because the next Frame clears the recorder's list.
        var before = _rec.Shapes.ToList();
        ground.Transform.Position = new Vector3(2, -1, 0);
        Frame();
        var after = _rec.Shapes.ToList();
        // 10 px per unit, y down on screen: each cell 20 px right and 10 px lower. Every cell well
        // inside the picture before is drawn there after, and every one well inside after was there before.
        var shift = new Vector2(20, 10);
        var inside = before.Where(q => Inside(q.Corners)).ToList();
        // Assert.All passes on an empty list, so this makes sure there are cells to check.
        Assert.True(inside.Count > 100, $"only {inside.Count} cells well inside the picture");
        Assert.All(inside, q => Assert.Contains(after, a => Same(a, q, shift)));
        // The check the other way finds quads left at their old place or drawn where no cell was.
        Assert.All(after.Where(q => Inside(q.Corners)), q => Assert.Contains(before, b => Same(q, b, shift)));

        // The margins equal the shift, 20 px across and 10 px down, so a quad inside them is still
        // within the 200×100 picture once moved either way.
        static bool Inside(Vector2[] q) => q.All(c => c.X >= 20 && c.X <= 180 && c.Y >= 10 && c.Y <= 90);
        static bool Same((string Texture, Vector2[] Corners) a, (string Texture, Vector2[] Corners) b, Vector2 shift)
            => a.Texture == b.Texture && a.Corners.Zip(b.Corners).All(p => Vector2.Distance(p.First, p.Second + shift) < 0.01f);
    }

    [Fact]
    public void An_animated_tile_keeps_cycling_beside_kept_cells_and_a_frame_added_later_starts_it()
    {
        var (_, ground, _) = World();
        // With a single sprite there is nothing to cycle through, so the frame after 0.6 s must
        // equal the first. The sprite is added later to the list itself, with no call to the map,
        // so the renderer has to notice it from the tile.
        var blink = new AnimatedTile { AnimatedSprites = { _grass.Sprite! }, AnimationSpeed = 2 };
        ground.SetTile(new Vector3Int(1, 1), blink);
        var first = Frame();
        _host.StepSeconds(0.6f);
        Assert.Equal(first, Frame());
        blink.AnimatedSprites.Add(_rock);
        var frames = new List<List<string>>();
        for (int i = 0; i < 4; i++)
        {
            // At speed 2 a sprite lasts 0.5 s and the pair 1 s, so samples half a second apart
            // alternate: 0 matches 2, and 1 matches 3.
            frames.Add(Frame());
            _host.StepSeconds(0.5f);
        }
        Assert.NotEqual(frames[0], frames[1]);
        Assert.Equal(frames[0], frames[2]);
        Assert.Equal(frames[1], frames[3]);
        // Only the animated cell changes between its frames.
        Assert.Single(frames[0].Except(frames[1]));
    }

    [Fact]
    public void Cells_of_a_higher_z_come_after_every_cell_of_a_lower_one_and_rows_go_top_first_across_chunks()
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var map = Layer(grid, 0);
        // Cells either side of the chunk edges at x -1 | 0 and y -1 | 0, two of them one z up.
        Vector3Int[] cells = [new(9, 0), new(-1, -1), new(0, 0), new(0, 2, 1), new(-1, 0), new(0, -1), new(-9, -1), new(-3, -2, 1)];
        // Cells are set out of drawing order, so the order they were added in can't give the
        // expected result. The sprite follows z, which tells the two levels apart in the text.
        foreach (var c in cells) map.SetTile(c, c.Z == 0 ? _grass : _road);
        var drawn = Frame();
        Assert.Equal(cells.Length, drawn.Count);
        // z 0, rows top first, each left to right; then z 1.
        Vector3Int[] order = [new(-1, 0), new(0, 0), new(9, 0), new(-9, -1), new(-1, -1), new(0, -1), new(0, 2, 1), new(-3, -2, 1)];
        var expected = new List<string>();
        foreach (var c in order)
        {
            // Drawing each cell alone gives its exact quad text, and joining these in the wanted
            // order gives the expected frame without working out any corners by hand.
            map.ClearAllTiles();
            map.SetTile(c, c.Z == 0 ? _grass : _road);
            expected.AddRange(Frame());
        }
        Assert.Equal(expected, drawn);
    }

    [Theory]
    [InlineData(false, 2)]   // ground from one atlas, then the fog: two runs
    [InlineData(true, 4)]    // a fog cell in the ground layer splits the ground's run in two
    public void A_frame_sends_one_call_per_run_of_one_texture(bool fogInGround, int calls)
    {
        var (_, ground, _) = World();
        // Ground quads come both before and after this cell, so the frame runs ground, fog, ground
        // and then the fog layer, which makes four calls.
        if (fogInGround) ground.SetTile(new Vector3Int(-2, 2), _fog);
        var quads = Frame().Count;
        Assert.Equal(calls, _rec.Calls.Count);
        // The batch sizes add up to all the quads recorded, so none went out through a single
        // DrawQuad call.
        Assert.Equal(quads, _rec.Calls.Sum());
    }
}
