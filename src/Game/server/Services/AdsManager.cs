using Engine;

/// <summary>
/// Rewarded videos for the features that pay for watching. One show is pending at a time; a new
/// <see cref="PlayAds"/> replaces the pending callback, and forms keep their video buttons off
/// while one is pending. The service is the local stand-in, whose video the UI plays through
/// <see cref="LocalAdService.Overlay"/>.
/// </summary>
public class AdsManager : BaseManager, IAdLoadListener, IAdShowListener
{
    public const string InterstitialAdID = "Interstitial_Android";
    public const string RewardVideoAdID = "Rewarded_Android";

    /// <summary>The ad service of the run; its switches come from the service settings.</summary>
    public static LocalAdService Service
    {
        get => ServerState.Current.AdService ??= new() { CompleteAtOnce = ServiceSettings.Current.AdsCompleteAtOnce };
        set => ServerState.Current.AdService = value;
    }

    /// <summary>The advertising service's game id (a setting; empty by default).</summary>
    public static string GameID => ServiceSettings.Current.AdsGameId;

    private Action<bool>? tempAction;
    private string? m_Analytics;

    public override void Awake() => Service.Initialize(GameID, false);

    public override void Start()
    {
        Service.Load(InterstitialAdID, this);
        Service.Load(RewardVideoAdID, this);
    }

    /// <summary>Shows an ad and answers true when it was watched to the end, false otherwise.</summary>
    public void PlayAds(MirelAdsType type, string adsOrigin, Action<bool> callBack)
    {
        tempAction = callBack;
        m_Analytics = adsOrigin;
        switch (type)
        {
            case MirelAdsType.RewardVideo:
                Service.Show(RewardVideoAdID, this);
                break;
            case MirelAdsType.Initialize:
                Service.Show(InterstitialAdID, this);
                break;
        }
    }

    public void OnAdLoaded(string placementId) { }

    public void OnAdLoadFailed(string placementId, string error, string message)
        => Log.Error("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);

    public void OnShowStart(string placementId) { }

    public void OnShowClick(string placementId) { }

    /// <summary>A show that cannot start still answers its caller, so no form waits for ever.</summary>
    public void OnShowFailure(string placementId, string error, string message)
    {
        Log.Warning("Ad show failed: " + placementId + " - " + error + " - " + message);
        var callback = tempAction;
        tempAction = null;
        callback?.Invoke(false);
        ReloadRewarded(placementId);
    }

    public void OnShowComplete(string placementId, AdCompletionState state)
    {
        var callback = tempAction;
        tempAction = null;
        if (state == AdCompletionState.Completed)
        {
            ReloadRewarded(placementId);
            callback?.Invoke(true);
            return;
        }
        callback?.Invoke(false);
        AnalyticsManager.Instance.CustomEvent(m_Analytics ?? "",
            new Dictionary<string, object> { ["视频观看失败"] = state == AdCompletionState.Skipped ? "跳过广告" : "未知原因" }, 0);
        // A shown placement is used up whatever the outcome; without a new load the next video could never play.
        ReloadRewarded(placementId);
    }

    private void ReloadRewarded(string placementId)
    {
        if (placementId == RewardVideoAdID && !Service.IsLoaded(RewardVideoAdID)) Service.Load(RewardVideoAdID, this);
    }
}
