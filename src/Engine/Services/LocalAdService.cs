namespace Engine;

/// <summary>
/// The advertising stand-in. Placements must be initialised and loaded before they show, and a
/// show uses its load up, as with a real service. A show is played by the <see cref="Overlay"/>;
/// with <see cref="CompleteAtOnce"/> it completes inside the call instead. With neither, the show
/// fails, so a caller is always answered.
/// </summary>
public sealed class LocalAdService
{
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public bool CompleteAtOnce { get; set; }
    public IAdOverlay? Overlay { get; set; }

    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        IsInitialized = true;
    }

    public bool IsLoaded(string placementId) => _loaded.Contains(placementId);

    public void Load(string placementId, IAdLoadListener listener)
    {
        if (!IsInitialized)
        {
            listener.OnAdLoadFailed(placementId, "NOT_INITIALIZED", "the ad service is not initialised");
            return;
        }
        _loaded.Add(placementId);
        listener.OnAdLoaded(placementId);
    }

    public void Show(string placementId, IAdShowListener listener)
    {
        if (!_loaded.Remove(placementId))
        {
            listener.OnShowFailure(placementId, "NOT_READY", "the placement is not loaded");
            return;
        }
        if (CompleteAtOnce)
        {
            listener.OnShowStart(placementId);
            listener.OnShowComplete(placementId, AdCompletionState.Completed);
            return;
        }
        if (Overlay == null)
        {
            listener.OnShowFailure(placementId, "NO_OVERLAY", "nothing can play the video");
            return;
        }
        listener.OnShowStart(placementId);
        var answered = false;
        Overlay.Present(placementId, state =>
        {
            if (answered) return;
            answered = true;
            listener.OnShowComplete(placementId, state);
        });
    }
}
