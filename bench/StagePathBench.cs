using System.Numerics;
using BenchmarkDotNet.Attributes;
using CustomTiles;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One path across a 64×64 road of the stage, asked of the stage manager as a guest asks it: the
/// same scattered grid as <see cref="PathFinderBench"/> (a fifth of the cells are not road, spread by
/// the same seed), from world position to world position. The nodes are made by the first search and
/// kept for the stage, so this measures the searches that follow: the finder's own work plus the
/// stage's node lookups.
/// </summary>
[MemoryDiagnoser]
public class StagePathBench
{
    private const int Size = 64;

    private HeadlessHost _host = null!;
    private StageManager _stage = null!;
    private Vector3 _from, _to;
    private List<Vector3> _path = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var road = new GameObject("Road").AddComponent<Tilemap>();
        road.Transform.SetParent(grid.Transform, false);
        var way = new MapTile { TileType = EMapTileType.E_MapRoad };
        var wall = new MapTile { TileType = EMapTileType.E_MapView };
        var random = new Random(7);
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
            road.SetTile(new Vector3Int(x, y), random.NextDouble() < 0.2 && (x, y) != (0, 0) && (x, y) != (Size - 1, Size - 1) ? wall : way);
        _stage = new GameObject("StageManager").AddComponent<StageManager>();
        _stage.RoadTileMapArray = [road];
        _from = road.GetCellCenterWorld(new Vector3Int(0, 0));
        _to = road.GetCellCenterWorld(new Vector3Int(Size - 1, Size - 1));
        if (CornerToCorner() == 0) throw new InvalidOperationException("no path across the road");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int CornerToCorner()
    {
        _stage.FindWorldMovePath(0, _from, _to, ref _path, out var steps);
        return steps;
    }
}
