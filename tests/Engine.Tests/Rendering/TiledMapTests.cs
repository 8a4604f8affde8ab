/*
 * Checks how Tiled maps load into tile maps, and how a tile map turns cells into positions and
 * keeps per-cell data. The constructor writes a small tile image to a temporary directory; the
 * loading tests add map and tileset files beside it, so the relative names inside them resolve,
 * and then call the loader on the path. The same six gids feed the layer encodings and the
 * external tileset test, so their expected cells can be read off one array. The cell conversion
 * test builds its grid in code and needs no file.
 */
using System.IO.Compression;
using System.Numerics;
using Engine.Hosting;
using Engine.Tiled;

namespace Engine.Tests.Rendering;

/// <summary>
/// The numbers matter: the tileset stores TileType as the integer 2, which has to arrive as
/// E_Container.
/// </summary>
public enum TestTileKind { E_View = 0, E_Road = 1, E_Container = 2 }

/// <summary>A tile class of a map's own, filled from its custom properties.</summary>
public sealed class TestFogTile : AnimatedTile
{
    /// <summary>
    /// The field names must match the property names in the tileset XML, since the loader fills
    /// them by name.
    /// </summary>
    public int AnimateGroupIndex;
    public int AreaId;
    public TestTileKind TileType;
}

/// <summary>Holds a tile class that is known by its nested name.</summary>
public static class TestTileHolder
{
    public sealed class Inner : Tile { }
    /// <summary>
    /// Derives from Tile but is abstract, so no instance could be made of it; looking it up is
    /// expected to give null.
    /// </summary>
    public abstract class Unmade : Tile { }
}

public sealed class TiledMapTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: Layers.Game);
    /// <summary>
    /// The random suffix gives each test instance its own directory, so tests can't overwrite each
    /// other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tw-tmx-" + Guid.NewGuid().ToString("N"));

    public TiledMapTests()
    {
        Directory.CreateDirectory(_dir);
        // A 2×2 tileset of 8 px tiles: red, green, blue, white.
        var tex = new Texture2D(16, 16);
        Color[] colours = { Color.Red, Color.Green, Color.Blue, Color.White };
        // Integer division numbers the 8 px blocks row by row, as the tileset numbers its tiles:
        // pixel (3, 12) gives (12 / 8) * 2 + 3 / 8 = 2, which is blue.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                tex.SetPixel(x, y, colours[(y / 8) * 2 + x / 8]);
        Assert.True(tex.SavePng(Path.Combine(_dir, "tiles.png")));
    }

    public void Dispose()
    {
        _host.Dispose();
        // An IOException, as from a file still held open, is swallowed so that cleanup doesn't
        // fail the test; the directory then stays behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Has no firstgid, because that belongs to the map that uses the tileset: an embedded use adds
    /// it to this text, an external one puts it on the referring element. Only tile 1 has a class,
    /// properties and an animation, whose frames show tiles 1 and 3.
    /// </summary>
    private const string Tileset = """
        <tileset name="ground" tilewidth="8" tileheight="8" tilecount="4" columns="2">
          <image source="tiles.png" width="16" height="16"/>
          <tile id="1" class="TestFogTile">
            <properties>
              <property name="AnimateGroupIndex" type="int" value="1"/>
              <property name="AreaId" type="int" value="7"/>
              <property name="TileType" type="int" value="2"/>
            </properties>
            <animation><frame tileid="1" duration="100"/><frame tileid="3" duration="300"/></animation>
          </tile>
        </tileset>
        """;

    /// <summary>
    /// Builds a 3×2 map, so the data must hold six gids, top row first. The layer's sortingLayer
    /// property is there to be found again on the renderer.
    /// </summary>
    private static string Map(string tilesetXml, string data, string encodingAttrs) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" renderorder="right-down" width="3" height="2" tilewidth="8" tileheight="8" infinite="0">
          {tilesetXml}
          <layer id="1" name="Ground" width="3" height="2">
            <properties><property name="sortingLayer" value="MW_Foggy"/></properties>
            <data {encodingAttrs}>{data}</data>
          </layer>
        </map>
        """;

    /// <summary>
    /// Packs each gid as four bytes in the machine's byte order, which is little-endian, as the
    /// format wants, on the usual platforms. A null compression gives plain base64; a name other
    /// than "zlib" gives gzip.
    /// </summary>
    private static string Base64(uint[] gids, string? compression)
    {
        var raw = gids.SelectMany(BitConverter.GetBytes).ToArray();
        if (compression == null) return Convert.ToBase64String(raw);
        var ms = new MemoryStream();
        // The compressor must be disposed before the bytes are read, as that writes out its last
        // block and trailer. Passing true leaves the memory stream open.
        using (Stream z = compression == "zlib" ? new ZLibStream(ms, CompressionLevel.Optimal, true) : new GZipStream(ms, CompressionLevel.Optimal, true))
            z.Write(raw);
        return Convert.ToBase64String(ms.ToArray());
    }

    // Top row: red, fog, empty; bottom row: blue, white, red flipped horizontally.
    private static readonly uint[] Gids = { 1, 2, 0, 3, 4, 1 | TmxLayer.FlippedHorizontally };

    /// <summary>
    /// The first item also names the map file, so each encoding writes a file of its own.
    /// </summary>
    public static IEnumerable<object[]> Encodings() => new[]
    {
        new object[] { "csv", "encoding=\"csv\"", string.Join(",", Gids) },
        new object[] { "base64", "encoding=\"base64\"", Base64(Gids, null) },
        new object[] { "zlib", "encoding=\"base64\" compression=\"zlib\"", Base64(Gids, "zlib") },
        new object[] { "gzip", "encoding=\"base64\" compression=\"gzip\"", Base64(Gids, "gzip") },
    };

    private string Write(string name, string xml)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, xml);
        return path;
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_layer_encoding_gives_the_same_cells(string kind, string attrs, string data)
    {
        var path = Write(kind + ".tmx", Map(Tileset.Replace("<tileset ", "<tileset firstgid=\"1\" "), data, attrs));
        var root = TiledMapLoader.Load(path);
        Assert.NotNull(root);
        var map = root!.Transform.Find("Ground")!.GameObject.GetComponent<Tilemap>()!;
        // Six gids, one of them 0 for an empty cell, leave five tiles.
        Assert.Equal(5, map.TileCount);
        // Map row 0 is the top: it becomes cell row 1.
        Assert.Equal("ground_0", ((Tile)map.GetTile(new Vector3Int(0, 1))!).Sprite!.Name);
        Assert.Null(map.GetTile(new Vector3Int(2, 1)));
        // Gid 3 less the firstgid of 1 is tile 2, and sprites are named by tileset and tile id.
        Assert.Equal("ground_2", ((Tile)map.GetTile(new Vector3Int(0, 0))!).Sprite!.Name);
        // The flip flag sits in the gid's high bits and must be split off before the tile is
        // looked up; it comes back as a mirrored x axis in the cell's matrix.
        Assert.Equal(-1, map.GetTransformMatrix(new Vector3Int(2, 0)).M11);
        Assert.Equal(new BoundsInt(new Vector3Int(0, 0), new Vector3Int(3, 2, 1)), map.CellBounds);
        Assert.Equal("MW_Foggy", root.Transform.Find("Ground")!.GameObject.GetComponent<TilemapRenderer>()!.SortingLayerName);
    }

    // A map names its tile classes by their own or their full names; other types of those names are not tiles.
    [Theory]
    [InlineData("TestFogTile", typeof(TestFogTile))]
    [InlineData("Engine.Tests.Rendering.TestFogTile", typeof(TestFogTile))]
    [InlineData("Engine.Tests.Rendering.TestTileHolder+Inner", typeof(TestTileHolder.Inner))]
    [InlineData("AnimatedTile", typeof(AnimatedTile))]
    [InlineData("Engine.Tiled.TileClasses", null)]
    [InlineData("TiledMapTests", null)]
    [InlineData("Unmade", null)]
    [InlineData("Rendering.TestFogTile", null)]
    [InlineData("NoSuchTile", null)]
    public void A_tile_class_is_found_by_its_own_or_full_name(string name, Type? expected)
    {
        // A partly qualified name, an abstract tile class and a type that isn't a tile all give
        // null, just as an unknown name does.
        Assert.Equal(expected, TileClasses.Resolve(name));
    }

    [Fact]
    public void An_external_tileset_and_a_custom_tile_class_with_its_fields_load()
    {
        // The tileset must be on disk before the map loads, since the map holds only its file
        // name.
        Write("ground.tsx", "<?xml version=\"1.0\"?>" + Tileset);
        var path = Write("ext.tmx", Map("<tileset firstgid=\"1\" source=\"ground.tsx\"/>", string.Join(",", Gids), "encoding=\"csv\""));
        var map = TiledMapLoader.Load(path)!.GetComponentInChildren<Tilemap>()!;
        // Gid 2 is second in the top row, so it lands in cell (1, 1).
        var fog = map.GetTile<TestFogTile>(new Vector3Int(1, 1));
        Assert.NotNull(fog);
        Assert.Equal(1, fog!.AnimateGroupIndex);
        Assert.Equal(7, fog.AreaId);
        Assert.Equal(TestTileKind.E_Container, fog.TileType);
        // Frames of 0.1 s and 0.3 s.
        Assert.Equal("ground_1", fog.GetSprite(default, map, 0.05f)!.Name);
        Assert.Equal("ground_3", fog.GetSprite(default, map, 0.2f)!.Name);
        // The cycle lasts 0.4 s, so 0.45 s wraps round to 0.05 s, inside the first frame again.
        Assert.Equal("ground_1", fog.GetSprite(default, map, 0.45f)!.Name);
    }

    [Fact]
    public void Cells_convert_to_world_and_back_and_keep_colour_and_transform()
    {
        var root = new GameObject("Grid");
        var grid = root.AddComponent<Grid>();
        grid.CellSize = new Vector3(2, 1, 0);
        root.Transform.Position = new Vector3(10, 0, 0);
        var go = new GameObject("Map");
        go.Transform.SetParent(root.Transform, false);
        var map = go.AddComponent<Tilemap>();
        var cell = new Vector3Int(3, -2);
        // x is 10 + 3 * 2 = 16 and y is -2 * 1 = -2, the cell's lower left corner. The centre adds
        // half a cell, (1, 0.5), and the local centre leaves out the grid's 10.
        Assert.Equal(new Vector3(16, -2, 0), map.CellToWorld(cell));
        Assert.Equal(new Vector3(17, -1.5f, 0), map.GetCellCenterWorld(cell));
        Assert.Equal(new Vector3(7, -1.5f, 0), map.GetCellCenterLocal(cell));
        // Both axes round down: (17.9 - 10) / 2 = 3.95 gives 3, and -1.01 gives -2, where cutting
        // off the fraction would give -1.
        Assert.Equal(cell, map.WorldToCell(new Vector3(17.9f, -1.01f, 0)));

        map.SetColor(cell, Color.Red);
        Assert.Equal(Color.White, map.GetColor(cell));   // no tile, no colour
        // The tile has to come first, because a colour set on an empty cell isn't kept.
        map.SetTile(cell, new Tile());
        map.SetColor(cell, Color.Red);
        map.SetTransformMatrix(cell, Matrix4x4.CreateScale(0.5f));
        Assert.Equal(Color.Red, map.GetColor(cell));
        Assert.Equal(0.5f, map.GetTransformMatrix(cell).M11);
        Assert.True(map.HasTile(cell));
        map.SetTile(cell, null);
        Assert.False(map.HasTile(cell));
    }

    [Theory]
    [InlineData("<map orientation=\"isometric\" width=\"1\" height=\"1\" tilewidth=\"8\" tileheight=\"8\"/>", "orientation")]
    [InlineData("<map orientation=\"orthogonal\" width=\"2\" height=\"1\" tilewidth=\"8\" tileheight=\"8\"><layer name=\"a\"><data encoding=\"csv\">1</data></layer></map>", "1 tiles, 2 expected")]
    [InlineData("<map orientation=\"orthogonal\" width=\"1\" height=\"1\" tilewidth=\"8\" tileheight=\"8\"><layer name=\"a\"><data encoding=\"base64\" compression=\"zstd\">AAAA</data></layer></map>", "zstd")]
    [InlineData("<map", "cannot read")]
    public void A_map_that_cannot_be_read_gives_nothing_and_one_error(string xml, string reason)
    {
        var path = Write("bad.tmx", xml);
        // Capturing must start before the load so that its error is caught. Single also fails on a
        // second error, so one bad map may log only one.
        using var log = Log.Capture();
        Assert.Null(TiledMapLoader.Load(path));
        var error = Assert.Single(log.Errors);
        Assert.Contains("bad.tmx", error);
        Assert.Contains(reason, error);
    }
}
