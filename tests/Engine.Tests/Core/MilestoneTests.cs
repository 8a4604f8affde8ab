using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class MilestoneTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose()
    {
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
        var options = HostOptions.Parse(args, new HostOptions(), out var parseError);
        Assert.Equal(error, parseError);
        if (error == null) Assert.Equal(until, options.Until);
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
}
