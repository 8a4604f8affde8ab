using Engine;
using Engine.Hosting;
using Game.Tests.Tables;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameServer.Task;
using GameServer.Tools;
using GameServer.User;
using GameTable;
using GameTable.Extends;
using GameTools.Capsule;
using Google.Protobuf;

namespace Game.Tests.Server;

/// <summary>
/// What the server modules need of a run: a headless engine with the event bus and the time
/// service, an in-memory store, table files holding the rows a test gives, a clock the test moves,
/// and fresh server modules and data models. Records the account events and player operations.
/// </summary>
internal sealed class ServerFixture : IDisposable
{
    public const int Prop = 120000001;
    public const int MapItem = 10001;
    public const int Role = 10000002;

    private readonly HeadlessHost _host;
    private readonly TableFiles _tables;

    public DateTime UtcNow = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public readonly List<string> Events = new();
    public readonly List<PlayerOperationDataEvent> Operations = new();

    public ServerFixture()
    {
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        _tables = new TableFiles();
        PlayerPrefs.UseInMemory();
        SystemTime.UseSource(() => UtcNow);
        StartRun();
    }

    /// <summary>The time service's clock: whole local seconds since 1970.</summary>
    public double Now => GameManager.timeModule.GetSystemTime();

    public void Rows(string table, params IMessage[] rows) => _tables.Resource(table, rows);

    /// <summary>Seconds and power of one regeneration tick, and levels 1 to 5 with these awards.</summary>
    public void StandardTables(string powerConfig = "300#1")
    {
        Rows("GameConfig", new TableGameConfig { Id = 19, Value = powerConfig });
        Rows("UserLevel",
            new TableUserLevel { Id = 1, Exp = 10, MaxPower = 30, Award = "71000002:5" },
            new TableUserLevel { Id = 2, Exp = 20, MaxPower = 32, Award = "71000002:7,120000001:1" },
            new TableUserLevel { Id = 3, Exp = 30, MaxPower = 34, Award = "0" },
            new TableUserLevel { Id = 4, Exp = 40, MaxPower = 36, Award = "71000003:2,71000002:1" },
            new TableUserLevel { Id = 5, Exp = 50, MaxPower = 40, Award = "" });
        Rows("CurrencyConfig",
            new TableCurrencyConfig { Id = MoneyDefine.Sun, CurrencyImagePath = "icon/sun" },
            new TableCurrencyConfig { Id = MoneyDefine.Gold, CurrencyImagePath = "icon/gold" },
            new TableCurrencyConfig { Id = MoneyDefine.Diamond, CurrencyImagePath = "icon/diamond" },
            new TableCurrencyConfig { Id = MoneyDefine.Power, CurrencyImagePath = "icon/power" },
            new TableCurrencyConfig { Id = MoneyDefine.Carrot, CurrencyImagePath = "icon/carrot" });
        Rows("PropConfig", new TablePropConfig { Id = Prop, PropsIcon = "icon/prop" });
        Rows("MapItemConfig", new TableMapItemConfig { Id = MapItem, CapsuleIcon = "icon/bread" });
        Rows("RoleBaseInfo", new TableRoleBaseInfo { RoldTypeID = Role, AvatarImages = "icon/chef" });
        Rows("StageMain", new TableStageMain { Id = 20100001 });
    }

    /// <summary>A new run over the same store and tables: fresh modules, models and time service.</summary>
    public void StartRun()
    {
        ResetModules();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        foreach (var key in Enum.GetValues<UserDateEvent>())
            GameManager.eventModule.AddListener(key, () => Events.Add(key.ToString()));
        // A raised record is lent for the call: what is kept is a copy.
        GameManager.eventModule.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, e => Operations.Add(e.Clone()));
    }

    /// <summary>Moves the clock on and lets the time service run its once-a-second callbacks.</summary>
    public void Elapse(int seconds)
    {
        UtcNow = UtcNow.AddSeconds(seconds);
        // The once-a-second pass counts real time: one real second passes on the host's clock.
        _host.Step(1f);
        GameManager.timeModule.InternalTick(new TimeInfo(1, 1));
    }

    public void ClearJournal()
    {
        Events.Clear();
        Operations.Clear();
    }

    public UserData StoredUser() => RecordJson.Deserialize<UserData>(PlayerPrefs.GetString(ServerUser.USER_LOCALIZE_KEY));

    public string[] AnalyticsLines()
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, LocalAnalyticsService.DefaultFileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    private static void ResetModules()
    {
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<ServerUser>();
        Singletons.Reset<ServerItemTool>();
        Singletons.Reset<CapsuleTool>();
        Singletons.Reset<ServerStatistical>();
        Singletons.Reset<ServerAchievement>();
        Singletons.Reset<ServerTask>();
        Singletons.Reset<ServerManager>();
        Singletons.Reset<ServerGMTool>();
        Singletons.Reset<AnalyticsManager>();
        Singletons.Reset<TableGameConfigExtend>();
        // Start-up loads the feature servers too.
        Singletons.Reset<ServerMission>();
        Singletons.Reset<ServerMissionDevice>();
        Singletons.Reset<MissionDeviceDataCache>();
        Singletons.Reset<ServerOnlineAward>();
        Singletons.Reset<OnlineAwardData>();
        Singletons.Reset<ServerPowerShop>();
        Singletons.Reset<PowerShopData>();
        Singletons.Reset<ServerShop>();
        Singletons.Reset<ShopData>();
        Singletons.Reset<ServerUserLevelAward>();
        Singletons.Reset<UserLevelAwardData>();
        Singletons.Reset<ServerOrderRefresh>();
        OrderRefreshData.refreshCount = 0;
    }

    public void Dispose()
    {
        ResetModules();
        SystemTime.Reset();
        PlayerPrefs.Close();
        _tables.Dispose();
        _host.Dispose();
    }
}
