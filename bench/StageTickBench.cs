using BenchmarkDotNet.Attributes;
using Engine;
using GameStruct.Order;
using GameStruct.TimeMachine;
using GameTable;

namespace Bench;

/// <summary>
/// One frame of a busy canteen: 12 devices (ten griddles that make products by themselves, two slots
/// each, and two dinner tables) and the 20 products the griddles hold once full. The frame is the
/// order engine's tick followed by the stage manager's (guests, staff, devices, products, the stage
/// clock), as the scenes manager runs them.
/// Goal: under 0.5 ms.
/// </summary>
[MemoryDiagnoser]
public class StageTickBench
{
    private const int Griddle = 40000004, Table = 40000002, Burger = 30001001;
    private const int Griddles = 10, Tables = 2, Products = Griddles * 2;

    private BenchWorld _world = null!;
    private StageManager _stage = null!;
    private TimeMachineCenter _machines = null!;
    private OrderCenter _center = null!;
    private readonly TimeInfo _info = new(1, 1f / 60);

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        _world.WriteTable("StageDevice",
            new TableStageDevice { Id = Griddle, RunType = 2, ProductId = Burger, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Table, DeviceType = 4, RunType = 3, CanIdleOperation = 1, CDTime = { 0 } });
        _world.WriteTable("StageProduct", new TableStageProduct { Id = Burger, StrId = "b", Type = 1, Resource = { "hamburger" }, OrderIcon = { "hamburger" } });
        _world.WriteTable("GameConfig", new TableGameConfig { Id = 10, Value = "Art/food/" }, new TableGameConfig { Id = 13, Value = "Art/food/" },
            new TableGameConfig { Id = 11, Value = "10000" }, new TableGameConfig { Id = 12, Value = "4" });
        _world.Build(1, 1);
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
        _machines = TimeMachineCenter.CreateInstance();
        _center = OrderCenter.CreateInstance();
        _stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = _stage;
        StageManager.ProductTemplate = ProductObject();
        var map = new GameObject("DeviceMap").AddComponent<Tilemap>();
        _stage.DeviceTileMap = map;
        for (var i = 0; i < Griddles; i++) Device(map.Transform, Griddle, 2, i);
        for (var i = 0; i < Tables; i++) Device(map.Transform, Table, 1, Griddles + i);
        _stage.ScanMap();
        foreach (var device in _stage.AllDevices) device.OnObjStart();
        _stage.StageStart();
        _stage.SetTickLogicActive(true);
        for (var i = 0; i < 600; i++) Frame();
        if (_stage.AllDevices.Count != Griddles + Tables) throw new InvalidOperationException("expected 12 devices, got " + _stage.AllDevices.Count);
        if (_stage.ActiveProducts.Count != Products) throw new InvalidOperationException("expected " + Products + " products, got " + _stage.ActiveProducts.Count);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stage.CleanUp();
        _world.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _machines.LogicUpdate(_info);
        _center.OrderCenterLogicUpdate(_info);
        _stage.InternalTick(_info);
    }

    // The built-in product's shape: a picture and a head anchor under "root".
    internal static GameObject ProductObject()
    {
        var product = new GameObject("Product");
        var objRoot = Child(Child(product.Transform, "root").Transform, "obj_root");
        Child(objRoot.Transform, "ProductObj").AddComponent<SpriteRenderer>();
        Child(product.Transform.Find("root")!, "head_root");
        product.SetActive(false);
        return product;
    }

    internal static void Device(Transform map, int typeId, int slots, int index)
    {
        var obj = new GameObject("Device_" + index);
        obj.Transform.SetParent(map, false);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(index * 2, 0, 0);
        var baseRoot = Child(obj.Transform, "base_root");
        Child(obj.Transform, "head_root");
        var products = Child(baseRoot.Transform, "ProductRoot");
        for (var i = 0; i < slots; i++) Child(products.Transform, "slot" + i);
        var panel = Child(obj.Transform, "HeadPanel").AddComponent<Obj_DeviceHeadPanel>();
        var clock = Child(panel.Transform, "Clock");
        clock.AddComponent<SectorRenderer>();
        clock.AddComponent<FanProgressBarCtr>();
        clock.AddComponent<CookClockPanel>();
        panel.Awake();
        var info = obj.AddComponent<Obj_DeviceInfo>();
        info.DeviceTypeId = typeId;
        info.ProductRoot = products.Transform;
        info.NormalStateRoot = Child(baseRoot.Transform, "normal");
        info.DirtyStateRoot = Child(baseRoot.Transform, "dirty");
        info.DeviceFlagRoot = Child(obj.Transform, "flags");
        info.Awake();
    }

    private static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        return child;
    }
}
