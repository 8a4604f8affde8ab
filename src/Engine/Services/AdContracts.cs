namespace Engine;

/// <summary>How a shown ad ended.</summary>
public enum AdCompletionState { Skipped, Completed, Unknown }

/// <summary>Told of placement loads by the ad service.</summary>
public interface IAdLoadListener
{
    void OnAdLoaded(string placementId);
    void OnAdLoadFailed(string placementId, string error, string message);
}

/// <summary>Told of a show by the ad service, in this order: start, then failure or completion.</summary>
public interface IAdShowListener
{
    void OnShowStart(string placementId);
    void OnShowClick(string placementId);
    void OnShowFailure(string placementId, string error, string message);
    void OnShowComplete(string placementId, AdCompletionState state);
}

/// <summary>
/// What plays a video on screen: the UI draws it (a countdown with Watch and Skip) and reports
/// how it ended exactly once through <c>finished</c>.
/// </summary>
public interface IAdOverlay
{
    void Present(string placementId, Action<AdCompletionState> finished);
}
