/*
 * Builds a small canteen around a real stage manager and lets a test drive it frame by frame. The
 * constructor plants table rows, puts the managers into the static GameManager slots and starts
 * listening for posted orders and conditions. A test then adds devices to the map, calls Scan once
 * they are all there, and moves time on with Tick or Ticks. What the stage posts meanwhile
 * collects in Lists and Conditions, oldest first. Because the managers sit in static slots, only
 * one bed can be in use at a time, and Dispose must run before the next is built.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using GameDefine;
using GameStruct.Order;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameTable;
using Game.Tests.Orders;
using Game.Tests.Tables;
using Game.Tests.Support;

namespace Game.Tests.Stage;

/// <summary>
/// A canteen built in code: the device and product tables, a device map with devices on it, the
/// stage manager and the order centres. Records every order list and condition the stage posts.
/// </summary>
public sealed class StageBed : IDisposable
{
    /// <summary>
    /// Row ids of the planted devices. AddDevice takes them as its type id, so a device added with
    /// another id has no row unless the test plants one.
    /// </summary>
    public const int Burger = 40100001, Drink = 40100002, Oven = 40100003, Table = 40100005, Steamer = 40100008, Counter = 40100009;
    public const int BurgerP = 30100001, DrinkP = 30100002, BreadP = 30100003, EventP = 30100009, SauceP = 30000003, SaucedBurger = 30100004;

    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so the host is up
    /// before the order fixture and before any game object is made. Keep it first.
    /// </summary>
    public readonly HeadlessHost Host = HeadlessHost.Start();
    private readonly TableFiles _tables = new();
    public readonly OrderFixture Orders = new();
    public readonly StageManager Stage;
    public readonly Tilemap DeviceMap;
    /// <summary>
    /// Only the type and sender of an order list are kept; the orders themselves are not recorded.
    /// </summary>
    public readonly List<(EOrderConditionType Type, IOrderGroupSender? Sender)> Lists = new();
    public readonly List<(EOrderConditionType Type, double[] Codes)> Conditions = new();
    /// <summary>The stand-ins wired for what the stage and the world ask of the layers above them.</summary>
    internal readonly (WorldProgressionStandIn World, UiProgressionStandIn Ui, UiWorldViewStandIn WorldView, StageGuideStandIn Stage) Seams;

    /// <summary>
    /// The order list types the bed listens for. A list posted under another type leaves no entry
    /// in Lists, so a test that needs one must add it here.
    /// </summary>
    private static readonly EOrderConditionType[] s_ListTypes =
        [EOrderConditionType.E_PickUpProduct, EOrderConditionType.E_RequirePickUpProduct, EOrderConditionType.E_ManualStartDevice, EOrderConditionType.E_CleanUpDevice];

    /// <summary>
    /// The condition types that reach Conditions; others pass unrecorded.
    /// </summary>
    private static readonly EOrderConditionType[] s_ConditionTypes =
        [EOrderConditionType.E_MachineRunComplete, EOrderConditionType.E_DeviceCleanUpOver, EOrderConditionType.E_AllotContainer];

    public StageBed()
    {
        Seams = SeamStandIns.Wire();
        // Each row differs in what the tests can tell apart: Burger has two CDTime entries, Table
        // makes no product, Steamer names the Type 3 product, and Counter repeats Burger's run
        // type and product with CanIdleOperation at 0.
        _tables.Resource("StageDevice",
            new TableStageDevice { Id = Burger, RunType = 2, ProductId = BurgerP, CanIdleOperation = 1, CDTime = { 2, 1 }, OrderIcons = { "burger_machine" } },
            new TableStageDevice { Id = Drink, RunType = 1, ProductId = DrinkP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Oven, RunType = 5, ProductId = BreadP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Table, RunType = 3, ProductId = 0, CanIdleOperation = 1, CDTime = { 0 } },
            new TableStageDevice { Id = Steamer, RunType = 1, ProductId = EventP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Counter, RunType = 2, ProductId = BurgerP, CanIdleOperation = 0, CDTime = { 1 } });
        // The sauce's Combination is text joined from two ids, here "30100001#30100002", so it
        // follows the constants if they change. BurgerP alone has two Resource entries, and EventP
        // has neither a resource nor an icon.
        _tables.Resource("StageProduct",
            new TableStageProduct { Id = BurgerP, StrId = "b", Type = 1, GroupType = 2, Resource = { "burger_1", "burger_2" }, OrderIcon = { "icon_burger" } },
            new TableStageProduct { Id = DrinkP, StrId = "d", Type = 1, Resource = { "drink_1" }, OrderIcon = { "icon_drink" } },
            new TableStageProduct { Id = BreadP, StrId = "r", Type = 1, Resource = { "0" }, OrderIcon = { "" } },
            new TableStageProduct { Id = EventP, StrId = "e", Type = 3 },
            new TableStageProduct { Id = SauceP, StrId = "s", Type = 2, Combination = BurgerP + "#" + DrinkP, Resource = { "sauce" }, OrderIcon = { "" } },
            new TableStageProduct { Id = SaucedBurger, StrId = "sb", Type = 1, Resource = { "sauced" }, OrderIcon = { "icon_sauced" } });
        _tables.Resource("GameConfig",
            new TableGameConfig { Id = 10, Value = "Art/Stage/Product/" },
            new TableGameConfig { Id = 11, Value = "10000" },
            new TableGameConfig { Id = 12, Value = "4" },
            new TableGameConfig { Id = 13, Value = "Art/Stage/Icon/" },
            new TableGameConfig { Id = 14, Value = "Art/Stage/Device/" });
        // The slots are static and outlive the bed, which is why Dispose empties them again. The
        // event manager goes in before the stage manager is created.
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = Stage;
        StageManager.ProductTemplate = CanteenObjects.Product();
        DeviceMap = new GameObject("DeviceTileMap").AddComponent<Tilemap>();
        Stage.DeviceTileMap = DeviceMap;
        foreach (var type in s_ListTypes)
            Orders.Center.OrderDispatcher.AddEventListener<IOrderGroupSender?, EOrderConditionType, List<BaseOrder>>(type, (sender, t, list) => Lists.Add((t, sender)));
        // ToArray copies the codes at the moment of posting, so an entry stays as it was even if
        // the condition is changed or reused later.
        foreach (var type in s_ConditionTypes)
            Orders.Center.AddConditionListener(type, c => Conditions.Add((c.GetConditionType(), c.GetConditionData().ToArray())));
    }

    /// <summary>Replaces a table's rows; tables are read on first use, so this holds until a row of it was read.</summary>
    public void Plant(string table, params Google.Protobuf.IMessage[] rows) => _tables.Resource(table, rows);

    /// <summary>Plants more rows of a table for the canteen.</summary>
    public void PlantTable(string table, params Google.Protobuf.IMessage[] rows) => _tables.Resource(table, rows);

    /// <summary>A device object on the map (under "Preset" when asked) with its slots and a head clock.</summary>
    public GameObject AddDevice(int typeId, int slots = 1, bool preset = false, Vector3 position = default, bool operatorPoints = false)
    {
        var parent = DeviceMap.Transform;
        // The first preset device creates the "Preset" child and later ones find it by name, so
        // they all share one parent.
        if (preset) parent = DeviceMap.Transform.Find("Preset") ?? CanteenObjects.Child(DeviceMap.Transform, "Preset").Transform;
        return CanteenObjects.Device(parent, "Device_" + typeId, typeId, slots, position, operatorPoints);
    }

    /// <summary>Scans the map and starts the devices, as the canteen's load and its first frame do.</summary>
    public void Scan()
    {
        // The scan has to come first, because the loop starts whatever AllDevices holds after it.
        // Add the devices before calling this; one added later is not started here.
        Stage.ScanMap();
        foreach (var device in Stage.AllDevices) device.OnObjStart();
    }

    /// <summary>
    /// The result is null for an object without the component, despite the return type; pass only
    /// objects that AddDevice made.
    /// </summary>
    public Obj_Device Device(GameObject obj) => obj.GetComponent<Obj_Device>()!;

    /// <summary>One stage frame: the order engine, then the stage's own tick.</summary>
    public void Tick(float seconds = 0.1f)
    {
        // Orders advance before the stage, so the stage's tick sees what the order engine did in
        // the same frame. The logic is switched on again each time, so a frame counts even if
        // something turned it off in between.
        Orders.Frame(seconds);
        Stage.SetTickLogicActive(true);
        Stage.InternalTick(new TimeInfo(1, seconds));
    }

    /// <summary>
    /// Ticks(10) is ten frames of 0.1, one second in all. One Tick(1f) covers the same time in a
    /// single step, which is not the same for logic that moves on once a frame.
    /// </summary>
    public void Ticks(int count, float seconds = 0.1f)
    {
        for (var i = 0; i < count; i++) Tick(seconds);
    }

    public void AssertLastCondition(EOrderConditionType type, params double[] codes)
    {
        // Looks at the newest entry only, and throws if nothing was posted yet. The codes must
        // match in number, order and exact value; giving none demands a condition without codes.
        Xunit.Assert.Equal(type, Conditions[^1].Type);
        Xunit.Assert.Equal(codes, Conditions[^1].Codes);
    }

    public void Dispose()
    {
        // The stage cleans up while the event module, the orders and the host are all still there.
        // After that the static slots are emptied and the host goes last, since the other parts
        // were built on it.
        Stage.CleanUp();
        StageManager.ProductTemplate = null;
        GameManager.StageManager = null!;
        GameManager.eventModule = null!;
        Orders.Dispose();
        _tables.Dispose();
        Host.Dispose();
    }
}
