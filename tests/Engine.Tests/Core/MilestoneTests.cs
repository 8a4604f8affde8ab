/*
 * Tests the milestones at which a run can be told to stop: reading "--until" from the command
 * line, refusing unknown names, and quitting when the named one is reported. The later tests drive
 * Application directly and look at IsQuitting, with no frames stepped.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class MilestoneTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose()
    {
        // Cleared so that a milestone reported by a later test does not end its run.
        Application.RunUntil = null;
        _host.Dispose();
    }

    [Theory]
    [InlineData(new[] { "--until", "world" }, "world", null)]
    [InlineData(new[] { "--headless", "--until", "login", "--frames", "5" }, "login", null)]
    [InlineData(new[] { "--until" }, null, "--until needs a milestone name")]
    [InlineData(new string[0], null, null)]
    public void The_command_line_names_the_milestone_to_stop_at(string[] args, string? until, string? error)
    {
        // These options list no milestones of the game, and names such as "login" are then
        // accepted unchecked.
        var options = HostOptions.Parse(args, new HostOptions(), out var parseError);
        Assert.Equal(error, parseError);
        if (error == null) Assert.Equal(until, options.Until);
    }

    [Theory]
    [InlineData("world", null)]
    [InlineData("window", null)]
    [InlineData("wrold", "--until: unknown milestone 'wrold'; the milestones are window, login, world")]
    public void A_milestone_the_game_never_reports_is_refused(string until, string? error)
    {
        // "window" passes though the game does not list it: the message shows it ahead of the
        // game's own names.
        var game = new HostOptions { Milestones = ["login", "world"] };
        HostOptions.Parse(["--headless", "--until", until], game, out var parseError);
        Assert.Equal(error, parseError);
    }

    [Fact]
    public void The_host_refuses_an_unknown_milestone_with_a_non_zero_exit_before_it_starts()
    {
        var started = false;
        var error = Console.Error;
        var text = new StringWriter();
        // The refusal is read from standard error, so the test swaps in a writer and puts the old
        // one back in finally, even when an assertion fails.
        Console.SetError(text);
        try
        {
            var code = GameHost.Run(["--headless", "--until", "nowhere"], new HostOptions { Milestones = ["world"] }, () => started = true);
            // Exit code 2 marks a refused command line; the start callback must not have run.
            Assert.Equal(2, code);
        }
        finally { Console.SetError(error); }
        Assert.False(started);
        Assert.Contains("unknown milestone 'nowhere'", text.ToString());
    }

    [Fact]
    public void Only_the_named_milestone_ends_the_run()
    {
        Application.RunUntil = "world";
        Application.ReportMilestone("login");
        Assert.False(Application.IsQuitting);
        Application.ReportMilestone("world");
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void A_milestone_that_is_a_picture_is_reported_once_when_its_frame_has_been_shown()
    {
        using var log = Log.Capture();
        Application.RunUntil = "world";
        // Only notes the milestone; neither the log line nor the quit comes until a frame has been
        // presented.
        Application.ReportMilestoneWhenShown("world");
        Assert.False(Application.IsQuitting);
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("milestone", StringComparison.Ordinal));

        Application.FramePresented();
        // The second call must add nothing, which Assert.Single checks below.
        Application.FramePresented();

        Assert.True(Application.IsQuitting);
        var reported = Assert.Single(log.Entries, e => e.Message.StartsWith("milestone", StringComparison.Ordinal));
        Assert.Matches(@"^milestone world: .* ms of processor time, frame \d+ drawn, ", reported.Message);
    }
}
