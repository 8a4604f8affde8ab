using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Kvb.Ui.Public.OrientAStar;

namespace Bench;

/// <summary>
/// One path across a 64×64 road grid with walls. Scattered: a fifth of the cells are walls, spread
/// by a fixed seed, as in a dining room full of tables. Snake: every eighth column is a wall with
/// one gap, alternating top and bottom, so the search has to visit most of the grid and its open
/// list is rescanned the most. The nodes are made once, as the stage's agent keeps them, and the
/// path list is reused.
/// Goal: under 50 µs a path on the scattered grid.
/// </summary>
[MemoryDiagnoser]
public class PathFinderBench
{
    private const int Size = 64;

    private sealed class Node(Vector3Int p, bool wall) : AbstractPathNode(p)
    {
        public override bool Iswall() => wall;
    }

    private sealed class Grid : IPathAgent
    {
        private readonly Node[] _nodes = new Node[Size * Size];
        private readonly Node _outside = new(new Vector3Int(-1, -1), true);

        public Grid(bool snake)
        {
            var random = new Random(7);
            for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                bool wall;
                if (snake) wall = x % 8 == 4 && y != ((x / 8) % 2 == 0 ? Size - 2 : 1);
                else wall = random.NextDouble() < 0.2 && (x, y) != (0, 0) && (x, y) != (Size - 1, Size - 1);
                _nodes[y * Size + x] = new Node(new Vector3Int(x, y), wall);
            }
        }

        public IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);
        public IPathNode GetPathNode(int x, int y, int z) => x < 0 || y < 0 || x >= Size || y >= Size ? _outside : _nodes[y * Size + x];
        public List<IPathNode> ItemAround(List<IPathNode> aroundList, IPathNode curNode) => aroundList;
        public Vector3 GetNodeWorldP(Vector3Int nodeP) => new(nodeP.X, nodeP.Y, 0);
    }

    private Grid _scattered = null!;
    private Grid _snake = null!;
    private List<Vector3> _path = new();

    [GlobalSetup]
    public void Setup()
    {
        _scattered = new Grid(false);
        _snake = new Grid(true);
        CornerToCorner(_scattered);
        CornerToCorner(_snake);
    }

    private int CornerToCorner(Grid grid)
    {
        OrientAStar.Findingpath(grid, ref _path, new Vector3Int(0, 0), new Vector3Int(Size - 1, Size - 1), out var steps);
        return steps;
    }

    [Benchmark(Baseline = true)]
    public int Scattered() => CornerToCorner(_scattered);

    [Benchmark]
    public int Snake() => CornerToCorner(_snake);
}
