/*
 * Checks what a Behaviour is told by the running host: fixed steps, pause and focus changes, and
 * trigger contacts. Each test puts a Recorder on one or more objects, drives the HeadlessHost
 * frame by frame, and then compares what the Recorder counted or listed. The lists are compared
 * whole, so a repeated, missing or reordered callback fails the test.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class FixedStepAndAppEventTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public int FixedSteps;
        public readonly List<string> Events = new();
        public override void FixedUpdate() => FixedSteps++;
        public override void OnApplicationPause(bool paused) => Events.Add("pause " + paused);
        public override void OnApplicationFocus(bool focused) => Events.Add("focus " + focused);
        public override void OnTriggerEnter2D(Collider2D other) => Events.Add("enter " + other.Name);
        public override void OnTriggerExit2D(Collider2D other) => Events.Add("exit " + other.Name);
    }

    /// <summary>
    /// Expected steps are frames × frame time × time scale × 50 per second: 10 × 0.1 × 0.5 is 0.5 s
    /// of game time, so 25.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(1f / 30f, 30, 1f, 50)]
    [InlineData(0.1f, 10, 0.5f, 25)]
    public void The_physics_step_runs_once_per_fixed_step_of_game_time_whatever_the_frame_rate(float frame, int frames, float timeScale, int expected)
    {
        Time.TimeScale = timeScale;
        var r = new GameObject("r").AddComponent<Recorder>();

        _host.StepFrames(frames, frame);

        // One step fewer is accepted, since summed float frame times can end just short of the
        // last step.
        Assert.InRange(r.FixedSteps, expected - 1, expected);
    }

    [Fact]
    public void Pause_and_focus_changes_of_the_host_reach_every_behaviour_once_per_change()
    {
        var r = new GameObject("r").AddComponent<Recorder>();
        _host.Step();

        _host.SetFocused(false);
        _host.SetPaused(true);
        _host.StepFrames(3);
        _host.SetPaused(false);
        _host.SetFocused(true);
        _host.Step();

        // Focus was changed first yet pause is reported first: changes wait for the next frame,
        // which delivers pause before focus. The three paused frames add no repeats.
        Assert.Equal(new[] { "pause True", "focus False", "pause False", "focus True" }, r.Events);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_objects_and_plain_colliders_do_not_meet()
    {
        var trigger = new GameObject("trigger");
        trigger.AddComponent<BoxCollider2D>().IsTrigger = true;
        var onTrigger = trigger.AddComponent<Recorder>();
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(5, 0, 0);
        mover.AddComponent<BoxCollider2D>();
        var onMover = mover.AddComponent<Recorder>();
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(5, 0.2f, 0);
        wall.AddComponent<BoxCollider2D>();
        // Mover and wall are only 0.2 apart but neither is a trigger, and the trigger is 5 units
        // away, so nothing is reported.
        _host.StepFrames(3);
        Assert.Empty(onTrigger.Events);
        Assert.Empty(onMover.Events);

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        _host.StepFrames(5);
        mover.Transform.Position = new Vector3(5, 0, 0);
        _host.StepFrames(5);
        mover.Transform.Position = new Vector3(0.2f, 0, 0);
        _host.StepFrames(5);
        // Destroying the mover while it overlaps must still end the contact for the trigger.
        EngineObject.Destroy(mover);
        _host.StepFrames(5);

        Assert.Equal(new[] { "enter mover", "exit mover", "enter mover", "exit mover" }, onTrigger.Events);
        // The mover's list is one shorter because the destroyed object gets no exit of its own.
        Assert.Equal(new[] { "enter trigger", "exit trigger", "enter trigger" }, onMover.Events);
    }
}
