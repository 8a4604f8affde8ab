using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using GameTable;
using Kvb.Ui.Public.OrientAStar;

namespace Bench;

/// <summary>
/// How the cost of one unit of work grows with the amount of it: the world's logic tick per map item
/// from 100 to 10,000 items, and the path finder per grid cell on maze grids from 16² to 384² cells.
/// Each figure is the least CPU time of several batches on this thread (the world tick's once the
/// runtime has settled on the code it runs). The goals: the world tick per
/// item within 1.5× across its range, the path finder per cell within 1.3× across its.
/// </summary>
public static class Growth
{
    private const int Batches = 7;

    public static void WorldTick(params int[] counts)
    {
        Console.WriteLine("| map items | world tick, items idle | per item | world tick, every item woken | per item |");
        Console.WriteLine("|---|---|---|---|---|");
        var perItem = new List<double>();
        var perWoken = new List<double>();
        foreach (int n in counts)
        {
            using var w = new BenchWorld();
            w.WriteTable("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
            w.WriteTable("MapItemConfig",
                new TableMapItemConfig { Id = 1001, AssetPath = "bench/a1", MapItemType = 1, MapItemOpType = "1", ExData = "1002", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
                new TableMapItemConfig { Id = 1002, AssetPath = "bench/a2", MapItemType = 1, MapItemOpType = "0", ExData = "0", Moveable = 1, CellCount = 1, CDAssetPath = "0" });
            int width = (int)Math.Ceiling(Math.Sqrt(n)), height = (n + width - 1) / width;
            w.Build(width, height);
            for (int i = 0; i < n; i++)
                w.Manager.CreateAndAddMapItem((i % width + i / width) % 2 == 0 ? 1001 : 1002, new Vector3Int(i % width, i / width));
            var info = new TimeInfo(1, 1f / 60);
            for (int i = 0; i < 60; i++) { w.World.LogicTick(info); w.Host.Step(); }
            if (w.Manager.TotalMapItem.Count != n) throw new InvalidOperationException($"expected {n} map items, got {w.Manager.TotalMapItem.Count}");
            int ticks = Math.Max(20, 200_000 / n);
            var items = w.Manager.TotalMapItem;
            // Idle items as the world holds them, and the same items all told to tick (the cost of
            // a world where every item has something to do, or of one that ticks them all).
            Action idle = () => { for (int i = 0; i < ticks; i++) w.World.LogicTick(info); };
            Action woken = () =>
            {
                for (int i = 0; i < ticks; i++)
                {
                    foreach (var item in items) item.WantTick();
                    w.World.LogicTick(info);
                }
            };
            Settle(idle, woken);
            var least = CpuClock.LeastOfInterleaved(Batches, idle, woken);
            double tickUs = least[0] * 1000 / ticks, ns = tickUs * 1000 / n;
            double wokenUs = least[1] * 1000 / ticks, wokenNs = wokenUs * 1000 / n;
            perItem.Add(ns);
            perWoken.Add(wokenNs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {n:N0} | {tickUs:F1} µs | {ns:F2} ns | {wokenUs:F1} µs | {wokenNs:F1} ns |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    largest / smallest per item: idle {perItem.Max() / perItem.Min():F2}×, every item woken {perWoken.Max() / perWoken.Min():F2}× (goal ≤ 1.5×; an idle world's tick costs the same at any size)"));
    }

    /// <summary>
    /// Runs the contestants until the runtime has settled on their code: it compiles a method anew, with
    /// what it learned of its calls, once it has been called often enough, a little while later, and the
    /// game runs that code. Timed before then, a figure is of whichever code the timing happened to meet.
    /// </summary>
    private static void Settle(params Action[] contestants)
    {
        var since = Stopwatch.StartNew();
        for (int calls = 0; calls < 40 || since.ElapsedMilliseconds < 500; calls++)
            foreach (var contestant in contestants) contestant();
    }

    public static void PathFinder(params int[] sizes)
    {
        // A search's work is a pick and four neighbour steps for each cell it expands, and the share
        // of the maze it expands grows with the grid (the table shows it), which any search of the
        // same rule pays: it leaves about two cells a row of the corridor it ends in, a fifth of a
        // 16² maze's roads and a fiftieth of a 128²'s. So the time per expanded cell, what the finder
        // and the agent spend on a unit of the search's work, is given beside the time per cell, and
        // the growth of that share: what the per-cell figure grows by beyond it is the finder's or the agent's.
        Console.WriteLine("| maze grid | one path, corner to corner | per cell | cells expanded | per expanded cell |");
        Console.WriteLine("|---|---|---|---|---|");
        var perCell = new List<double>();
        var perExpanded = new List<double>();
        var shares = new List<double>();
        var path = new List<Vector3>();
        foreach (int size in sizes)
        {
            var maze = new Maze(size);
            var ns = PathPerCell(maze, size, path, out var pathUs);
            var expanded = Expanded(maze, size, path);
            perCell.Add(ns);
            perExpanded.Add(pathUs * 1000 / expanded);
            shares.Add((double)expanded / (size * size));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {size}² | {pathUs:F1} µs | {ns:F1} ns | {expanded:N0} ({100.0 * expanded / (size * size):F0}%) | {pathUs * 1000 / expanded:F1} ns |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    largest / smallest per cell: {perCell.Max() / perCell.Min():F2}× (goal ≤ 1.3×), of which the share of the maze expanded {shares.Max() / shares.Min():F2}×; per expanded cell: {perExpanded.Max() / perExpanded.Min():F2}×"));

        // The same maze whose agent answers from a packed wall map. The maze's own nodes are objects
        // of about 50 bytes a cell, each read once a search: past what the caches hold, that reading
        // is the agent's cost, not the finder's. Measured after the maze, so that the finder's code
        // is made for the maze's agent alone while the maze is timed.
        var perPacked = new List<double>();
        var perPackedExpanded = new List<double>();
        Console.Write("    the same maze with packed walls, per cell:");
        foreach (int size in sizes)
        {
            var maze = new PackedMaze(size);
            var ns = PathPerCell(maze, size, path, out var pathUs);
            perPacked.Add(ns);
            perPackedExpanded.Add(pathUs * 1000 / Expanded(maze, size, path));
            Console.Write(string.Create(CultureInfo.InvariantCulture, $" {size}² {ns:F1} ns;"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $" largest / smallest {perPacked.Max() / perPacked.Min():F2}×; per expanded cell {perPackedExpanded.Min():F1}–{perPackedExpanded.Max():F1} ns, {perPackedExpanded.Max() / perPackedExpanded.Min():F2}×"));
    }

    /// <summary>
    /// The stage's own road of <see cref="StagePathBench"/>, by CPU time, in a process of its own so that
    /// the finder's code is made for the stage's agent as in the game.
    /// </summary>
    public static void StagePath()
    {
        var bench = new StagePathBench();
        bench.Setup();
        try
        {
            const int searches = 2000;
            var least = CpuClock.LeastOfInterleaved(Batches * 3, () =>
            {
                for (int i = 0; i < searches; i++) bench.CornerToCorner();
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    the stage's 64² scattered road through the stage manager: {least[0] * 1000 / searches:F1} µs a path"));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double PathPerCell(IPathAgent maze, int size, List<Vector3> path, out double pathUs)
    {
        OrientAStar.Findingpath(maze, ref path, new Vector3Int(0, 0), new Vector3Int(size - 1, size - 1), out var steps);
        if (steps < size) throw new InvalidOperationException($"no path across the {size}² maze");
        int searches = Math.Max(3, 2_000_000 / (size * size));
        var least = CpuClock.LeastOfInterleaved(Batches, () =>
        {
            for (int i = 0; i < searches; i++)
                OrientAStar.Findingpath(maze, ref path, new Vector3Int(0, 0), new Vector3Int(size - 1, size - 1), out _);
        });
        pathUs = least[0] * 1000 / searches;
        return pathUs * 1000 / (size * size);
    }

    // The cells one search from corner to corner expands, counted by a finder of the bench's own.
    private static int Expanded(IPathAgent maze, int size, List<Vector3> path)
    {
        var finder = new PathFinder();
        finder.CleanUp();
        finder.Search(maze, path, new Vector3Int(0, 0), new Vector3Int(size - 1, size - 1));
        return finder.ClosedCount;
    }

    /// <summary>The maze's walls a byte a cell; every road cell shares one node and every wall another.</summary>
    private sealed class PackedMaze : IPathAgent
    {
        private readonly int _size;
        private readonly bool[] _walls;
        private readonly Node _road = new(new Vector3Int(-1, -1), false);
        private readonly Node _wall = new(new Vector3Int(-1, -1), true);
        // The start and the target are asked by place, so those get nodes of their own.
        private readonly Dictionary<Vector3Int, Node> _placed = new();

        public PackedMaze(int size)
        {
            _size = size;
            _walls = new bool[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    _walls[y * size + x] = Maze.IsWall(size, x, y);
        }

        public IPathNode GetPathNode(Vector3Int cellP)
        {
            if (!_placed.TryGetValue(cellP, out var node))
                _placed[cellP] = node = new Node(cellP, GetPathNode(cellP.X, cellP.Y, cellP.Z).Iswall());
            return node;
        }

        public IPathNode GetPathNode(int x, int y, int z) => x < 0 || y < 0 || x >= _size || y >= _size || _walls[y * _size + x] ? _wall : _road;
        public List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode) => aroundList;
        public Vector3 GetNodeWorldP(Vector3Int nodeP) => new(nodeP.X, nodeP.Y, 0);
    }

    private sealed class Node(Vector3Int p, bool wall) : AbstractPathNode(p)
    {
        public override bool Iswall() => wall;
    }

    /// <summary>
    /// Every eighth column is a wall with one gap, alternating top and bottom, so a path from corner
    /// to corner winds through the whole grid and the search visits most of its cells.
    /// </summary>
    private sealed class Maze : IPathAgent
    {
        private readonly int _size;
        private readonly Node[] _nodes;
        private readonly Node _outside = new(new Vector3Int(-1, -1), true);

        public Maze(int size)
        {
            _size = size;
            _nodes = new Node[size * size];
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    _nodes[y * size + x] = new Node(new Vector3Int(x, y), IsWall(size, x, y));
        }

        public static bool IsWall(int size, int x, int y) => x % 8 == 4 && y != ((x / 8) % 2 == 0 ? size - 2 : 1);

        public IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);
        public IPathNode GetPathNode(int x, int y, int z) => x < 0 || y < 0 || x >= _size || y >= _size ? _outside : _nodes[y * _size + x];
        public List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode) => aroundList;
        public Vector3 GetNodeWorldP(Vector3Int nodeP) => new(nodeP.X, nodeP.Y, 0);
    }
}
