namespace Game.Tests.Host;

/// <summary>A test that opens a window: without an X display it is reported as skipped, never as passed.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "needs an X display: run the tests under xvfb-run";
    }
}

/// <summary>A test that plays the game on a virtual screen of its own: skipped without a display, Xvfb, xdotool and ImageMagick.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowSession.CanRun) Skip = "needs an X display, Xvfb, xdotool and ImageMagick's import: run the tests under xvfb-run";
    }
}
