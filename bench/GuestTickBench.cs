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
    private const int GuestRole = 10000011, WaiterRole = 10000003, ChefRole = 10000002;
    private const int Guests = 30;

    private BenchCanteen _canteen = null!;
    private StageManager _stage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _canteen = new BenchCanteen(world => world.WriteTable("RoleBaseInfo",
            new TableRoleBaseInfo { RoldTypeID = GuestRole, AssetsPath = "Role/Guest_1", Speed = 0.35f },
            new TableRoleBaseInfo { RoldTypeID = WaiterRole, AssetsPath = "Role/Waiter", Speed = 0.3f },
            new TableRoleBaseInfo { RoldTypeID = ChefRole, AssetsPath = "Role/Chef", Speed = 0.3f }));
        _stage = _canteen.Stage;
        _stage.GuestRoot = new GameObject("GuestRoot").Transform;
        _stage.ChefRole = Character(ChefRole, OBJ_TYPE.OBJ_CHEF, 0, -2);
        _stage.ServiceRole = Character(WaiterRole, OBJ_TYPE.OBJ_SERVER, 2, -2);
        for (var i = 0; i < Guests; i++)
        {
            var system = _canteen.Center.CreateOrderSystem(1)!;
            system.OrderList = [OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireProductData([BenchCanteen.Burger]))!];
            var guest = Character(GuestRole, OBJ_TYPE.OBJ_GUEST, i % 10, i / 10, system);
            guest.BaseData!.PatienceValue = 3600;
            _stage.AddGuest(guest);
            guest.OnObjStart();
            guest.TryEnterState(EGuestStateType.E_Idle, null);
            guest.StartOrder();
        }
        _canteen.Start();
        for (var i = 0; i < 120; i++) Frame();
        if (_stage.ActiveGuests.Count != Guests) throw new InvalidOperationException("expected " + Guests + " guests, got " + _stage.ActiveGuests.Count);
        if (!_stage.ActiveGuests.All(g => g.IsBubbleShown && g.GuestTimeMachine!.CurState == ETimeMachineStateType.E_Play))
            throw new InvalidOperationException("every guest should wait with its bubble up and its patience running");
    }

    private Obj_Guest Character(int role, OBJ_TYPE type, int x, int y, GameStruct.OrderSystem.BaseOrderSystem? system = null)
        => _stage.CreateBaseGuest(role, type, system, null, new Vector3Int(x, y, 0), null) ?? throw new InvalidOperationException("role " + role + " has no character");

    [GlobalCleanup]
    public void Cleanup() => _canteen.Dispose();

    [Benchmark]
    public void Frame() => _canteen.Frame();
}
