/*
 * Checks how a time machine counts towards a target while its centre ticks it. The tests take
 * machines from the fixture's `Machines`, start them and move time by hand with
 * `LogicUpdate(Step(seconds))`. State and membership are checked apart: `StartMachine` and
 * `StopMachine` change `CurState` within the call, while `IsRunning` and `TickedCount` show
 * whether the centre holds the machine, which is settled in a tick. xUnit builds a new instance,
 * and with it a new fixture, for each test case, so no machine carries over.
 */
using GameStruct.TimeMachine;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

public sealed class TimeMachineTests : IDisposable
{
    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaving out `calls` leaves the callback unset, so those tests also show that a machine ticks
    /// without one.
    /// </summary>
    private TimeMachine Machine(List<(float, float)>? calls = null)
    {
        var machine = _f.Machines.CreateTimeMachine();
        if (calls != null) machine.EventOnTimeCount = (cur, target) => calls.Add((cur, target));
        return machine;
    }

    [Fact]
    public void A_machine_joins_at_the_next_tick_counts_to_its_target_and_leaves_in_the_tick_it_ends()
    {
        var calls = new List<(float, float)>();
        var machine = Machine(calls);
        Assert.Equal(ETimeMachineStateType.E_Non, machine.CurState);

        // The state turns to play inside the call, but the machine is not yet held by the centre.
        // The first tick both takes it in and counts its step, so 0.4 is already on the count
        // afterwards.
        machine.StartMachine(1);
        Assert.Equal(ETimeMachineStateType.E_Play, machine.CurState);
        Assert.False(machine.IsRunning);

        _f.Machines.LogicUpdate(Step(0.4f));
        Assert.True(machine.IsRunning);
        Assert.Equal([(0.4f, 1f)], calls);

        // Overshooting sets the count to exactly the target, calls back once and ends in that tick.
        _f.Machines.LogicUpdate(Step(5f));
        Assert.Equal((1f, 1f), calls[^1]);
        Assert.Equal(2, calls.Count);
        Assert.Equal(ETimeMachineStateType.E_End, machine.CurState);
        Assert.False(machine.IsRunning);
        Assert.Equal(0, _f.Machines.TickedCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_target_of_zero_or_less_ends_at_once_with_one_call_and_a_log_line(float target)
    {
        // With nothing to count, the machine ends inside `StartMachine`, before a tick. The
        // callback gets the target as it was passed, so -2 arrives as (0, -2) and is not raised to
        // zero. The later tick proves that the machine was not queued to join.
        var calls = new List<(float, float)>();
        var machine = Machine(calls);

        machine.StartMachine(target);

        Assert.Equal(ETimeMachineStateType.E_End, machine.CurState);
        Assert.Equal([(0f, target)], calls);
        Assert.Contains(_f.Log.Warnings, w => w.Contains("TimeMachine started with the target", StringComparison.Ordinal));
        _f.Machines.LogicUpdate(Step());
        Assert.False(machine.IsRunning);
        Assert.Single(calls);
    }

    [Fact]
    public void A_paused_machine_stays_joined_and_keeps_its_count_until_resumed()
    {
        var machine = Machine();
        machine.StartMachine(10);
        _f.Machines.LogicUpdate(Step(1));
        machine.PauseMachine();
        _f.Machines.LogicUpdate(Step(1));
        // The second tick leaves the count at 1, yet `IsRunning` stays true: pausing stops the
        // counting, not the membership.
        Assert.Equal((ETimeMachineStateType.E_Pause, 1f, true), (machine.CurState, machine.CurTimeCount, machine.IsRunning));

        machine.ResumMachine();
        _f.Machines.LogicUpdate(Step(1));
        Assert.Equal(2f, machine.CurTimeCount);

        // Resuming a playing machine keeps its count and its place.
        machine.ResumMachine();
        _f.Machines.LogicUpdate(Step(1));
        Assert.Equal((3f, 1), (machine.CurTimeCount, _f.Machines.TickedCount));
    }

    [Fact]
    public void Stopped_and_started_again_before_the_next_tick_a_machine_stays_and_counts_its_new_target()
    {
        var machine = Machine();
        machine.StartMachine(10);
        _f.Machines.LogicUpdate(Step(1));
        machine.StopMachine();
        Assert.Equal(ETimeMachineStateType.E_End, machine.CurState);
        machine.StartMachine(2);
        _f.Machines.LogicUpdate(Step(1));
        // The old run had counted 1 of 10. The new start drops that count, so one tick gives 1 of
        // 2 rather than 2 of 2.
        Assert.Equal((1f, 2f, true), (machine.CurTimeCount, machine.TargetTimeCount, machine.IsRunning));
    }

    [Fact]
    public void An_ended_machine_started_again_joins_again_and_counts_its_full_new_target()
    {
        var machine = Machine();
        machine.StartMachine(1);
        _f.Machines.LogicUpdate(Step(1));
        Assert.False(machine.IsRunning);

        machine.StartMachine(3);
        _f.Machines.LogicUpdate(Step(2));
        Assert.Equal((2f, true), (machine.CurTimeCount, machine.IsRunning));
        _f.Machines.LogicUpdate(Step(2));
        Assert.Equal((3f, ETimeMachineStateType.E_End, false), (machine.CurTimeCount, machine.CurState, machine.IsRunning));
    }

    [Fact]
    public void Machines_tick_in_joining_order_and_one_started_in_a_callback_waits_for_the_next_tick()
    {
        var order = new List<string>();
        var a = Machine();
        var b = Machine();
        var c = Machine();
        a.EventOnTimeCount = (_, _) =>
        {
            order.Add("a");
            // The state test lets `c` start once only, in the first tick. Without it every
            // callback of `a` would start `c` again and reset its count.
            if (c.CurState == ETimeMachineStateType.E_Non) c.StartMachine(5);
        };
        b.EventOnTimeCount = (_, _) => order.Add("b");
        c.EventOnTimeCount = (_, _) => order.Add("c");
        a.StartMachine(5);
        b.StartMachine(5);

        _f.Machines.LogicUpdate(Step());
        Assert.Equal(["a", "b"], order);
        _f.Machines.LogicUpdate(Step());
        Assert.Equal(["a", "b", "a", "b", "c"], order);
    }

    [Fact]
    public void A_machine_restarted_by_a_later_callback_of_the_tick_in_which_it_ended_keeps_being_ticked()
    {
        var first = Machine();
        var second = Machine();
        first.StartMachine(1);
        second.StartMachine(10);
        second.EventOnTimeCount = (_, _) =>
        {
            // `first` is ticked before `second`, so it has already reached 1 of 1 and ended when
            // this callback restarts it. It must not be dropped at the end of that tick for having
            // ended earlier in it. The second tick then counts 1 of 4.
            if (first.CurState == ETimeMachineStateType.E_End) first.StartMachine(4);
        };

        _f.Machines.LogicUpdate(Step(1));
        Assert.True(first.IsRunning);
        _f.Machines.LogicUpdate(Step(1));
        Assert.Equal(1f, first.CurTimeCount);
    }

    [Fact]
    public void A_machine_without_a_centre_changes_state_but_is_never_ticked()
    {
        // Built directly instead of through `CreateTimeMachine`, so no centre knows it and the
        // tick below passes it by.
        var machine = new TimeMachine();
        machine.StartMachine(2);
        _f.Machines.LogicUpdate(Step(1));
        Assert.Equal((ETimeMachineStateType.E_Play, 0f, false), (machine.CurState, machine.CurTimeCount, machine.IsRunning));
    }
}
