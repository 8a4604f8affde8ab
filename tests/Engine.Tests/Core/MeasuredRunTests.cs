using System.Text.RegularExpressions;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// A run measured to a milestone tells, once it ends, what each of its frames cost the main thread
/// and which threads its processor time went to; a plain run keeps its log free of both.
/// </summary>
[Collection("Global")]
public sealed class MeasuredRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-measured-" + Guid.NewGuid().ToString("N"));

    public MeasuredRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Application.RunUntil = null;
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("world", true)]
    [InlineData(null, false)]
    public void Only_a_measured_run_logs_its_frame_and_thread_costs(string? until, bool logged)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var log = Log.Capture();
        // The milestone never comes: the run ends on its frame count, as a run whose game stopped short would.
        var code = GameHost.Run(new HostOptions { Headless = true, Frames = 3, DataDir = _dir, Until = until }, () => { });

        Assert.Equal(0, code);
        var frames = log.Entries.Select(e => e.Message).SingleOrDefault(m => m.StartsWith("main thread per frame", StringComparison.Ordinal));
        var threads = log.Entries.Select(e => e.Message).SingleOrDefault(m => m.StartsWith("processor time by thread", StringComparison.Ordinal));
        if (!logged)
        {
            Assert.Null(frames);
            Assert.Null(threads);
            return;
        }
        Assert.NotNull(frames);
        // Every frame, in order, with its three parts adding up to its total.
        var parts = Regex.Matches(frames, @"(\d+): ([\d.]+) \(([\d.]+) \+ ([\d.]+) \+ ([\d.]+)\)");
        Assert.Equal([1, 2, 3], parts.Select(p => int.Parse(p.Groups[1].Value)));
        foreach (Match p in parts)
        {
            var sum = double.Parse(p.Groups[3].Value) + double.Parse(p.Groups[4].Value) + double.Parse(p.Groups[5].Value);
            Assert.InRange(double.Parse(p.Groups[2].Value), sum - 0.15, sum + 0.15);
        }
        Assert.NotNull(threads);
        // The test runner's own thread runs the host: it is among those named, with a time.
        Assert.Matches(@"processor time by thread: .+ \d+ ms", threads);
    }

    // The host reports a milestone that is a picture after the frame that showed it, and the run
    // stops there: the frame is counted whole, its drawing included.
    [Fact]
    public void A_milestone_that_is_a_picture_ends_the_run_after_the_frame_that_showed_it()
    {
        using var log = Log.Capture();
        var code = GameHost.Run(new HostOptions { Headless = true, Frames = 5, DataDir = _dir, Until = "world" },
            () => Application.ReportMilestoneWhenShown("world"));

        Assert.Equal(0, code);
        var messages = log.Entries.Select(e => e.Message).ToList();
        Assert.Contains(messages, m => m.StartsWith("milestone world: ", StringComparison.Ordinal) && m.Contains(", frame 1 drawn, "));
        if (!OperatingSystem.IsLinux()) return;
        var frames = messages.Single(m => m.StartsWith("main thread per frame", StringComparison.Ordinal));
        Assert.Equal([1], Regex.Matches(frames, @"(\d+): [\d.]+ \(").Select(p => int.Parse(p.Groups[1].Value)));
    }
}
