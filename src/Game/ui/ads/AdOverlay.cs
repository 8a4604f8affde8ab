using Engine;

/// <summary>
/// Plays the local ad service's videos on screen: one overlay at a time, in front of every form on
/// the auto-tips canvas, so nothing beneath it takes a click while it shows. Each show is answered
/// exactly once; a show that cannot be drawn ends as unknown at once.
/// </summary>
public sealed class AdOverlay : IAdOverlay
{
    public const string AssetPath = "UI/AdOverlay";

    private AdOverlayForm? m_Form;
    private bool m_Loading;

    /// <summary>The overlay on screen, if any.</summary>
    public AdOverlayForm? Form => m_Form;

    public bool IsShowing => m_Loading || m_Form != null;

    /// <summary>Lets the service play its videos here, unless its videos complete at once.</summary>
    public static void Install(LocalAdService service)
    {
        if (service.CompleteAtOnce) return;
        service.Overlay ??= new AdOverlay();
    }

    public void Present(string placementId, Action<AdCompletionState> finished)
    {
        if (IsShowing)
        {
            Log.Warning("AdOverlay: a video is already on screen; " + placementId + " is not shown");
            finished(AdCompletionState.Unknown);
            return;
        }
        var canvas = UIManager.Instance?.GetCanvasOf(Define_Layer.UICanvasGroup.AutoTips);
        if (canvas == null)
        {
            Log.Error("AdOverlay: no canvas to show " + placementId + " on");
            finished(AdCompletionState.Unknown);
            return;
        }
        m_Loading = true;
        UIAssets.Load<GameObject>(AssetPath, go =>
        {
            m_Loading = false;
            var form = go == null ? null : go.GetComponent<AdOverlayForm>();
            if (go == null || form == null || canvas == null)
            {
                Log.Error("AdOverlay: the overlay '" + AssetPath + "' could not be shown for " + placementId);
                if (go != null) EngineObject.Destroy(go);
                finished(AdCompletionState.Unknown);
                return;
            }
            go.Transform.SetParent(canvas.Transform, false);
            go.Transform.SetAsLastSibling();
            m_Form = form;
            form.Begin(placementId, state =>
            {
                m_Form = null;
                finished(state);
            });
            go.SetActive(true);
        });
    }
}
