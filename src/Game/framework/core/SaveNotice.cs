using Engine;

/// <summary>
/// What the player must know about the save, on top of everything: a lasting notice while
/// progress can't be saved (the write is tried again every few seconds, and the notice goes once
/// writes are kept again), and for a while after start what was done to a damaged save.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    private const float RetrySeconds = 5f;
    private const float OpenNoticeSeconds = 30f;

    private float _nextRetry;
    private string? _openNotice;
    private float _openNoticeUntil = -1;

    /// <summary>The lasting notice's text while progress can't be saved; null while it can.</summary>
    public static string? FailureText => PlayerPrefs.IsOpen && PlayerPrefs.WriteFailure is { } reason ? $"Progress can't be saved: {reason}" : null;

    public override void Update()
    {
        if (!PlayerPrefs.IsOpen) return;
        if (_openNoticeUntil < 0)
        {
            _openNotice = PlayerPrefs.OpenNotice;
            _openNoticeUntil = Time.RealtimeSinceStartup + OpenNoticeSeconds;
        }
        if (PlayerPrefs.WriteFailure == null)
        {
            _nextRetry = Time.RealtimeSinceStartup + RetrySeconds;
            return;
        }
        if (Time.RealtimeSinceStartup < _nextRetry) return;
        _nextRetry = Time.RealtimeSinceStartup + RetrySeconds;
        PlayerPrefs.RetryWrites();
    }

    public override void OnGUI()
    {
        var y = 8f;
        var failure = FailureText;
        if (failure != null) y += Banner(y, failure, new Color(0.62f, 0.12f, 0.1f, 0.94f));
        if (_openNotice != null && Time.RealtimeSinceStartup < _openNoticeUntil)
            Banner(y, _openNotice, new Color(0.2f, 0.28f, 0.45f, 0.94f));
    }

    private static float Banner(float y, string text, Color background)
    {
        var size = (int)Math.Clamp(Screen.Height * 0.028f, 14, 22);
        var width = Math.Min(Screen.Width - 32f, 900f);
        var x = (Screen.Width - width) / 2;
        var font = StartUpErrorScreen.GameFont;
        var height = Gui.WrappedHeight(text, width - 32, size, font) + 20;
        Gui.Box(new Rect(x, y, width, height), background);
        Gui.WrappedLabel(new Rect(x + 16, y + 10, width - 32, height - 20), text, size, Color.White, TextAlign.Left, font);
        return height + 8;
    }
}
