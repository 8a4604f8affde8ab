using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Rendering;

/// <summary>
/// A tile map draws only the cells near the camera's picture, yet never leaves out a cell whose
/// picture reaches into it: a sprite larger than its cell, a cell moved by its transform, a frame of
/// an animated tile larger than the first.
/// </summary>
[Collection("Global")]
public sealed class TilemapCullingTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(200, 100);
    private readonly QuadRecorder _rec = new();
    private readonly Camera _camera;
    private readonly Texture2D _texture = new(10, 10);

    public TilemapCullingTests()
    {
        Runtime.Renderer = _rec;
        // 100 px high, size 5: 10 px per unit.
        _camera = new GameObject("Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    private Sprite Square(float cells) => new(_texture, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10 / cells);

    private Tilemap Map(int from, int to, TileBase tile)
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var map = new GameObject("Map").AddComponent<Tilemap>();
        map.Transform.SetParent(grid.Transform, false);
        map.GameObject.AddComponent<TilemapRenderer>();
        for (int x = from; x < to; x++)
            for (int y = from; y < to; y++)
                map.SetTile(new Vector3Int(x, y), tile);
        return map;
    }

    private List<Vector2[]> Draw()
    {
        _rec.Quads.Clear();
        Runtime.Render();
        return _rec.Quads.Select(q => q.Corners).ToList();
    }

    private static bool OnScreen(Vector2[] quad)
        => quad.Max(c => c.X) >= 0 && quad.Min(c => c.X) <= 200 && quad.Max(c => c.Y) >= 0 && quad.Min(c => c.Y) <= 100;

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(37.5f, -12.25f, 1f)]
    [InlineData(-80f, 80f, 0.5f)]
    [InlineData(3f, 4f, 4f)]
    public void Of_a_large_map_only_cells_near_the_picture_are_drawn_and_every_one_on_it_is(float x, float y, float size)
    {
        var tile = new Tile { Sprite = Square(1) };
        var map = Map(-100, 100, tile);
        _camera.Transform.Position = new Vector3(x, y, -10);
        _camera.OrthographicSize = 5 * size;
        var drawn = Draw();

        // The picture is 20 × 10 units at size 1; a cell's sprite is one unit.
        int onScreen = 0;
        for (int cx = -100; cx < 100; cx++)
            for (int cy = -100; cy < 100; cy++)
                if (MathF.Abs(cx + 0.5f - x) <= 10 * size + 0.5f && MathF.Abs(cy + 0.5f - y) <= 5 * size + 0.5f) onScreen++;
        Assert.Equal(onScreen, drawn.Count(OnScreen));
        Assert.InRange(drawn.Count, onScreen, onScreen * 2 + 200);
        // Top row first, each row left to right.
        var tops = drawn.Select(q => (Y: MathF.Round(q.Min(c => c.Y)), X: MathF.Round(q.Min(c => c.X)))).ToList();
        Assert.Equal(tops.OrderBy(t => t.Y).ThenBy(t => t.X), tops);
        Assert.Equal(40_000, map.TileCount);
    }

    [Fact]
    public void A_tile_larger_than_its_cell_is_drawn_from_a_cell_far_outside_the_picture()
    {
        // A sprite 60 cells wide, its cell 25 units left of the picture's edge; the map's cells
        // span the picture, so the map as a whole is in view.
        var map = Map(0, 0, new Tile());
        map.SetTile(new Vector3Int(-35, 0), new Tile { Sprite = Square(60) });
        map.SetTile(new Vector3Int(500, 0), new Tile { Sprite = Square(1) });
        var drawn = Draw();
        Assert.Single(drawn, OnScreen);
    }

    [Fact]
    public void A_cell_moved_into_the_picture_by_its_transform_is_drawn()
    {
        var map = Map(0, 0, new Tile());
        var far = new Vector3Int(-300, 40);
        map.SetTile(far, new Tile { Sprite = Square(1) });
        map.SetTile(new Vector3Int(300, -300), new Tile { Sprite = Square(1) });
        Assert.DoesNotContain(Draw(), OnScreen);
        map.SetTransformMatrix(far, Matrix4x4.CreateTranslation(300, -40, 0));
        Assert.Single(Draw(), OnScreen);
    }

    [Fact]
    public void An_animated_tile_whose_later_frame_is_larger_is_drawn_when_that_frame_reaches_in()
    {
        var map = Map(0, 0, new Tile());
        map.SetTile(new Vector3Int(-40, 0), new AnimatedTile { AnimatedSprites = { Square(1), Square(70) }, AnimationSpeed = 1 });
        map.SetTile(new Vector3Int(500, 0), new Tile { Sprite = Square(1) });
        Assert.DoesNotContain(Draw(), OnScreen);
        _host.StepSeconds(1.1f);
        Assert.Single(Draw(), OnScreen);
    }

    [Fact]
    public void A_tile_that_picks_its_own_sprite_is_never_left_out()
    {
        var map = Map(0, 0, new Tile());
        map.SetTile(new Vector3Int(-60, 0), new Growing { Small = Square(1), Large = Square(130) });
        map.SetTile(new Vector3Int(500, 0), new Tile { Sprite = Square(1) });
        Assert.DoesNotContain(Draw(), OnScreen);
        Growing.Large_ = true;
        try { Assert.Single(Draw(), OnScreen); }
        finally { Growing.Large_ = false; }
    }

    private sealed class Growing : TileBase
    {
        public static bool Large_;
        public Sprite? Small, Large;
        public override Sprite? GetSprite(Vector3Int cell, Tilemap tilemap, float time) => Large_ ? Large : Small;
    }
}
