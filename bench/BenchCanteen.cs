using System.Numerics;
using Engine;
using GameStruct.Order;
using GameStruct.TimeMachine;
using GameTable;

namespace Bench;

/// <summary>
/// The canteen of the stage benchmarks: ten griddles that make burgers by themselves, two slots each,
/// and two dinner tables on a device map, with the stage manager and the order engine's centres.
/// A frame is the order engine's tick followed by the stage manager's, as the scenes manager runs them.
/// </summary>
public sealed class BenchCanteen : IDisposable
{
    public const int Griddle = 40000004, Table = 40000002, Burger = 30001001;
    public const int Griddles = 10, Tables = 2;

    public readonly BenchWorld World = new();
    public readonly StageManager Stage;
    public readonly TimeMachineCenter Machines;
    public readonly OrderCenter Center;
    private readonly TimeInfo _info = new(1, 1f / 60);

    /// <summary>Writes the canteen's tables and whatever more the benchmark writes, then builds the world, the centres and the devices.</summary>
    public BenchCanteen(Action<BenchWorld>? moreTables = null)
    {
        World.WriteTable("StageDevice",
            new TableStageDevice { Id = Griddle, RunType = 2, ProductId = Burger, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Table, DeviceType = 4, RunType = 3, CanIdleOperation = 1, CDTime = { 0 } });
        World.WriteTable("StageProduct", new TableStageProduct { Id = Burger, StrId = "hamburger", Type = 1, Resource = { "hamburger" }, OrderIcon = { "hamburger" } });
        World.WriteTable("GameConfig", new TableGameConfig { Id = 10, Value = "Art/food/" }, new TableGameConfig { Id = 13, Value = "Art/food/" },
            new TableGameConfig { Id = 11, Value = "1000" }, new TableGameConfig { Id = 12, Value = "3" }, new TableGameConfig { Id = 20, Value = "1" });
        // The devices ask whether they are unlocked; the canteen here has them all.
        MainWorldServices.Progression = new AllOpen();
        moreTables?.Invoke(World);
        World.Build(1, 1);
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
        Machines = TimeMachineCenter.CreateInstance();
        Center = OrderCenter.CreateInstance();
        GameManager.OrderManager = new GameObject("OrderManager").AddComponent<OrderManager>();
        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = Stage;
        StageManager.ProductTemplate = CanteenObjects.Product();
        var map = new GameObject("DeviceMap").AddComponent<Tilemap>();
        Stage.DeviceTileMap = map;
        for (var i = 0; i < Griddles; i++) Device(map.Transform, Griddle, 2, i);
        for (var i = 0; i < Tables; i++) Device(map.Transform, Table, 1, Griddles + i);
        Stage.ScanMap();
        foreach (var device in Stage.AllDevices) device.OnObjStart();
    }

    private static void Device(Transform map, int typeId, int slots, int index)
        => CanteenObjects.Device(map, "Device_" + index, typeId, slots, new Vector3(index * 2, 0, 0));

    /// <summary>Starts the stage clock and the stage's tick.</summary>
    public void Start()
    {
        Stage.StageStart();
        Stage.SetTickLogicActive(true);
    }

    public void Frame()
    {
        Machines.LogicUpdate(_info);
        Center.OrderCenterLogicUpdate(_info);
        Stage.InternalTick(_info);
    }

    public void Dispose()
    {
        Stage.CleanUp();
        World.Dispose();
    }

    /// <summary>A progression in which every function is open and no guide step waits.</summary>
    private sealed class AllOpen : IWorldProgression
    {
        public bool IsFunctionOpen(int functionId) => true;
        public bool IsConditionPass(string conditions, string separator) => true;
        public bool GetRedDotState(RedDotId id) => false;
        public bool IsCanShowGuide(int stepId) => false;
        public void GuideStepComplete(int stepId) { }
        public void GuideStepBack(int stepId) { }
        public void EnterSceneGuide() { }
    }
}
