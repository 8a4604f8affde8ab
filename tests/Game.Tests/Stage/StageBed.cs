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

namespace Game.Tests.Stage;

/// <summary>
/// A canteen built in code: the device and product tables, a device map with devices on it, the
/// stage manager and the order centres. Records every order list and condition the stage posts.
/// </summary>
public sealed class StageBed : IDisposable
{
    public const int Burger = 40100001, Drink = 40100002, Oven = 40100003, Table = 40100005, Steamer = 40100008, Counter = 40100009;
    public const int BurgerP = 30100001, DrinkP = 30100002, BreadP = 30100003, EventP = 30100009, SauceP = 30000003, SaucedBurger = 30100004;

    public readonly HeadlessHost Host = HeadlessHost.Start();
    private readonly TableFiles _tables = new();
    public readonly OrderFixture Orders = new();
    public readonly StageManager Stage;
    public readonly Tilemap DeviceMap;
    public readonly List<(EOrderConditionType Type, IOrderGroupSender? Sender)> Lists = new();
    public readonly List<(EOrderConditionType Type, double[] Codes)> Conditions = new();

    private static readonly EOrderConditionType[] s_ListTypes =
        [EOrderConditionType.E_PickUpProduct, EOrderConditionType.E_RequirePickUpProduct, EOrderConditionType.E_ManualStartDevice, EOrderConditionType.E_CleanUpDevice];

    private static readonly EOrderConditionType[] s_ConditionTypes =
        [EOrderConditionType.E_MachineRunComplete, EOrderConditionType.E_DeviceCleanUpOver, EOrderConditionType.E_AllotContainer];

    public StageBed()
    {
        _tables.Resource("StageDevice",
            new TableStageDevice { Id = Burger, RunType = 2, ProductId = BurgerP, CanIdleOperation = 1, CDTime = { 2, 1 }, OrderIcons = { "burger_machine" } },
            new TableStageDevice { Id = Drink, RunType = 1, ProductId = DrinkP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Oven, RunType = 5, ProductId = BreadP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Table, RunType = 3, ProductId = 0, CanIdleOperation = 1, CDTime = { 0 } },
            new TableStageDevice { Id = Steamer, RunType = 1, ProductId = EventP, CanIdleOperation = 1, CDTime = { 1 } },
            new TableStageDevice { Id = Counter, RunType = 2, ProductId = BurgerP, CanIdleOperation = 0, CDTime = { 1 } });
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
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = Stage;
        StageManager.ProductTemplate = ProductObject();
        DeviceMap = new GameObject("DeviceTileMap").AddComponent<Tilemap>();
        Stage.DeviceTileMap = DeviceMap;
        foreach (var type in s_ListTypes)
            Orders.Center.OrderDispatcher.AddEventListener<IOrderGroupSender?, EOrderConditionType, List<BaseOrder>>(type, (sender, t, list) => Lists.Add((t, sender)));
        foreach (var type in s_ConditionTypes)
            Orders.Center.AddConditionListener(type, c => Conditions.Add((c.GetConditionType(), c.GetConditionData().ToArray())));
    }

    /// <summary>Replaces a table's rows; tables are read on first use, so this holds until a row of it was read.</summary>
    public void Plant(string table, params Google.Protobuf.IMessage[] rows) => _tables.Resource(table, rows);

    /// <summary>Plants more rows of a table for the canteen.</summary>
    public void PlantTable(string table, params Google.Protobuf.IMessage[] rows) => _tables.Resource(table, rows);

    /// <summary>The shape of the built-in product: a picture and a head anchor under "root".</summary>
    private static GameObject ProductObject()
    {
        var product = new GameObject("Product");
        var root = new GameObject("root");
        root.Transform.SetParent(product.Transform, false);
        var objRoot = new GameObject("obj_root");
        objRoot.Transform.SetParent(root.Transform, false);
        var picture = new GameObject("ProductObj");
        picture.Transform.SetParent(objRoot.Transform, false);
        picture.AddComponent<SpriteRenderer>();
        new GameObject("head_root").Transform.SetParent(root.Transform, false);
        product.SetActive(false);
        return product;
    }

    /// <summary>A device object on the map (under "Preset" when asked) with its slots and a head clock.</summary>
    public GameObject AddDevice(int typeId, int slots = 1, bool preset = false, Vector3 position = default, bool operatorPoints = false)
    {
        var parent = DeviceMap.Transform;
        if (preset)
        {
            parent = DeviceMap.Transform.Find("Preset") ?? Child(DeviceMap.Transform, "Preset").Transform;
        }
        var obj = new GameObject("Device_" + typeId);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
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
        if (operatorPoints)
        {
            var op = Child(baseRoot.Transform, "op_position_root");
            Child(Child(op.Transform, "chef_root").Transform, "p0").Transform.LocalPosition = new Vector3(0, -1, 0);
            Child(Child(op.Transform, "guest_root").Transform, "p0").Transform.LocalPosition = new Vector3(1, 0, 0);
        }
        var info = obj.AddComponent<Obj_DeviceInfo>();
        info.DeviceTypeId = typeId;
        info.ProductRoot = products.Transform;
        info.NormalStateRoot = Child(baseRoot.Transform, "normal");
        info.DirtyStateRoot = Child(baseRoot.Transform, "dirty");
        info.DeviceFlagRoot = Child(obj.Transform, "flags");
        info.Device_Flag_Empty = Child(info.DeviceFlagRoot.Transform, "empty");
        info.Device_Flag_Dirty = Child(info.DeviceFlagRoot.Transform, "dirty");
        info.Device_Flag_Used = Child(info.DeviceFlagRoot.Transform, "used");
        info.Awake();
        return obj;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent, false);
        return child;
    }

    /// <summary>Scans the map and starts the devices, as the canteen's load and its first frame do.</summary>
    public void Scan()
    {
        Stage.ScanMap();
        foreach (var device in Stage.AllDevices) device.OnObjStart();
    }

    public Obj_Device Device(GameObject obj) => obj.GetComponent<Obj_Device>()!;

    /// <summary>One stage frame: the order engine, then the stage's own tick.</summary>
    public void Tick(float seconds = 0.1f)
    {
        Orders.Frame(seconds);
        Stage.SetTickLogicActive(true);
        Stage.InternalTick(new TimeInfo(1, seconds));
    }

    public void Ticks(int count, float seconds = 0.1f)
    {
        for (var i = 0; i < count; i++) Tick(seconds);
    }

    public void AssertLastCondition(EOrderConditionType type, params double[] codes)
    {
        Xunit.Assert.Equal(type, Conditions[^1].Type);
        Xunit.Assert.Equal(codes, Conditions[^1].Codes);
    }

    public void Dispose()
    {
        Stage.CleanUp();
        StageManager.ProductTemplate = null;
        GameManager.StageManager = null!;
        GameManager.eventModule = null!;
        Orders.Dispose();
        _tables.Dispose();
        Host.Dispose();
    }
}
