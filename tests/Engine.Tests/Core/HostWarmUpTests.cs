using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// The work a game hands the host to do while its window opens: in the run's own context (on a
/// worker, or inline when the host is ready first), ended before the game starts and before the
/// host closes the log, whatever happens.
/// </summary>
[Collection("Global")]
public sealed class HostWarmUpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-warmup-" + Guid.NewGuid().ToString("N"));

    public HostWarmUpTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Log.CloseFile();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_warm_up_runs_in_the_runs_context_and_ends_before_the_game_starts()
    {
        EngineContext? warmedIn = null, startedIn = null;
        bool warmedBeforeStart = false;
        var warmed = false;
        var code = GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir },
            () =>
            {
                startedIn = EngineContext.Current;
                warmedBeforeStart = Volatile.Read(ref warmed);
            },
            () =>
            {
                // Long enough that a host which does not wait would start the game first.
                Thread.Sleep(150);
                warmedIn = EngineContext.Current;
                Volatile.Write(ref warmed, true);
            });

        Assert.Equal(0, code);
        Assert.True(warmedBeforeStart);
        Assert.NotNull(startedIn);
        Assert.Same(startedIn, warmedIn);
    }

    [Fact]
    public void A_failing_warm_up_is_logged_and_the_game_starts_all_the_same()
    {
        using var log = Log.Capture();
        var started = false;
        var code = GameHost.Run(new HostOptions { Headless = true, Frames = 1, DataDir = _dir },
            () => started = true,
            () => throw new InvalidDataException("a table that does not read"));

        Assert.Equal(0, code);
        Assert.True(started);
        Assert.Contains(log.Errors, e => e.Contains("warming up") && e.Contains("a table that does not read"));
    }

    // The worker still logging while the host closes the log and the save would lose its lines or
    // touch a closed store.
    [Fact]
    public void A_window_that_does_not_open_still_waits_for_the_warm_up_before_the_host_ends()
    {
        if (!OperatingSystem.IsLinux()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", ":987");
        try
        {
            var warmed = false;
            var code = GameHost.Run(new HostOptions { DataDir = _dir },
                () => throw new InvalidOperationException("the game must not start"),
                () =>
                {
                    Thread.Sleep(150);
                    Volatile.Write(ref warmed, true);
                });
            Assert.Equal(1, code);
            Assert.True(Volatile.Read(ref warmed));
        }
        finally { Environment.SetEnvironmentVariable("DISPLAY", display); }
    }
}
