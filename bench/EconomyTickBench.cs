/*
 * Fills a grid with map items for the benchmarks inherited from WorldFrameBench, which also
 * supplies the world, the time step and WholeFrame. Setup runs before measuring: it writes the
 * tables, builds the world, puts one item in each cell and runs some frames. It then throws if the
 * number of items or of cooling producers is off, so that no timing is taken over a different
 * load.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using GameDefine;
using GameTable;

namespace Bench;

/// <summary>
/// The world's logic tick over 2,000 map items of which 200 are producers cooling down (their
/// countdown panels counting on the system clock), and one whole headless frame of that world.
/// Goal: the tick under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class EconomyTickBench : WorldFrameBench
{
    private const int Width = 100, Height = 20, Producer = 1003;

    [GlobalSetup]
    public void Setup()
    {
        _w = new BenchWorld();
        _w.WriteTable("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        _w.WriteTable("MapItemConfig",
            new TableMapItemConfig { Id = 1001, AssetPath = "bench/a1", MapItemType = 1, MapItemOpType = "1", ExData = "1002", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
            new TableMapItemConfig { Id = 1002, AssetPath = "bench/a2", MapItemType = 1, MapItemOpType = "0", ExData = "0", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
            new TableMapItemConfig { Id = Producer, AssetPath = "bench/field", MapItemType = 5, MapItemClassification = 12, MapItemOpType = "4", ExData = "100000001", Moveable = 1, CellCount = 1, CDAssetPath = "0" });
        _w.WriteTable("OutputConfig",
            new TableOutputConfig { Id = 100000001, ProduceType = 0, ProduceTimeConfig = "36000#36000", PhysicalConfig = "0", GainExperience = "0", ItemConfig = "1001:100", OutputOrder = "1:1#1:1", CompleteReward = "0" });
        _w.Build(Width, Height);
        for (var x = 0; x < Width; x++)
            for (var y = 0; y < Height; y++)
                _w.Manager.CreateAndAddMapItem(x % 10 == 0 ? Producer : (x + y) % 2 == 0 ? 1001 : 1002, new Vector3Int(x, y));
        _info = new TimeInfo(1, 1f / 60);
        // The producers have to enter their cooldown state before the count below.
        for (var i = 0; i < 60; i++) WholeFrame();
        var items = _w.Manager.TotalMapItem;
        if (items.Count != Width * Height) throw new InvalidOperationException("expected 2000 map items, got " + items.Count);
        // An item without a state machine counts as not cooling.
        var cooling = items.Count(i => i.GetExistsStateMachine()?.CurentState == EMainWorldMapItemExistsState.E_ProduceCD);
        if (cooling != 200) throw new InvalidOperationException("expected 200 items cooling down, got " + cooling);
    }
}
