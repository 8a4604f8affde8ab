using BenchmarkDotNet.Attributes;
using Engine;
using GameTable;

namespace Bench;

/// <summary>
/// The world's logic tick over 500 idle map items (exists machine, functions and life machine of
/// each), and one whole headless frame of that world. Goal: the tick under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class WorldTickBench : WorldFrameBench
{

    [GlobalSetup]
    public void Setup()
    {
        _w = new BenchWorld();
        _w.WriteTable("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        _w.WriteTable("MapItemConfig",
            new TableMapItemConfig { Id = 1001, AssetPath = "bench/a1", MapItemType = 1, MapItemOpType = "1", ExData = "1002", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
            new TableMapItemConfig { Id = 1002, AssetPath = "bench/a2", MapItemType = 1, MapItemOpType = "0", ExData = "0", Moveable = 1, CellCount = 1, CDAssetPath = "0" });
        _w.Build(50, 10);
        for (var x = 0; x < 50; x++)
            for (var y = 0; y < 10; y++)
                _w.Manager.CreateAndAddMapItem((x + y) % 2 == 0 ? 1001 : 1002, new Vector3Int(x, y));
        _info = new TimeInfo(1, 1f / 60);
        for (var i = 0; i < 60; i++) WholeFrame();
        if (_w.Manager.TotalMapItem.Count != 500) throw new InvalidOperationException("expected 500 map items, got " + _w.Manager.TotalMapItem.Count);
    }
}
