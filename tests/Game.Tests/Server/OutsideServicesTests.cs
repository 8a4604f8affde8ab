/*
 * Checks the local ad and analytics services, the update check and the service settings on a
 * headless host. Each test gets its own temporary data folder, default settings and a fresh
 * AnalyticsManager, and Dispose restores the process-wide values it replaced. In the ad tests
 * StartAds installs a service and starts an AdsManager; PlayAds then answers through its callback
 * when the overlay reports how the show ended. A video ended early also sends an analytics event,
 * which AnalyticsLines reads back from the file in the test folder.
 */
using System.Text.Json;
using Engine;
using Engine.Hosting;

namespace Game.Tests.Server;

public sealed class OutsideServicesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-services-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the path is saved before the
    /// host starts and before the constructor redirects it.
    /// </summary>
    private readonly string _savedPath = AppPaths.PersistentDataPath;
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly LocalAdService _savedAds = AdsManager.Service;

    public OutsideServicesTests()
    {
        Directory.CreateDirectory(_dir);
        AppPaths.PersistentDataPath = _dir;
        ServiceSettings.Current = new ServiceSettings();
        // Drops the shared instance so that the next use builds one under this test's folder and
        // settings.
        Singletons.Reset<AnalyticsManager>();
    }

    public void Dispose()
    {
        // The host goes first, while the folder and services it ran with are still in place; the
        // folder is deleted last.
        _host.Dispose();
        AdsManager.Service = _savedAds;
        ServiceSettings.Current = new ServiceSettings();
        AppPaths.PersistentDataPath = _savedPath;
        Singletons.Reset<AnalyticsManager>();
        Directory.Delete(_dir, true);
    }

    /// <summary>An overlay that holds each show until the test ends it.</summary>
    private sealed class HeldOverlay : IAdOverlay
    {
        /// <summary>
        /// Callbacks stay here in order of presentation and can be called more than once, which
        /// lets a test send a late second result.
        /// </summary>
        public readonly List<Action<AdCompletionState>> Shows = new();
        public void Present(string placementId, Action<AdCompletionState> finished) => Shows.Add(finished);
    }

    private AdsManager StartAds(LocalAdService service)
    {
        // The service must be in place before the component starts. The step lets the manager
        // start up, after which its placements are loaded and PlayAds can be used.
        AdsManager.Service = service;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        _host.Step();
        return ads;
    }

    private string[] AnalyticsLines()
    {
        var file = Path.Combine(_dir, LocalAnalyticsService.DefaultFileName);
        // No file means that no event was written, so it reads as no lines.
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    [Fact]
    public void A_video_set_to_complete_at_once_answers_true_once_and_is_loaded_again()
    {
        var service = new LocalAdService { CompleteAtOnce = true };
        var ads = StartAds(service);
        Assert.True(service.IsLoaded(AdsManager.RewardVideoAdID));
        Assert.True(service.IsLoaded(AdsManager.InterstitialAdID));
        var answers = new List<bool>();
        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_ShopAds, answers.Add);
        // The answer arrives inside PlayAds, without a host step. A completed video also writes no
        // analytics line, as checked at the end.
        Assert.Equal([true], answers);
        Assert.True(service.IsLoaded(AdsManager.RewardVideoAdID));
        Assert.Empty(AnalyticsLines());
    }

    [Theory]
    [InlineData(AdCompletionState.Skipped, "跳过广告")]
    [InlineData(AdCompletionState.Unknown, "未知原因")]
    public void A_video_ended_early_answers_false_once_and_sends_one_failure_event_under_its_origin(AdCompletionState state, string reason)
    {
        var overlay = new HeldOverlay();
        var service = new LocalAdService { Overlay = overlay };
        var ads = StartAds(service);
        var answers = new List<bool>();
        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_OnlineGiftBag, answers.Add);
        Assert.Empty(answers);
        overlay.Shows[0](state);
        // A second result for the same show must be ignored: the answers stay [false], and only
        // one event is written.
        overlay.Shows[0](AdCompletionState.Completed);
        Assert.Equal([false], answers);
        var line = Assert.Single(AnalyticsLines());
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("收费_在线礼包", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal(reason, doc.RootElement.GetProperty("values").GetProperty("视频观看失败").GetString());
        // The next video can play: a used placement is loaded again whatever the outcome.
        Assert.True(service.IsLoaded(AdsManager.RewardVideoAdID));
        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_OnlineGiftBag, answers.Add);
        overlay.Shows[1](AdCompletionState.Completed);
        Assert.Equal([false, true], answers);
    }

    [Fact]
    public void A_second_show_before_the_first_ends_replaces_the_pending_callback()
    {
        var overlay = new HeldOverlay();
        var ads = StartAds(new LocalAdService { Overlay = overlay });
        var first = new List<bool>();
        var second = new List<bool>();
        ads.PlayAds(MirelAdsType.RewardVideo, "a", first.Add);
        ads.PlayAds(MirelAdsType.RewardVideo, "b", second.Add);
        // Ends both shows, yet the first caller never gets an answer and the second gets exactly
        // one: only the latest callback is kept, and it is used up by the first result.
        foreach (var show in overlay.Shows.ToList()) show(AdCompletionState.Completed);
        Assert.Empty(first);
        Assert.Single(second);
    }

    [Fact]
    public void A_video_that_cannot_show_answers_false_at_once()
    {
        // With neither an overlay nor CompleteAtOnce, the service has no way to show a video, so
        // the caller must get false before PlayAds returns and not wait for an answer.
        var ads = StartAds(new LocalAdService());
        var answers = new List<bool>();
        using var log = Log.Capture();
        ads.PlayAds(MirelAdsType.RewardVideo, "origin", answers.Add);
        Assert.Equal([false], answers);
        Assert.True(log.Contains("Ad show failed"));
    }

    [Fact]
    public void Loads_before_initialisation_fail_with_the_load_error_log()
    {
        AdsManager.Service = new LocalAdService();
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        // This service is never handed to the manager, so nothing has initialised it; the
        // component only serves as the listener that logs the load error.
        var fresh = new LocalAdService();
        using var log = Log.Capture();
        fresh.Load(AdsManager.RewardVideoAdID, ads);
        Assert.True(log.Contains("Error loading Ad Unit: Rewarded_Android - NOT_INITIALIZED - "));
    }

    [Fact]
    public void Analytics_starts_without_a_device_id_and_writes_one_line_per_named_event()
    {
        // The settings must be set before the first use of the instance, which takes its app id
        // and channel from them.
        ServiceSettings.Current = new ServiceSettings { AnalyticsAppId = "APP", AnalyticsChannel = "desktop" };
        using var log = Log.Capture();
        var analytics = AnalyticsManager.Instance;
        analytics.LogicStart();
        Assert.True(log.Contains("------------------>"));
        Assert.Equal(("APP", "desktop"), (analytics.Service.AppId, analytics.Service.Channel));
        // An event with an empty name is dropped, so the single line found below belongs to the
        // PlayerLevel event.
        analytics.CustomEvent("", new Dictionary<string, object> { ["x"] = 1 }, 0);
        analytics.CustomEvent(AnalyticsEventId.PlayerLevel, new Dictionary<string, object> { ["玩家等级3"] = 1 }, 0);
        var line = Assert.Single(AnalyticsLines());
        Assert.Contains("\"玩家等级3\":1", line);
        Assert.True(log.Contains("Analytics: "));
    }

    [Fact]
    public void The_update_check_reports_no_update()
    {
        using var log = Log.Capture();
        new GameObject("Update").AddComponent<GooglePlayApkUpdate>();
        // The check runs as a coroutine; two steps give it the frames to finish before its logs
        // are read.
        _host.Step();
        _host.Step();
        Assert.True(log.Contains("协程完成"));
        Assert.True(log.Contains("不需要更新"));
        Assert.True(log.Contains("更新可用性为UpdateNotAvailable"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Settings_are_empty_by_default_and_read_from_the_player_data_folder()
    {
        // A missing file is no failure: Load returns the defaults.
        Assert.Equal("", ServiceSettings.Load(Path.Combine(_dir, "none.json")).AdsGameId);
        var path = Path.Combine(_dir, ServiceSettings.FileName);
        File.WriteAllText(path, """{ "AdsGameId": "1234567", "AdsCompleteAtOnce": true }""");
        var s = ServiceSettings.Load(path);
        Assert.Equal("1234567", s.AdsGameId);
        Assert.True(s.AdsCompleteAtOnce);
        Assert.Equal("", PlatformTools.mac + PlatformTools.ipAddress + PlatformTools.uid + PlatformTools.udid + PlatformTools.token);
    }

    /// <summary>
    /// Three ways to fail: a folder at the path cannot be read as a file, "null" is valid JSON but
    /// yields no object, and the last text is cut off. In each case Load must return defaults
    /// instead of throwing, and log an error that names the path.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("null")]
    [InlineData("not json")]
    public void A_settings_file_that_holds_no_settings_gives_the_defaults_with_an_error(string what)
    {
        var path = Path.Combine(_dir, "broken-" + ServiceSettings.FileName);
        if (what == "a folder") Directory.CreateDirectory(path);
        else File.WriteAllText(path, what == "null" ? "null" : "{ AdsGameId: ");
        using var log = Log.Capture();
        Assert.Equal("", ServiceSettings.Load(path).AdsGameId);
        Assert.Contains(log.Errors, e => e.Contains(path));
    }
}
