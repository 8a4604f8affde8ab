/*
 * Checks the shipped map and item table for what the game needs of them, without running a world.
 * The map is loaded through the real loader and sampled at single cells, while the table is read
 * as plain text and its merge chains are rebuilt from the rows. Both find their files through
 * Content, which throws when there is no content folder.
 */
using CustomTiles;
using Engine;
using Engine.Hosting;
using Engine.Tiled;
using Xunit;

namespace Game.Tests.World;

public sealed class WorldContentTests
{
    private static string Content(string relative) => MainWorldContent.PathOf(relative) ?? throw new InvalidOperationException("no content folder");

    [Fact]
    public void TheWorldMapHasItemRoadAndViewCellsAndThreeFogAreas()
    {
        using var host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        using var logs = Log.Capture();
        var root = TiledMapLoader.Load(Content("maps/MainWorld.tmx"))!;
        var items = root.Transform.Find("MapItemTileMap")!.GameObject.GetComponent<Tilemap>()!;
        var fog = root.Transform.Find("FoggyTileMap")!.GameObject.GetComponent<Tilemap>()!;
        Assert.Empty(logs.Errors);
        // One sample cell for each tile type, so this shows that the types survive loading, not
        // that the whole layout is right.
        Assert.Equal(EMapTileType.E_MapItemContainer, items.GetTile<MapTile>(new Vector3Int(5, 4))!.TileType);
        Assert.Equal(EMapTileType.E_MapRoad, items.GetTile<MapTile>(new Vector3Int(5, 1))!.TileType);
        Assert.Equal(EMapTileType.E_MapView, items.GetTile<MapTile>(new Vector3Int(0, 4))!.TileType);
        Assert.Null(fog.GetTile(new Vector3Int(5, 4)));
        // Three areas under locked fog: east of the start, the eastern meadow, the northern hills.
        Assert.Equal([(0, 1), (0, 2), (0, 3)],
            new[] { new Vector3Int(15, 4), new Vector3Int(22, 4), new Vector3Int(10, 12) }
                .Select(c => fog.GetTile<FoggyTile>(c)!).Select(t => (t.AnimateGroupIndex, t.AreaId)));
    }

    [Fact]
    public void TheMapItemRowsHoldSixChainsOfFiveOneEndingInTheChefAndEachSiteMaterialTopsAChain()
    {
        var lines = File.ReadAllLines(Content("tables/MapItemConfig.csv"));
        var header = lines[0].Split(',');
        // A missing column gives -1, and indexing a row with that throws, so a renamed header
        // fails the test.
        int Col(string name) => Array.IndexOf(header, name);
        var rows = lines.Skip(1).Where(l => l.Length > 0).Select(l => l.Split(',')).ToList();
        // Maps each item to the one it merges into, for rows whose operation is exactly "1".
        var next = rows.Where(r => r[Col("MapItemOpType")] == "1").ToDictionary(r => int.Parse(r[Col("Id")]), r => int.Parse(r[Col("ExData")]));
        // A chain starts at an id that no other row merges into. With 1001 to 1002 and 1002 to
        // 1003, only 1001 is a start, and its chain is 1001, 1002, 1003.
        var starts = next.Keys.Where(k => !next.ContainsValue(k)).ToList();
        var chains = starts.Select(s =>
        {
            var chain = new List<int> { s };
            while (next.TryGetValue(chain[^1], out var n)) chain.Add(n);
            return chain;
        }).ToList();
        Assert.True(chains.Count(c => c.Count >= 5) >= 6, $"{chains.Count(c => c.Count >= 5)} merge chains of five or more");
        // Integer division tells roles from items: 10000002 / 10000000 is 1, while an item id such
        // as 10312 gives 0.
        Assert.Contains(chains, c => c[^1] / 10_000_000 == 1);
        // Each building site's material is the top of a chain: the restaurant's tools and the farm site's carts.
        var materials = rows.Where(r => r[Col("MapItemOpType")] == "2").Select(r => int.Parse(r[Col("Id")])).ToList();
        Assert.Equal(2, materials.Count);
        Assert.All(materials, m => Assert.Contains(chains, c => c[^1] == m));
        var ids = rows.Select(r => int.Parse(r[Col("Id")])).ToHashSet();
        // Each item in a chain needs a row of its own. Role ids are left out, as a chain may end
        // in one.
        Assert.All(chains.SelectMany(c => c).Where(id => id / 10_000_000 == 0), id => Assert.Contains(id, ids));
    }
}
