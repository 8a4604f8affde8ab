/*
 * Plays rewarded videos through AdsManager down both paths of the local service: the overlay form
 * worked by clicks, and CompleteAtOnce, where the answer is there as soon as PlayAds returns. Each
 * test calls StartAds first, which joins a service, its overlay and a manager, then collects the
 * callbacks in a list. The ad service, service settings and data path are static, so the
 * constructor and Dispose swap them in and out around each test.
 */
using Engine;
using Game.Tests.Server;

namespace Game.Tests.UI;

/// <summary>A rewarded video played by the ads manager through the local service and the overlay.</summary>
public sealed class AdsPlayThroughTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-adoverlay-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path from before the
    /// temporary folder replaces it.
    /// </summary>
    private readonly string _savedPath = AppPaths.PersistentDataPath;
    private readonly LocalAdService _savedAds = AdsManager.Service;
    private readonly UiTestFixture _f;

    public AdsPlayThroughTests()
    {
        Directory.CreateDirectory(_dir);
        AppPaths.PersistentDataPath = _dir;
        ServiceSettings.Current = new ServiceSettings();
        Singletons.Reset<AnalyticsManager>();
        _f = new UiTestFixture();
        _f.Assets.AddContent(AdOverlay.AssetPath);
    }

    public void Dispose()
    {
        _f.Dispose();
        AdsManager.Service = _savedAds;
        ServiceSettings.Current = new ServiceSettings();
        AppPaths.PersistentDataPath = _savedPath;
        Singletons.Reset<AnalyticsManager>();
        Directory.Delete(_dir, true);
    }

    private AdsManager StartAds(LocalAdService service)
    {
        AdOverlay.Install(service);
        // Set before the manager is added and stepped, so its first frame already finds this
        // service.
        AdsManager.Service = service;
        var ads = new GameObject("AdsManager").AddComponent<AdsManager>();
        _f.Host.Step();
        return ads;
    }

    [Fact]
    public void WatchedToTheEndAnswersTrueAndSkippedAnswersFalseOnce()
    {
        var service = new LocalAdService();
        var ads = StartAds(service);
        var overlay = (AdOverlay)service.Overlay!;
        var answers = new List<bool>();

        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_ShopAds, answers.Add);
        _f.Host.StepFrames(2);
        var form = overlay.Form!;
        _f.Host.StepSeconds(5.1f);
        _f.Click(_f.ScreenOf(form.m_WatchBtn!));
        Assert.Equal([true], answers);
        Assert.True(service.IsLoaded(AdsManager.RewardVideoAdID));

        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_ShopAds, answers.Add);
        _f.Host.StepFrames(2);
        _f.Click(_f.ScreenOf(overlay.Form!.m_SkipBtn!));
        _f.Host.StepFrames(3);
        // The list spans both plays, and three more frames have passed since the skip, so a
        // repeated answer would show up as a third entry.
        Assert.Equal([true, false], answers);
    }

    [Fact]
    public void VideosSetToCompleteAtOnceShowNoOverlay()
    {
        var service = new LocalAdService { CompleteAtOnce = true };
        var ads = StartAds(service);
        // Counted after StartAds, so only asset requests made by playing the video can change it.
        int before = _f.Assets.Requests;
        var answers = new List<bool>();
        ads.PlayAds(MirelAdsType.RewardVideo, AnalyticsEventId.Charge_ShopAds, answers.Add);
        Assert.Equal([true], answers);
        Assert.Null(service.Overlay);
        Assert.Equal(before, _f.Assets.Requests);
    }
}
