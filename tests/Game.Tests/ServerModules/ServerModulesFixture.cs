using Engine;
using Engine.Hosting;
using GameData.Data;
using GameServer;
using GameServer.Task;
using GameTable;
using GameTable.Extends;
using GameServer.User;
using GameTools.Capsule;
using Game.Tests.Server;

namespace Game.Tests.ServerModules;

/// <summary>
/// A headless engine with the time service and the event bus, an in-memory store that records
/// the transaction of every write, a settable local clock, a scripted random source, table rows
/// registered directly and fresh server modules. Disposing it puts all of that back.
/// </summary>
public abstract class ServerModulesFixture : IDisposable
{
    protected readonly HeadlessHost Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    protected readonly ScopeRecordingStore Store = new();
    protected readonly ScriptedRandom Random = new();
    private readonly List<Action> _tableResets = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-servermods-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedPath = AppPaths.PersistentDataPath;
    private DateTime _localNow = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Local);

    protected ServerModulesFixture()
    {
        Directory.CreateDirectory(_dir);
        AppPaths.PersistentDataPath = _dir;
        Engine.PlayerPrefs.Use(Store);
        SystemTime.UseSource(() => _localNow.ToUniversalTime());
        RandomSource.Use(Random);
        ResetSingletons();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
    }

    public virtual void Dispose()
    {
        // Last planted, first put back: a table planted twice ends as the test found it.
        for (int i = _tableResets.Count - 1; i >= 0; i--) _tableResets[i]();
        ResetSingletons();
        GameManager.timeModule = null!;
        GameManager.eventModule = null!;
        Host.Dispose();
        SystemTime.Reset();
        RandomSource.Reset();
        Engine.PlayerPrefs.Close();
        AppPaths.PersistentDataPath = _savedPath;
        Directory.Delete(_dir, true);
    }

    private static void ResetSingletons()
    {
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<ServerStatistical>();
        Singletons.Reset<ServerAchievement>();
        Singletons.Reset<ServerTask>();
        Singletons.Reset<ServerManager>();
        Singletons.Reset<ServerUser>();
        Singletons.Reset<ServerItemTool>();
        Singletons.Reset<CapsuleTool>();
        Singletons.Reset<AnalyticsManager>();
        Singletons.Reset<ServerMission>();
        Singletons.Reset<ServerMissionDevice>();
        Singletons.Reset<MissionDeviceDataCache>();
        Singletons.Reset<ServerMapArea>();
        Singletons.Reset<ServerFlyBox>();
        Singletons.Reset<ServerShop>();
        Singletons.Reset<ShopData>();
        Singletons.Reset<ServerPowerShop>();
        Singletons.Reset<PowerShopData>();
        Singletons.Reset<ServerOrderRefresh>();
        Singletons.Reset<ServerOrderTask>();
        Singletons.Reset<ServerOnlineAward>();
        Singletons.Reset<OnlineAwardData>();
        Singletons.Reset<ServerUserLevelAward>();
        Singletons.Reset<UserLevelAwardData>();
        Singletons.Reset<TableStageMainExtend>();
        Singletons.Reset<TableStageDeviceLevelExtend>();
        Singletons.Reset<TableUserLevelAwardExtend>();
        Singletons.Reset<TableGameConfigExtend>();
        OrderRefreshData.refreshCount = 0;
        MainWorldLink.Current = null;
    }

    /// <summary>Sets the device clock to a local date and time.</summary>
    protected void SetLocalNow(DateTime local) => _localNow = DateTime.SpecifyKind(local, DateTimeKind.Local);

    protected DateTime LocalNow => _localNow;

    protected void AdvanceClock(TimeSpan span) => _localNow += span;

    /// <summary>The saved-time form of a local date and time: whole seconds since local 1970-01-01 00:00.</summary>
    protected static int SystemSeconds(DateTime local) => (int)(local - new DateTime(1970, 1, 1)).TotalSeconds;

    /// <summary>One second of the time service: its per-second functions run once.</summary>
    /// <summary>One real second on the host's clock, then a tick of the time service, whose once-a-second pass counts real time.</summary>
    protected void PerSecond()
    {
        Host.Step(1f);
        GameManager.timeModule.InternalTick(new TimeInfo(1, 1f));
    }

    /// <summary>
    /// Plants the rows of one table for this test. The tables belong to the run's context, so the
    /// next test, on a fresh context, reads the shipped table again.
    /// </summary>
    protected void Rows<T>(ref T[]? array, Dictionary<int, T> dict, Func<T, int> key, params T[] rows) where T : class
    {
        array = rows;
        dict.Clear();
        foreach (var row in rows) dict.Add(key(row), row);
    }

    // What a test changes beyond its run's context is put back at dispose.
    protected void ResetTablesOnDispose(Action reset) => _tableResets.Add(reset);

    protected static void Grant(int id, int count) => ServerItemTool.Instance.AcquireItem(id, count);

    protected static int Owned(int id) => CapsuleTool.Instance.GetCapsuleData(id)?.ownedCount ?? 0;

    protected List<T> Listen<T>(Enum key)
    {
        var seen = new List<T>();
        GameManager.eventModule.AddListener<T>(key, seen.Add);
        return seen;
    }

    /// <summary>Copies of the operations raised from now on: a raised record is lent to its listeners for the call only.</summary>
    protected List<PlayerOperationDataEvent> ListenToOperations()
    {
        var seen = new List<PlayerOperationDataEvent>();
        GameManager.eventModule.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, e => seen.Add(e.Clone()));
        return seen;
    }

    protected List<Enum> Listen(Enum key)
    {
        var seen = new List<Enum>();
        GameManager.eventModule.AddListener(key, () => seen.Add(key));
        return seen;
    }

    protected const int SUN = 71000001;
    protected const int GOLD = 71000002;
    protected const int DIAMOND = 71000003;
    protected const int POWER = 71000004;
    protected const int PROP = 120000001;
    protected const int MAP_ITEM = 1001;
    protected const int MAP_ITEM_2 = 1002;
}

/// <summary>Answers the queued numbers in turn (kept inside the asked range), then the range's lowest value.</summary>
public sealed class ScriptedRandom : IRandom
{
    private readonly Queue<int> _next = new();
    public readonly List<(int Min, int Max)> Asked = new();

    public void Enqueue(params int[] values)
    {
        foreach (var value in values) _next.Enqueue(value);
    }

    public int Next(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        var value = _next.Count > 0 ? _next.Dequeue() : minInclusive;
        return Math.Clamp(value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    }

    public double NextDouble() => 0;
}

/// <summary>An in-memory store that remembers, per write, the transaction it belonged to (0 outside any).</summary>
public sealed class ScopeRecordingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();
    private int _depth;
    private int _scopeCount;
    private int _currentScope;
    public readonly List<(string Key, int Scope)> Writes = new();

    public string? GetString(string key) => _inner.GetString(key);
    public int? GetInt(string key) => _inner.GetInt(key);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void DeleteKey(string key) => _inner.DeleteKey(key);

    /// <summary>Keys whose writes fail as a full disk or a read-only file would make them.</summary>
    public Func<string, bool> Fails = _ => false;

    public void SetString(string key, string value)
    {
        if (Fails(key)) throw new StoreWriteException($"the save could not be written (stand-in for '{key}')");
        Writes.Add((key, _currentScope));
        _inner.SetString(key, value);
    }

    public void SetInt(string key, int value)
    {
        Writes.Add((key, _currentScope));
        _inner.SetInt(key, value);
    }

    public string? WriteFailure => null;
    public bool RetryWrites() => true;

    public IStoreScope BeginScope()
    {
        if (_depth++ == 0) _currentScope = ++_scopeCount;
        return new Scope(this, _inner.BeginScope());
    }

    public void Dispose() { }

    /// <summary>The transactions of the writes made by <paramref name="action"/>.</summary>
    public HashSet<int> ScopesOf(Action action)
    {
        var start = Writes.Count;
        action();
        return Writes.Skip(start).Select(w => w.Scope).ToHashSet();
    }

    private sealed class Scope(ScopeRecordingStore store, IStoreScope inner) : IStoreScope
    {
        private bool _done;

        public void Complete() => inner.Complete();

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            inner.Dispose();
            if (--store._depth == 0) store._currentScope = 0;
        }
    }
}
