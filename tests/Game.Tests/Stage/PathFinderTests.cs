using System.Numerics;
using CustomTiles;
using Engine;
using Engine.Hosting;
using Kvb.Ui.Public.OrientAStar;
using Xunit;

namespace Game.Tests.Stage;

public sealed class PathFinderTests
{
    /// <summary>
    /// A grid drawn as rows of text: '#' is a wall, anything else road; row index is y; outside the rows is wall.
    /// With an origin, the text's first cell stands at that cell of the grid.
    /// </summary>
    private sealed class TextGrid : IPathAgent
    {
        private readonly string[] _rows;
        private readonly (int X, int Y) _origin;
        private readonly Dictionary<(int, int), Node> _nodes = new();

        public TextGrid(params string[] rows) : this((0, 0), rows) { }

        public TextGrid((int X, int Y) origin, string[] rows)
        {
            _origin = origin;
            _rows = rows;
        }

        private sealed class Node(Vector3Int p, bool wall) : AbstractPathNode(p)
        {
            public override bool Iswall() => wall;
        }

        public IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);

        public IPathNode GetPathNode(int x, int y, int z)
        {
            if (_nodes.TryGetValue((x, y), out var node)) return node;
            int row = y - _origin.Y, column = x - _origin.X;
            var wall = row < 0 || row >= _rows.Length || column < 0 || column >= _rows[row].Length || _rows[row][column] == '#';
            return _nodes[(x, y)] = new Node(new Vector3Int(x, y, z), wall);
        }

        public List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode) => aroundList;
        public Vector3 GetNodeWorldP(Vector3Int nodeP) => new(nodeP.X, nodeP.Y, 0);
    }

    /// <summary>The same grid handing out nodes of a kind of its own, not derived from the game's node base.</summary>
    private sealed class ForeignGrid(TextGrid inner) : IPathAgent
    {
        private readonly Dictionary<(int, int), Node> _nodes = new();

        private sealed class Node(Vector3Int p, bool wall) : IPathNode
        {
            private int _g, _h;
            private IPathNode? _parent;
            public bool Iswall() => wall;
            public int GetF() => _g + _h;
            public int GetH() => _h;
            public void SetH(int h) => _h = h;
            public int GetG() => _g;
            public void SetG(int g) => _g = g;
            public Vector3Int GetNodeP() => p;
            public void SetParentNode(IPathNode? parent) => _parent = parent;
            public IPathNode? GetParentNode() => _parent;
            public void Destroy() => _parent = null;
        }

        public IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);

        public IPathNode GetPathNode(int x, int y, int z)
        {
            if (_nodes.TryGetValue((x, y), out var node)) return node;
            return _nodes[(x, y)] = new Node(new Vector3Int(x, y, z), inner.GetPathNode(x, y, z).Iswall());
        }

        public List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode) => aroundList;
        public Vector3 GetNodeWorldP(Vector3Int nodeP) => new(nodeP.X, nodeP.Y, 0);
    }

    private static (int X, int Y)[] Find(IPathAgent grid, (int, int) from, (int, int) to, List<Vector3>? path = null)
    {
        path ??= new List<Vector3>();
        OrientAStar.Findingpath(grid, ref path, new Vector3Int(from.Item1, from.Item2), new Vector3Int(to.Item1, to.Item2), out var steps);
        return path.Take(steps).Select(p => ((int)p.X, (int)p.Y)).ToArray();
    }

    public static TheoryData<string, string[], (int, int), (int, int), (int, int)[]> Cases => new()
    {
        { "same cell gives one entry", ["...", "...", "..."], (1, 1), (1, 1), [(1, 1)] },
        { "straight run, end first", [".....",], (0, 0), (4, 0), [(4, 0), (3, 0), (2, 0), (1, 0), (0, 0)] },
        // Equal F and equal H: the earliest open entry stays, so x is walked before y.
        { "tie keeps the earliest entry", ["...", "...", "..."], (0, 0), (2, 2), [(2, 2), (2, 1), (2, 0), (1, 0), (0, 0)] },
        // Left is scanned before right, so the left way round is found first.
        { "around a wall", ["...", ".#.", "..."], (1, 0), (1, 2), [(1, 2), (0, 2), (0, 1), (0, 0), (1, 0)] },
        // The enclosed target: the first reached cell at the smallest distance wins, later equals do not.
        { "walled target falls back to the nearest reached cell", ["...#", "..#.", "...#"], (0, 0), (3, 1), [(2, 0), (1, 0), (0, 0)] },
        { "start shut in stays put", [".#", "##", "..."], (0, 0), (2, 2), [(0, 0)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Path_matches_table(string name, string[] rows, (int, int) from, (int, int) to, (int, int)[] expected)
    {
        Assert.True(expected.SequenceEqual(Find(new TextGrid(rows), from, to)), name + ": " + string.Join(" ", Find(new TextGrid(rows), from, to)));
    }

    [Fact]
    public void Reused_nodes_and_a_longer_old_list_give_the_same_path_and_keep_entries_past_the_count()
    {
        var grid = new TextGrid(".....", ".###.", ".....");
        var path = new List<Vector3>();
        var first = Find(grid, (0, 0), (4, 2), path);
        var firstLength = path.Count;
        Find(grid, (4, 2), (0, 0), path);
        var again = Find(grid, (0, 0), (4, 2), path);

        Assert.Equal(first, again);
        Assert.Equal(7, first.Length);
        Assert.Equal(firstLength, path.Count);
        var shortOne = Find(grid, (0, 0), (1, 0), path);
        Assert.Equal([(1, 0), (0, 0)], shortOne);
        Assert.Equal(firstLength, path.Count);
    }

    private static (int, int)[] PlainScan(TextGrid grid, (int X, int Y) from, (int X, int Y) to) => PlainScan(grid, from, to, out _);

    // The rule written plainly: every pick scans the whole open list in insertion order.
    private static (int, int)[] PlainScan(TextGrid grid, (int X, int Y) from, (int X, int Y) to, out int closedCount)
    {
        var g = new Dictionary<(int, int), int>();
        var parent = new Dictionary<(int, int), (int, int)>();
        int H((int X, int Y) c) => (Math.Abs(c.X - to.X) + Math.Abs(c.Y - to.Y)) * 10;
        var open = new List<(int X, int Y)> { from };
        g[from] = 0;
        var closed = new HashSet<(int, int)>();
        var closest = from;
        var end = from;
        var found = false;
        while (open.Count > 0)
        {
            var pick = 0;
            for (var i = 1; i < open.Count; i++)
                if (H(open[i]) < H(open[pick]) && g[open[i]] + H(open[i]) <= g[open[pick]] + H(open[pick])) pick = i;
            var current = open[pick];
            open.RemoveAt(pick);
            closed.Add(current);
            if (current != from && H(current) < H(closest)) closest = current;
            if (current == to) { found = true; break; }
            foreach (var next in new[] { (current.X, current.Y - 1), (current.X - 1, current.Y), (current.X + 1, current.Y), (current.X, current.Y + 1) })
            {
                if (grid.GetPathNode(next.Item1, next.Item2, 0).Iswall() || closed.Contains(next)) continue;
                var cost = g[current] + 10;
                var inOpen = open.Contains(next);
                if (inOpen && cost >= g[next]) continue;
                g[next] = cost;
                parent[next] = current;
                if (!inOpen) open.Add(next);
            }
        }
        closedCount = closed.Count;
        var path = new List<(int, int)>();
        for (var c = found ? to : closest; c != from; c = parent[c]) path.Add(c);
        path.Add(from);
        return path.ToArray();
    }

    private static IEnumerable<(int Round, string[] Rows, (int, int) From, (int, int) To)> RandomGrids(int seed, int count, int smallest = 3, int largest = 19, double walls = 0.3)
    {
        var random = new Random(seed);
        for (var round = 0; round < count; round++)
        {
            var size = random.Next(smallest, largest + 1);
            var rows = Enumerable.Range(0, size).Select(_ => new string(Enumerable.Range(0, size).Select(_ => random.NextDouble() < walls ? '#' : '.').ToArray())).ToArray();
            var from = (random.Next(size), random.Next(size));
            var to = (random.Next(size), random.Next(size));
            if (rows[from.Item2][from.Item1] == '#') continue;
            yield return (round, rows, from, to);
        }
    }

    [Theory]
    [InlineData(11, 200, 3, 19, 0.3)]
    // Large enough that the open list runs to thousands of entries, with walls from sparse to mazy.
    [InlineData(23, 40, 30, 70, 0.15)]
    [InlineData(29, 40, 30, 70, 0.3)]
    [InlineData(31, 40, 30, 70, 0.4)]
    public void Random_grids_give_the_paths_of_a_plain_in_order_scan(int seed, int count, int smallest, int largest, double walls)
    {
        foreach (var (round, rows, from, to) in RandomGrids(seed, count, smallest, largest, walls))
        {
            var grid = new TextGrid(rows);
            var expected = PlainScan(grid, from, to, out var closed);
            var actual = Find(grid, from, to);
            Assert.True(expected.SequenceEqual(actual), $"round {round} {from}->{to}:\n{string.Join("\n", rows)}\nplain {string.Join(" ", expected)}\nfound {string.Join(" ", actual)}");
            // The same number of cells expanded, not only the same path.
            var finder = new PathFinder();
            finder.CleanUp();
            finder.Search(grid, new List<Vector3>(), new Vector3Int(from.Item1, from.Item2), new Vector3Int(to.Item1, to.Item2));
            Assert.True(closed == finder.ClosedCount, $"round {round} {from}->{to}: plain closed {closed}, the finder {finder.ClosedCount}");
        }
    }

    private static string[] Drawn(int width, int height, Func<int, int, bool> wall) =>
        Enumerable.Range(0, height).Select(y => new string(Enumerable.Range(0, width).Select(x => wall(x, y) ? '#' : '.').ToArray())).ToArray();

    // Grids far larger than the random ones, whose searches open thousands of entries and cross many
    // stretches of the finder's own storage: a snake maze like the bench's, a wide one over many
    // chunks of cells, scattered tables, an open floor where every step ties, and a target shut in a box.
    public static TheoryData<string, string[], (int, int), (int, int)> LargeGrids()
    {
        var random = new Random(7);
        return new()
        {
            { "snake maze", Drawn(64, 64, (x, y) => x % 8 == 4 && y != ((x / 8) % 2 == 0 ? 62 : 1)), (0, 0), (63, 63) },
            { "snake maze, end to start", Drawn(64, 64, (x, y) => x % 8 == 4 && y != ((x / 8) % 2 == 0 ? 62 : 1)), (63, 63), (0, 0) },
            { "wide snake maze", Drawn(150, 140, (x, y) => x % 8 == 4 && y != ((x / 8) % 2 == 0 ? 138 : 1)), (0, 0), (149, 139) },
            { "scattered tables", Drawn(90, 50, (x, y) => random.NextDouble() < 0.25 && (x, y) != (2, 3) && (x, y) != (85, 47)), (2, 3), (85, 47) },
            { "open floor", Drawn(70, 45, (_, _) => false), (69, 0), (0, 44) },
            { "target shut in a box", Drawn(60, 60, (x, y) => (x is 40 or 44 && y is >= 20 and <= 24) || (y is 20 or 24 && x is >= 40 and <= 44)), (1, 58), (42, 22) },
        };
    }

    [Theory]
    [MemberData(nameof(LargeGrids))]
    public void Large_grids_give_the_paths_of_a_plain_in_order_scan_wherever_the_grid_lies(string name, string[] rows, (int X, int Y) from, (int X, int Y) to)
    {
        var expected = PlainScan(new TextGrid(rows), from, to);
        Assert.True(expected.Length > 1, name);
        // On both sides of zero, and once more over the same finder and nodes.
        foreach (var origin in new[] { (0, 0), (-37, -21), (-37, -21), (1000, -600) })
        {
            var grid = new TextGrid(origin, rows);
            var found = Find(grid, (from.X + origin.Item1, from.Y + origin.Item2), (to.X + origin.Item1, to.Y + origin.Item2))
                .Select(c => (c.X - origin.Item1, c.Y - origin.Item2)).ToArray();
            Assert.True(expected.SequenceEqual(found), $"{name} at {origin}: plain {string.Join(" ", expected)}\nfound {string.Join(" ", found)}");
        }
    }

    [Fact]
    public void Searches_allocate_nothing_once_warm()
    {
        // A wide snake, then a smaller grid below zero: the finder's storage grown by the first is
        // enough for the second, and the agents' nodes are all made in the warm-up round.
        var random = new Random(3);
        var grids = new (TextGrid Grid, Vector3Int From, Vector3Int To)[]
        {
            (new TextGrid(Drawn(150, 140, (x, y) => x % 8 == 4 && y != ((x / 8) % 2 == 0 ? 138 : 1))), new Vector3Int(0, 0), new Vector3Int(149, 139)),
            (new TextGrid((-37, -21), Drawn(40, 30, (x, y) => random.NextDouble() < 0.25 && (x, y) != (0, 0))), new Vector3Int(-37, -21), new Vector3Int(0, 6)),
        };
        // A finder of the test's own: the shared pool's may be out with a test running beside this one,
        // and a second finder would be made and grown while measured.
        var finder = new PathFinder();
        var path = new List<Vector3>();
        void Search(TextGrid grid, Vector3Int from, Vector3Int to)
        {
            finder.CleanUp();
            finder.Search(grid, path, from, to);
        }
        foreach (var (grid, from, to) in grids)
        {
            Search(grid, from, to);
            Search(grid, to, from);
        }

        // The thread's count can take in a part of an allocation block a collection set off by a test
        // beside this one retired, though nothing was made here; searches that allocate do so in every
        // round, so one round of the three must come out at nothing.
        var rounds = new long[3];
        for (var round = 0; round < rounds.Length; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var (grid, from, to) in grids) Search(grid, from, to);
            foreach (var (grid, from, to) in grids) Search(grid, to, from);
            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
            if (rounds[round] == 0) break;
        }
        Assert.True(rounds.Contains(0), "bytes allocated in each round: " + string.Join(", ", rounds));
    }

    [Fact]
    public void Nodes_of_another_kind_give_the_same_paths_search_after_search()
    {
        foreach (var (round, rows, from, to) in RandomGrids(5, 40))
        {
            var grid = new TextGrid(rows);
            var foreign = new ForeignGrid(grid);
            var expected = PlainScan(grid, from, to);
            Assert.True(expected.SequenceEqual(Find(foreign, from, to)), $"round {round}, first search");
            Assert.True(PlainScan(grid, to, from).SequenceEqual(Find(foreign, to, from)), $"round {round}, the way back");
            Assert.True(expected.SequenceEqual(Find(foreign, from, to)), $"round {round}, again");
        }
    }

    [Fact]
    public void A_stage_road_gives_the_paths_of_the_same_grid_and_keeps_its_nodes_between_searches()
    {
        using var host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        var stage = new GameObject("StageManager").AddComponent<StageManager>();
        var way = new MapTile { TileType = EMapTileType.E_MapRoad };
        var view = new MapTile { TileType = EMapTileType.E_MapView };
        var path = new List<Vector3>();
        foreach (var (round, rows, from, to) in RandomGrids(17, 60))
        {
            // Walls are view tiles or no tile at all, so the road's box may be smaller than the grid.
            var road = new GameObject("Road").AddComponent<Tilemap>();
            road.Transform.SetParent(new GameObject("Grid").AddComponent<Grid>().Transform, false);
            for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '.') road.SetTile(new Vector3Int(x, y), way);
                else if ((x + y) % 2 == 0) road.SetTile(new Vector3Int(x, y), view);
            stage.RoadTileMapArray = [road];
            var expected = PlainScan(new TextGrid(rows), from, to);
            for (var search = 0; search < 2; search++)
            {
                stage.FindWorldMovePath(0, road.GetCellCenterWorld(new Vector3Int(from.Item1, from.Item2)), road.GetCellCenterWorld(new Vector3Int(to.Item1, to.Item2)), ref path, out var steps);
                var found = path.Take(steps).Select(p => road.WorldToCell(p)).Select(c => (c.X, c.Y)).ToArray();
                Assert.True(expected.SequenceEqual(found), $"round {round} search {search} {from}->{to}:\n{string.Join("\n", rows)}\nplain {string.Join(" ", expected)}\nfound {string.Join(" ", found)}");
            }
            var nodes = stage.PathNodeCount;
            stage.FindWorldMovePath(0, road.GetCellCenterWorld(new Vector3Int(from.Item1, from.Item2)), road.GetCellCenterWorld(new Vector3Int(to.Item1, to.Item2)), ref path, out _);
            Assert.Equal(nodes, stage.PathNodeCount);
            // A guest far off the road is shut in where it stands.
            stage.FindWorldMovePath(0, road.GetCellCenterWorld(new Vector3Int(-9, 40)), road.GetCellCenterWorld(new Vector3Int(to.Item1, to.Item2)), ref path, out var offRoad);
            Assert.Equal(new Vector3Int(-9, 40), road.WorldToCell(path[offRoad - 1]));
            Assert.Equal(1, offRoad);
            Assert.Equal(nodes + 5, stage.PathNodeCount);
            stage.CleanUp();
            Assert.Equal(0, stage.PathNodeCount);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.5f, -0.25f, 2f, 1f)]
    public void A_stage_road_with_its_nodes_made_at_the_load_walks_the_paths_it_walks_making_them_as_it_goes_and_makes_none_on_it(float gridX, float gridY, float gridZ, float cellZ)
    {
        using var host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        var way = new MapTile { TileType = EMapTileType.E_MapRoad };
        var view = new MapTile { TileType = EMapTileType.E_MapView };
        var (ahead, asItGoes) = (new GameObject("Ahead").AddComponent<StageManager>(), new GameObject("AsItGoes").AddComponent<StageManager>());
        var (pathAhead, pathAsItGoes) = (new List<Vector3>(), new List<Vector3>());
        foreach (var (round, rows, from, to) in RandomGrids(41, 30))
        {
            var grid = new GameObject("Grid").AddComponent<Grid>();
            grid.Transform.Position = new Vector3(gridX, gridY, gridZ);
            grid.CellSize = new Vector3(1, 1, cellZ);
            var road = new GameObject("Road").AddComponent<Tilemap>();
            road.Transform.SetParent(grid.Transform, false);
            for (var y = 0; y < rows.Length; y++)
            for (var x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '.') road.SetTile(new Vector3Int(x, y), way);
                else if ((x + y) % 3 == 0) road.SetTile(new Vector3Int(x, y), view);
            ahead.RoadTileMapArray = asItGoes.RoadTileMapArray = [road];
            ahead.MakeRoadNodes();
            var made = ahead.PathNodeCount;
            // From on the road, then from the ring around its box and from far off it, where the cells
            // beyond the ring have their nodes made as they are met.
            foreach (var start in new[] { new Vector3Int(from.Item1, from.Item2), new Vector3Int(-1, rows.Length), new Vector3Int(-9, 40) })
            {
                if (start.X == -1) Assert.Equal(made, ahead.PathNodeCount);
                var (a, b) = (road.GetCellCenterWorld(start), road.GetCellCenterWorld(new Vector3Int(to.Item1, to.Item2)));
                ahead.FindWorldMovePath(0, a, b, ref pathAhead, out var stepsAhead);
                asItGoes.FindWorldMovePath(0, a, b, ref pathAsItGoes, out var steps);
                Assert.True(pathAsItGoes.Take(steps).SequenceEqual(pathAhead.Take(stepsAhead)), $"round {round} from {start}: {string.Join(" ", pathAhead.Take(stepsAhead))} vs {string.Join(" ", pathAsItGoes.Take(steps))}");
            }
            ahead.CleanUp();
            asItGoes.CleanUp();
        }
    }
}
