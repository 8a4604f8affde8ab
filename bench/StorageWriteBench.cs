/*
 * Times small saved changes against a save file opened in a fresh temporary directory. Set-up
 * fills the map item store with 300 records and keeps one for the update case, then starts a
 * headless host and the event, time, statistics and user services that the gold case runs on. The
 * counter and record cases share one running number, so that each write differs from the one
 * before. A custom column adds the 99th percentile to the summary, and clean-up lets go of the
 * host and the file before it removes the directory.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;
using GameLocalize.MapItem;
using GameServer.User;

namespace Bench;

/// <summary>
/// The write-through cost of one saved change on a real save file (WAL, synchronous=FULL).
/// Each iteration is exactly one change, so the iteration statistics are per-change figures;
/// the goal is a p99 under 1 ms.
/// Run with: dotnet run -c Release --project bench -- --filter '*StorageWriteBench*'
/// </summary>
[Config(typeof(PerChangeConfig))]
[GcForce(false)]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 300, iterationCount: 3000, invocationCount: 1)]
public class StorageWriteBench
{
    private string _dir = "";
    private LocalizeMapItemDataCache _store = null!;
    private LocalizeMapItemData _record = null!;
    private int _n;
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tilewood-bench-" + Guid.NewGuid().ToString("N"));
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        _store = new LocalizeMapItemDataCache();
        // Cells fill rows of 30 while the data ids cycle through 1000 to 1039: i = 65 gives id
        // 1025 at cell (5, 2).
        for (var i = 0; i < 300; i++) _store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = 1000 + i % 40, cellPositionX = i % 30, cellPositionY = i / 30 });
        _record = _store.GetMapItemData(150)!;

        // The account server reaches the event bus and the time service; without tables it logs
        // its missing level rows once, which is of no interest here.
        Log.ConsoleEnabled = false;
        _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        ServerStatistical.Instance.Init();
        ServerUser.Instance.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, while the save file is still open, and the file is closed before
        // its directory is deleted, since some systems refuse to delete an open file.
        _host?.Dispose();
        PlayerPrefs.Close();
        Directory.Delete(_dir, true);
    }

    [Benchmark(Description = "integer counter")]
    public void SetInt() => PlayerPrefs.SetInt("AllServingGuest", ++_n);

    [Benchmark(Description = "map item record update")]
    public void UpdateRecord()
    {
        // Consecutive counts differ modulo 30, so the cell changes from one call to the next: 29
        // gives 29, then 30 gives 0.
        _record.cellPositionX = ++_n % 30;
        _store.SaveOrUpdateMapItemData(_record);
    }

    [Benchmark(Description = "map item added then removed (two chain changes)")]
    public void AddAndRemove()
    {
        // The returned key names the record just added; removing it brings the store back to its
        // former size, so later iterations work on the same amount of data.
        var key = _store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = 1001 });
        _store.DeleteMapItemData(key);
    }

    [Benchmark(Description = "account currency gain with its counter (one transaction)")]
    public void AccountGain() => ServerUser.Instance.AddOrReduceGold(1);

    private sealed class PerChangeConfig : ManualConfig
    {
        public PerChangeConfig()
        {
            AddColumn(StatisticColumn.P50, StatisticColumn.P95, new P99Column(), StatisticColumn.Max);
        }
    }

    private sealed class P99Column : IColumn
    {
        public string Id => "P99";
        public string ColumnName => "P99";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Time;
        public string Legend => "99th percentile of the time of one change";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            // BenchmarkDotNet keeps times in nanoseconds, so 850,000 prints as "850.0 μs" and the
            // 1 ms goal reads as 1000.0. A case without results shows a dash.
            return stats == null ? "-" : $"{stats.Percentiles.Percentile(99) / 1000.0:0.0} μs";
        }
    }
}
