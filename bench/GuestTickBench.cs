using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.TimeMachine;
using GameTable;

namespace Bench;

/// <summary>
/// One frame of a full canteen: 30 guests on screen, each a skeleton character with its head
/// bubble, waiting for its food with its patience clock running, 12 devices (ten griddles that
/// make products by themselves and two dinner tables) with their 20 products, and the waiter and
/// the chef. The frame is the order engine's tick (patience clocks, orders) followed by the stage
/// manager's (guests, chef, waiter, devices, products, the stage clock).
/// Goal: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class GuestTickBench
{
    private const int Griddle = 40000004, Table = 40000002, Burger = 30001001, GuestRole = 10000011, WaiterRole = 10000003, ChefRole = 10000002;
    private const int Griddles = 10, Tables = 2, Guests = 30;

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
        _world.WriteTable("StageProduct", new TableStageProduct { Id = Burger, StrId = "hamburger", Type = 1, Resource = { "hamburger" }, OrderIcon = { "hamburger" } });
        _world.WriteTable("GameConfig", new TableGameConfig { Id = 10, Value = "Art/food/" }, new TableGameConfig { Id = 13, Value = "Art/food/" },
            new TableGameConfig { Id = 11, Value = "1000" }, new TableGameConfig { Id = 12, Value = "3" }, new TableGameConfig { Id = 20, Value = "1" });
        _world.WriteTable("RoleBaseInfo",
            new TableRoleBaseInfo { RoldTypeID = GuestRole, AssetsPath = "Role/Guest_1", Speed = 0.35f },
            new TableRoleBaseInfo { RoldTypeID = WaiterRole, AssetsPath = "Role/Waiter", Speed = 0.3f },
            new TableRoleBaseInfo { RoldTypeID = ChefRole, AssetsPath = "Role/Chef", Speed = 0.3f });
        _world.Build(1, 1);
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
        _machines = TimeMachineCenter.CreateInstance();
        _center = OrderCenter.CreateInstance();
        var orders = new GameObject("OrderManager").AddComponent<OrderManager>();
        GameManager.OrderManager = orders;
        _stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = _stage;
        _stage.GuestRoot = new GameObject("GuestRoot").Transform;
        StageManager.ProductTemplate = StageTickBench.ProductObject();
        var map = new GameObject("DeviceMap").AddComponent<Tilemap>();
        _stage.DeviceTileMap = map;
        for (var i = 0; i < Griddles; i++) StageTickBench.Device(map.Transform, Griddle, 2, i);
        for (var i = 0; i < Tables; i++) StageTickBench.Device(map.Transform, Table, 1, Griddles + i);
        _stage.ScanMap();
        foreach (var device in _stage.AllDevices) device.OnObjStart();
        _stage.ChefRole = Character(ChefRole, OBJ_TYPE.OBJ_CHEF, 0, -2);
        _stage.ServiceRole = Character(WaiterRole, OBJ_TYPE.OBJ_SERVER, 2, -2);
        for (var i = 0; i < Guests; i++)
        {
            var system = _center.CreateOrderSystem(1)!;
            system.OrderList = [OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireProductData([Burger]))!];
            var guest = Character(GuestRole, OBJ_TYPE.OBJ_GUEST, i % 10, i / 10, system);
            guest.BaseData!.PatienceValue = 3600;
            _stage.AddGuest(guest);
            guest.OnObjStart();
            guest.TryEnterState(EGuestStateType.E_Idle, null);
            guest.StartOrder();
        }
        _stage.StageStart();
        _stage.SetTickLogicActive(true);
        for (var i = 0; i < 120; i++) Frame();
        if (_stage.ActiveGuests.Count != Guests) throw new InvalidOperationException("expected " + Guests + " guests, got " + _stage.ActiveGuests.Count);
        if (!_stage.ActiveGuests.All(g => g.IsBubbleShown && g.GuestTimeMachine!.CurState == ETimeMachineStateType.E_Play))
            throw new InvalidOperationException("every guest should wait with its bubble up and its patience running");
    }

    private Obj_Guest Character(int role, OBJ_TYPE type, int x, int y, GameStruct.OrderSystem.BaseOrderSystem? system = null)
        => _stage.CreateBaseGuest(role, type, system, null, new Vector3Int(x, y, 0), null) ?? throw new InvalidOperationException("role " + role + " has no character");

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
}
