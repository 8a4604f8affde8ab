using System.Numerics;
using Engine;
using Kvb.Ui.Public.OrientAStar;
using Xunit;

namespace Game.Tests.Stage;

public sealed class PathFinderTests
{
    /// <summary>A grid drawn as rows of text: '#' is a wall, anything else road; row index is y; outside the rows is wall.</summary>
    private sealed class TextGrid : IPathAgent
    {
        private readonly string[] _rows;
        private readonly Dictionary<(int, int), Node> _nodes = new();

        public TextGrid(params string[] rows) { _rows = rows; }

        private sealed class Node(Vector3Int p, bool wall) : AbstractPathNode(p)
        {
            public override bool Iswall() => wall;
        }

        public IPathNode GetPathNode(Vector3Int cellP) => GetPathNode(cellP.X, cellP.Y, cellP.Z);

        public IPathNode GetPathNode(int x, int y, int z)
        {
            if (_nodes.TryGetValue((x, y), out var node)) return node;
            var wall = y < 0 || y >= _rows.Length || x < 0 || x >= _rows[y].Length || _rows[y][x] == '#';
            return _nodes[(x, y)] = new Node(new Vector3Int(x, y, z), wall);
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
}
