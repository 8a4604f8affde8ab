using Engine;
using Engine.UI;

/// <summary>
/// The rewarded video's stand-in: a countdown of real time (a paused game does not stop it), then
/// Watch ends the show as completed; Skip ends it as skipped at any moment. The overlay closes with
/// its answer; an overlay torn down unanswered ends as unknown.
/// </summary>
public class AdOverlayForm : Behaviour
{
    public float CountdownSeconds = 5;
    public Button? m_WatchBtn;
    public Button? m_SkipBtn;
    public Text? m_CountdownText;

    [NotCopied] private Action<AdCompletionState>? m_Finished;
    [NotCopied] private float m_Remaining;

    public string PlacementId { get; private set; } = "";

    /// <summary>Seconds of the countdown still to run.</summary>
    public float Remaining => m_Remaining;

    public bool CountdownDone => m_Remaining <= 0;

    public void Begin(string placementId, Action<AdCompletionState> finished)
    {
        PlacementId = placementId;
        m_Finished = finished;
        m_Remaining = CountdownSeconds;
        Refresh();
    }

    public override void Start()
    {
        m_WatchBtn?.OnClick.AddListener(OnClickWatch);
        m_SkipBtn?.OnClick.AddListener(OnClickSkip);
    }

    public override void Update()
    {
        if (m_Finished == null || CountdownDone) return;
        m_Remaining = Math.Max(0, m_Remaining - Time.UnscaledDeltaTime);
        Refresh();
    }

    public override void OnDestroy()
    {
        m_WatchBtn?.OnClick.RemoveListener(OnClickWatch);
        m_SkipBtn?.OnClick.RemoveListener(OnClickSkip);
        var finished = m_Finished;
        m_Finished = null;
        finished?.Invoke(AdCompletionState.Unknown);
    }

    public void OnClickWatch()
    {
        if (CountdownDone) Finish(AdCompletionState.Completed);
    }

    public void OnClickSkip() => Finish(AdCompletionState.Skipped);

    private void Refresh()
    {
        if (m_CountdownText != null) m_CountdownText.Value = CountdownDone ? "" : Mathf.CeilToInt(m_Remaining).ToString();
        if (m_WatchBtn != null) m_WatchBtn.Interactable = CountdownDone;
    }

    private void Finish(AdCompletionState state)
    {
        var finished = m_Finished;
        if (finished == null) return;
        m_Finished = null;
        Destroy(GameObject);
        finished(state);
    }
}
