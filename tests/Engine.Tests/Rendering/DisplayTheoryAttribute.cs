namespace Engine.Tests.Rendering;

/// <summary>A window test: without an X display it is reported as skipped, never as passed.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display: run the tests under xvfb-run";
    }
}

/// <summary>A single window test: without an X display it is reported as skipped, never as passed.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs an X display: run the tests under xvfb-run";
    }
}
