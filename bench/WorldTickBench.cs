using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using CustomTiles;
using Engine;
using Engine.Hosting;
using GameTable;
using Google.Protobuf;

namespace Bench;

/// <summary>
/// The world's logic tick over 500 idle map items (exists machine, functions and life machine of
/// each), and one whole headless frame of that world. Goal: the tick under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class WorldTickBench
{
    private HeadlessHost _host = null!;
    private SceneLogic_MainWorld _world = null!;
    private string _root = "";
    private TimeInfo _info;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        PlayerPrefs.UseInMemory();
        _root = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "Tables"));
        AppPaths.ResourcesPath = _root;
        WriteTable("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        WriteTable("MapItemConfig",
            new TableMapItemConfig { Id = 1001, AssetPath = "bench/a1", MapItemType = 1, MapItemOpType = "1", ExData = "1002", Moveable = 1, CellCount = 1, CDAssetPath = "0" },
            new TableMapItemConfig { Id = 1002, AssetPath = "bench/a2", MapItemType = 1, MapItemOpType = "0", ExData = "0", Moveable = 1, CellCount = 1, CDAssetPath = "0" });
        TableManager.InitTable();

        var gm = new GameObject("GameManager");
        GameManager.eventModule = gm.AddComponent<EventManager>();
        var manager = GameManager.mainWorldMapItemManager = gm.AddComponent<MainWorldMapItemManager>();
        manager.StartLogic();

        var grid = new GameObject("Grid").AddComponent<Grid>();
        var items = new GameObject("Items").AddComponent<Tilemap>();
        items.Transform.SetParent(grid.Transform, false);
        var cell = new MapTile { TileType = EMapTileType.E_MapItemContainer };
        for (var x = 0; x < 50; x++)
            for (var y = 0; y < 10; y++)
                items.SetTile(new Vector3Int(x, y), cell);
        var holder = new GameObject("World");
        holder.SetActive(false);
        _world = holder.AddComponent<SceneLogic_MainWorld>();
        _world.m_MainWorldTileMap = items;
        _world.m_MapItemRoot = new GameObject("MapItemRoot");
        holder.SetActive(true);
        for (var x = 0; x < 50; x++)
            for (var y = 0; y < 10; y++)
                manager.CreateAndAddMapItem((x + y) % 2 == 0 ? 1001 : 1002, new Vector3Int(x, y));
        _info = new TimeInfo(1, 1f / 60);
        for (var i = 0; i < 60; i++)
        {
            _world.LogicTick(_info);
            _host.Step();
        }
        if (manager.TotalMapItem.Count != 500) throw new InvalidOperationException("expected 500 map items, got " + manager.TotalMapItem.Count);
    }

    private void WriteTable(string name, params IMessage[] rows)
    {
        var ms = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, rows.Length);
        ms.Write(four);
        foreach (var r in rows)
        {
            var bytes = r.ToByteArray();
            BinaryPrimitives.WriteInt32LittleEndian(four, bytes.Length);
            ms.Write(four);
            ms.Write(bytes);
        }
        File.WriteAllBytes(Path.Combine(_root, "Tables", name + ".bytes"), ms.ToArray());
    }

    [Benchmark]
    public void WorldLogicTick() => _world.LogicTick(_info);

    [Benchmark]
    public void WholeFrame()
    {
        _world.LogicTick(_info);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
