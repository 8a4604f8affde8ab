/*
 * Starts a headless host with the game's identity options and checks that VornCore passes fixed
 * steps, pause and focus changes on to the callbacks registered for them.
 */
using Engine.Hosting;
using Vorn.Core;

namespace Game.Tests.Framework;

public sealed class VornCoreTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_physics_step_list_runs_at_each_fixed_step_and_pause_and_focus_reach_their_lists()
    {
        var steps = 0;
        var events = new List<string>();
        VornCore.Instance.RegisterFixedUpdate(() => steps++);
        VornCore.Instance.RegisterOnApplicationPause(p => events.Add("pause " + p));
        VornCore.Instance.RegisterOnApplicationFocus(f => events.Add("focus " + f));

        _host.StepFrames(60);
        _host.SetPaused(true);
        _host.SetFocused(false);
        _host.Step();

        // 60 frames last about a second, which fits fixed steps of 0.02 s; the range leaves room
        // for rounding at either end.
        Assert.InRange(steps, 48, 50);
        Assert.Equal(new[] { "pause True", "focus False" }, events);
    }
}
