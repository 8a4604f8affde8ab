using Engine.Backend;

namespace Engine.Hosting;

/// <summary>Turns the backend's focus and minimised state into the pause and focus events, sent once per change.</summary>
internal sealed class AppStateWatch
{
    private bool _focused = true, _paused;

    /// <summary>Called at the start of a frame, before its logic.</summary>
    public void Observe(IBackend backend)
    {
        var paused = backend.IsPaused;
        if (paused != _paused)
        {
            _paused = paused;
            Runtime.NotifyPause(paused);
        }
        var focused = backend.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.NotifyFocus(focused);
        }
    }
}
