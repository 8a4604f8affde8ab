using System.Numerics;
using CustomTiles;
using Engine;
using Engine.Hosting;
using Game.Tests.Framework;
using Game.Tests.Server;
using Game.Tests.Support;
using Game.Tests.Tables;
using GameServer;
using GameServer.User;
using GameLocalize.MapItem;
using GameTable;

namespace Game.Tests.World;

/// <summary>
/// A headless world: a 20 × 10 map of item cells (optionally narrowed), the map item table of the
/// tests, the scenes, time, event and map item managers on a game manager whose frame loop runs every
/// frame (its start-up is not under test), the world scene logic ticked through the scenes manager,
/// and a camera that shows cell (x, y) at a known screen point. The save lives in an in-memory store
/// that survives <see cref="Restart"/>.
/// </summary>
public sealed class WorldFixture : IDisposable
{
    public const int A1 = 1001, A2 = 1002, A3 = 1003, A4 = 1004, B1 = 2001, B2 = 2002, Big = 3001, ToBig = 3101, Chef = 4001, Site = 5001, House = 5002;
    public const int ChefRole = 10000002;

    public readonly HeadlessHost Host;
    private readonly TableFiles _tables;
    private readonly Func<int, int, bool> _isItemCell;
    public MainWorldMapItemManager Manager = null!;
    public MainWorldFloatItemManager Floats = null!;
    public SceneLogic_MainWorld World = null!;
    public Camera Camera = null!;
    public Tilemap Items = null!;
    public Tilemap Fog = null!;
    public Feedback5in2 Feedback = null!;
    /// <summary>The gestures that reached the world state machine, in order.</summary>
    public readonly List<(EMWStateGestureType Type, GameModule.GestureState State)> WorldGestures = new();
    public readonly List<(int Kind, int Id, int Count)> Operations = new();
    public bool FiveToTwoOpen;
    /// <summary>The stand-ins wired for what the world asks of the layers above it.</summary>
    internal readonly (WorldProgressionStandIn World, UiProgressionStandIn Ui, UiWorldViewStandIn WorldView, StageGuideStandIn Stage) Seams;

    /// <summary>Runs when the world's objects stand but the scene logic has not woken: fog, camera rig and float root go here.</summary>
    public Action<WorldFixture>? BeforeWorldStarts;

    /// <summary>The tables of the run; rows added before <see cref="LoadWorld"/> are read by it.</summary>
    public TableFiles Tables => _tables;

    public WorldFixture(Func<int, int, bool>? isItemCell = null, TableMapItemConfig[]? moreItems = null, TableOutputConfig[]? outputs = null)
    {
        Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        PlayerPrefs.UseInMemory();
        ResetAccount();
        _tables = new TableFiles();
        _tables.Resource("GameConfig", new TableGameConfig { Id = 1, Value = "10000000" });
        TableMapItemConfig[] items =
        [
            Row(A1, "1", "1002"), Row(A2, "1", "1003"), Row(A3, "1", "1004"), Row(A4, "0", "0"),
            Row(B1, "1", "2002"), Row(B2, "0", "0"),
            Row(Big, "0", "0", cells: 4), Row(ToBig, "1", "3001"), Row(Chef, "1", "10000002"),
            Row(Site, "0", "0", type: 2), Row(House, "0", "0", type: 6),
            Row(4, "0", "0"), Row(30, "0", "0"),
        ];
        _tables.Resource("MapItemConfig", items.Concat(moreItems ?? []).ToArray<Google.Protobuf.IMessage>());
        if (outputs != null) _tables.Resource("OutputConfig", outputs);
        _tables.Resource("RoleBaseInfo", new TableRoleBaseInfo { RoldTypeID = ChefRole, AssetsPath = "Role/Chef", Speed = 0.5f, AvatarImages = "Art/people/cook" });
        _isItemCell = isItemCell ?? ((_, _) => true);
        Seams = SeamStandIns.Wire();
        Seams.World.FunctionOpen = id => id == MainWorldServices.FiveToTwoFunctionId && FiveToTwoOpen;
        BuildGame();
    }

    public static TableMapItemConfig Row(int id, string ops, string ex, int cells = 1, int type = 1) => new()
    {
        Id = id, AssetPath = "test/item_" + id, MapItemType = type, MapItemOpType = ops, ExData = ex,
        Moveable = 1, CellCount = cells, CDAssetPath = "0", BrokenBack = "0",
    };

    private void BuildGame()
    {
        var root = new GameObject("GameManager");
        var game = root.AddComponent<GameManager>();
        game.Enabled = false;
        GameManager.mInstance = game;
        GameManager.SceneModule = game.CreateManager<ScenesManager>(true);
        GameManager.timeModule = game.CreateManager<TimeManager>(true);
        GameManager.eventModule = game.CreateManager<EventManager>(true);
        GameManager.eventModule.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation,
            e => Operations.Add(((int)e.PlayerOperationType, e.Id, e.Count)));
        Manager = GameManager.mainWorldMapItemManager = game.CreateManager<MainWorldMapItemManager>(true);
        Manager.StartLogic();
        Floats = GameManager.MainWorldFloatItemManager = game.CreateManager<MainWorldFloatItemManager>(true);
        Floats.StartLogic();
        game.isFrameInitDone = true;
        root.AddComponent<FrameLoop>();
    }

    /// <summary>Builds the world scene with preset items and lets it load (save first, presets on a new game).</summary>
    public void LoadWorld(params (int Id, int X, int Y)[] presets)
    {
        var grid = new GameObject("Grid").AddComponent<Grid>();
        Items = new GameObject("Items").AddComponent<Tilemap>();
        Items.Transform.SetParent(grid.Transform, false);
        Fog = new GameObject("Fog").AddComponent<Tilemap>();
        Fog.Transform.SetParent(grid.Transform, false);
        var container = new MapTile { TileType = EMapTileType.E_MapItemContainer };
        var road = new MapTile { TileType = EMapTileType.E_MapRoad };
        for (var x = 0; x < 20; x++)
            for (var y = 0; y < 10; y++)
                Items.SetTile(new Vector3Int(x, y), _isItemCell(x, y) ? container : road);

        var itemRoot = new GameObject("MapItemRoot");
        var preset = new GameObject("Preset");
        preset.Transform.SetParent(itemRoot.Transform, false);
        var group = new GameObject("Group");
        group.Transform.SetParent(preset.Transform, false);
        foreach (var (id, x, y) in presets)
        {
            var p = new GameObject("item_" + id + " (1)");
            p.Transform.SetParent(group.Transform, false);
            p.Transform.Position = new Vector3(x + 0.5f, y + 0.5f, 0);
        }

        Camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        Camera.OrthographicSize = 5;
        Camera.Transform.Position = new Vector3(10, 5, -1000);

        // As in the scene: a box over the whole map behind every item, so that a touch on the ground is
        // asked about too, and the five-into-two effect with its picture.
        var mapCollider = new GameObject("MapCollider");
        mapCollider.Transform.Position = new Vector3(10, 5, 1);
        var mapBox = mapCollider.AddComponent<BoxCollider2D>();
        mapBox.Size = new Vector2(20, 10);
        Feedback = new GameObject("Feedback5in2").AddComponent<Feedback5in2>();
        new GameObject("Picture").Transform.SetParent(Feedback.Transform, false);

        var logicObject = new GameObject("SceneLogic");
        logicObject.SetActive(false);
        World = logicObject.AddComponent<SceneLogic_MainWorld>();
        World.m_MainWorldTileMap = Items;
        World.m_FoggyTilemap = Fog;
        World.m_MapItemRoot = itemRoot;
        World.m_MaxCellP = new Vector3Int(19, 9, 0);
        World.MapCollider = mapBox;
        World.m_5in2FeedbackEffet = Feedback;
        World.WorldStateGestureHandler = e => WorldGestures.Add((e.mwStateGestureType, e.GestureData!.State));
        BeforeWorldStarts?.Invoke(this);
        logicObject.SetActive(true);
        World.LoadSceneObjectAsync(() => { });
        Assert.True(Host.StepUntil(() => World.IsStarted, 200));
        Host.StepSeconds(0.5f);
    }

    /// <summary>Ends the run as a closed app would and starts the world again from the save.</summary>
    public void Restart()
    {
        foreach (var go in SceneRegistry.ActiveScene.GetRootGameObjects()) EngineObject.DestroyImmediate(go);
        MainWorldMapItemManager.MapItemStore = new LocalizeMapItemDataCache();
        ResetAccount();
        BuildGame();
    }

    // The account and the fly boxes are read afresh from the save, as at a start.
    private static void ResetAccount()
    {
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<ServerUser>();
        Singletons.Reset<ServerStatistical>();
        Singletons.Reset<ServerFlyBox>();
        Singletons.Reset<AnalyticsManager>();
        MainWorldLink.Current = null;
    }

    public Vector2 ScreenOf(int x, int y)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(x + 0.5f, y + 0.5f, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Presses on a cell, drags over the way to another cell, rests there <paramref name="rest"/> seconds,
    /// nudges, releases, and lets the merge play out for <paramref name="settle"/> seconds.
    /// </summary>
    public void Drag(int fromX, int fromY, int toX, int toY, float settle = 2.5f, float rest = 0.4f)
        => Finger.Drag(Host, ScreenOf(fromX, fromY), ScreenOf(toX, toY), rest: rest, settle: settle);

    public Obj_MapItem? At(int x, int y) => Manager.GetMapItemWithCellP(x, y);

    public int IdAt(int x, int y) => At(x, y)?.BaseData?.DataId ?? 0;

    /// <summary>What the map shows: (id, x, y) of every item, sorted.</summary>
    public List<(int Id, int X, int Y)> Layout()
        => Manager.TotalMapItem.Select(i => (i.BaseData!.DataId, i.BaseData.CellPosition.X, i.BaseData.CellPosition.Y)).OrderBy(t => t).ToList();

    /// <summary>What the save holds, read afresh from the key-value store by walking its chain.</summary>
    public static List<(int Id, int X, int Y)> SavedLayout()
    {
        var store = new LocalizeMapItemDataCache();
        var list = new List<(int, int, int)>();
        var seen = new HashSet<uint>();
        for (var key = store.GetStartMapItemKey(); key != 0 && seen.Add(key);)
        {
            var r = store.GetMapItemData(key)!;
            list.Add((r.dataId, r.cellPositionX, r.cellPositionY));
            key = r.nextKey;
        }
        return list.OrderBy(t => t).ToList();
    }

    public void Dispose()
    {
        GameManager.mInstance = null;
        GameManager.SceneModule = null!;
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        GameManager.mainWorldMapItemManager = null!;
        GameManager.MainWorldFloatItemManager = null!;
        Host.Dispose();
        ResetAccount();
        _tables.Dispose();
        PlayerPrefs.Close();
    }
}

/// <summary>Runs the game manager's frame loop over its managers, as the engine does once start-up is done.</summary>
public sealed class FrameLoop : Behaviour
{
    public override void Update() => GameManager.mInstance?.TickManagers();
}
