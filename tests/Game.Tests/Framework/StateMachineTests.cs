/*
 * Checks the order in which the state machine questions its owner, leaves one state and enters the
 * next. The owner and the recording states append to one shared list, TestOwner.Calls, so a test
 * can compare a whole change as a single sequence of strings. A change normally reads check,
 * instance, exit, enter; flags on the owner veto it, refuse the exit of A, or start another change
 * from inside Enter. State instances come from pools reached through a static Get, so they outlive
 * a single test.
 */
using Engine;
using GameStruct.MyStateMachine;

namespace Game.Tests.Framework;

/// <summary>
/// None is what a machine reports before its first state. Missing is a valid value for which the
/// owner returns no instance, which drives the refusal test.
/// </summary>
public enum TestState { None = 0, A = 1, B = 2, C = 3, Missing = 4 }
public enum TestStateEvent { Go = 0, Poke = 1 }

public sealed class TestEvent : IMyStateEvent<TestState, TestStateEvent>
{
    public TestStateEvent Type;
    public TestStateEvent GetStateEventType() => Type;
}

/// <summary>An owner that records what the machine asks of it and of its states.</summary>
public sealed class TestOwner : IMyStateOwner<TestState, TestStateEvent>
{
    /// <summary>
    /// Holds the owner's and the states' entries in the order they happen. Tests clear it after
    /// their set-up so that only the change under test is compared.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly MyStateMachine<TestState, TestStateEvent> Machine;
    public bool Allow = true;
    /// <summary>
    /// Read by StateA alone; the other recording states always allow their exit.
    /// </summary>
    public bool AExitAllowed = true;
    /// <summary>
    /// Used once: StateA clears it before making the nested change.
    /// </summary>
    public TestState? ChangeInsideEnterOfA;

    /// <summary>
    /// Field initializers run before this body, so Calls and the flags already exist when the
    /// machine receives the owner.
    /// </summary>
    public TestOwner() { Machine = new MyStateMachine<TestState, TestStateEvent>(this, "TestOwner"); }

    /// <summary>
    /// The question is recorded before it is answered, so a vetoed change leaves its check entry
    /// too.
    /// </summary>
    public bool CheckStateChangeable(TestState curState, TestState newState)
    {
        Calls.Add($"check {curState}->{newState}");
        return Allow;
    }

    /// <summary>
    /// Each request takes an instance from the pool of that state's type. None and Missing give
    /// null.
    /// </summary>
    public IMyState<TestState, TestStateEvent>? GetStateInstance(TestState state)
    {
        Calls.Add($"instance {state}");
        return state switch
        {
            TestState.A => StateA.Get(),
            TestState.B => StateB.Get(),
            TestState.C => StateC.Get(),
            _ => null,
        };
    }

    public MyStateMachine<TestState, TestStateEvent> GetStateMachine() => Machine;
}

/// <summary>
/// Passing TSelf on to MyBaseState gives each concrete state its own typed Get. The methods cast
/// the owner to TestOwner, so these states work with no other owner.
/// </summary>
public abstract class RecordingState<TSelf> : MyBaseState<TSelf, TestState, TestStateEvent>
    where TSelf : RecordingState<TSelf>, new()
{
    protected abstract string Name { get; }
    /// <summary>
    /// Keeps the delta of the latest Update, so a test can tell whether the machine still drives
    /// this instance. Cleaning up sets it back to 0.
    /// </summary>
    public float LastDelta;

    /// <summary>
    /// Writes the event's type, or "-" when there is none: "enter A Poke" or "enter A -".
    /// </summary>
    public override void Enter(IMyStateOwner<TestState, TestStateEvent> owner, IMyStateEvent<TestState, TestStateEvent>? stateEvent)
        => ((TestOwner)owner).Calls.Add($"enter {Name} {(stateEvent as TestEvent)?.Type.ToString() ?? "-"}");

    public override void Update(IMyStateOwner<TestState, TestStateEvent>? owner, float deltaTime) => LastDelta = deltaTime;

    public override bool Exit(IMyStateOwner<TestState, TestStateEvent> owner)
    {
        ((TestOwner)owner).Calls.Add($"exit {Name}");
        return true;
    }

    protected override void DoCleanUpState() => LastDelta = 0;
}

public sealed class StateA : RecordingState<StateA>
{
    protected override string Name => "A";

    public override void Enter(IMyStateOwner<TestState, TestStateEvent> owner, IMyStateEvent<TestState, TestStateEvent>? stateEvent)
    {
        // Recorded first, so "enter A" stands before the entries of the nested change.
        base.Enter(owner, stateEvent);
        var test = (TestOwner)owner;
        if (test.ChangeInsideEnterOfA is { } next)
        {
            // Cleared before the call; otherwise a nested change back to A would start yet another
            // one, without end.
            test.ChangeInsideEnterOfA = null;
            test.Machine.TryEnterState(next, null);
        }
    }

    public override bool Exit(IMyStateOwner<TestState, TestStateEvent> owner)
    {
        // Called for its record only. Its true is dropped, and the owner's flag decides whether A
        // may be left.
        base.Exit(owner);
        return ((TestOwner)owner).AExitAllowed;
    }
}

public sealed class StateB : RecordingState<StateB>
{
    protected override string Name => "B";
}

public sealed class StateC : RecordingState<StateC>
{
    protected override string Name => "C";

    /// <summary>
    /// Counts calls in a static field, because the instance goes back to the pool and the total
    /// runs on across tests. Compare it with a value read beforehand, not with a fixed number.
    /// </summary>
    public override void CleanUp() => CleanUps++;
    public static int CleanUps;
}

/// <summary>
/// Counts its runs and returns a preset answer, so a test can see which of two actions was reached.
/// </summary>
public sealed class CountingAction : IMyStateAction<TestState, TestStateEvent>
{
    public int Done;
    public bool Answer;
    public bool DoIt(IMyStateEvent<TestState, TestStateEvent> stateEvent, IMyStateOwner<TestState, TestStateEvent> owner)
    {
        Done++;
        return Answer;
    }
    public bool IsInAction() => false;
    public void StopAction(IMyStateOwner<TestState, TestStateEvent> owner) { }
}

public sealed class ActionState : MyBaseState<ActionState, TestState, TestStateEvent>
{
    public override void Enter(IMyStateOwner<TestState, TestStateEvent> owner, IMyStateEvent<TestState, TestStateEvent>? stateEvent) { }
    public override void Update(IMyStateOwner<TestState, TestStateEvent>? owner, float deltaTime) { }
    protected override void DoCleanUpState() { }
}

public class StateMachineTests
{
    private static TestEvent Ev(TestStateEvent type = TestStateEvent.Go) => new() { Type = type };

    [Fact]
    public void A_new_machine_has_no_state_and_answers_no_event()
    {
        var owner = new TestOwner();
        var m = owner.Machine;

        Assert.False(m.ProcessStateEvent(Ev()));
        m.LogicUpdate(new TimeInfo(1, 0.5f));
        Assert.Equal(TestState.None, m.CurentState);
        Assert.Equal(TestState.None, m.PreState);
        Assert.Null(m.CurStateInstance);
        Assert.Empty(owner.Calls);
    }

    [Fact]
    public void The_first_state_is_entered_without_asking_the_owner()
    {
        // The owner would refuse any change, so success and the missing check entry show that it
        // was not asked.
        var owner = new TestOwner { Allow = false };

        Assert.True(owner.Machine.TryEnterState(TestState.A, Ev(TestStateEvent.Poke)));

        Assert.Equal(new[] { "instance A", "enter A Poke" }, owner.Calls);
        Assert.Equal(TestState.A, owner.Machine.CurentState);
        Assert.Equal(TestState.None, owner.Machine.PreState);
    }

    [Fact]
    public void An_owner_veto_keeps_the_state_without_touching_any_instance()
    {
        var owner = new TestOwner();
        owner.Machine.TryEnterState(TestState.A, null);
        var a = owner.Machine.CurStateInstance;
        owner.Calls.Clear();
        owner.Allow = false;

        Assert.False(owner.Machine.TryEnterState(TestState.B, null));

        // The check comes before the request for an instance, so a veto takes nothing from the
        // pool.
        Assert.Equal(new[] { "check A->B" }, owner.Calls);
        Assert.Same(a, owner.Machine.CurStateInstance);
        Assert.Equal(TestState.A, owner.Machine.CurentState);
    }

    [Fact]
    public void A_state_left_goes_back_to_its_pool_one_change_later()
    {
        var owner = new TestOwner();
        var m = owner.Machine;
        m.TryEnterState(TestState.C, null);
        var c = m.CurStateInstance;
        var before = StateC.CleanUps;

        // C stays held as the previous state after C->B, so the count does not move. B->A makes B
        // the previous one and releases C, and the next Get hands out that same instance.
        m.TryEnterState(TestState.B, null);
        Assert.Equal(before, StateC.CleanUps);

        m.TryEnterState(TestState.A, null);
        Assert.Equal(before + 1, StateC.CleanUps);
        Assert.Equal(TestState.B, m.PreState);
        Assert.Equal(TestState.A, m.CurentState);
        Assert.Same(c, StateC.Get());
    }

    [Fact]
    public void A_refused_exit_keeps_the_old_instance_current_and_pools_the_new_one()
    {
        var owner = new TestOwner { AExitAllowed = false };
        var m = owner.Machine;
        m.TryEnterState(TestState.B, null);
        m.TryEnterState(TestState.A, null);
        var a = m.CurStateInstance;
        owner.Calls.Clear();

        // True does not mean that the state changed. The exit of A is refused after C's instance
        // was fetched, so there is no enter entry and A and B remain current and previous; callers
        // must read CurentState.
        Assert.True(m.TryEnterState(TestState.C, null));

        Assert.Equal(new[] { "check A->C", "instance C", "exit A" }, owner.Calls);
        Assert.Same(a, m.CurStateInstance);
        Assert.Equal(TestState.A, m.CurentState);
        Assert.Equal(TestState.B, m.PreState);
        var pooled = StateC.Get();
        pooled.Release();

        owner.AExitAllowed = true;
        owner.Calls.Clear();
        // The refused change left A running: it still receives updates and can be left normally
        // once its exit is allowed.
        m.LogicUpdate(new TimeInfo(1, 0.25f));
        Assert.Equal(0.25f, ((StateA)a!).LastDelta);
        Assert.True(m.TryEnterState(TestState.B, null));
        Assert.Equal(new[] { "check A->B", "instance B", "exit A", "enter B -" }, owner.Calls);
        Assert.Equal(TestState.A, m.PreState);
    }

    [Fact]
    public void Entering_the_current_state_again_runs_a_full_change()
    {
        var owner = new TestOwner();
        var m = owner.Machine;
        m.TryEnterState(TestState.A, null);
        var first = m.CurStateInstance;
        owner.Calls.Clear();

        Assert.True(m.TryEnterState(TestState.A, null));

        Assert.Equal(new[] { "check A->A", "instance A", "exit A", "enter A -" }, owner.Calls);
        // The old instance is still in use when the new one is fetched, so the pool must supply a
        // different object.
        Assert.NotSame(first, m.CurStateInstance);
        Assert.Equal(TestState.A, m.PreState);
    }

    [Fact]
    public void State_change_listeners_run_after_enter_and_twice_for_a_change_nested_in_enter()
    {
        var owner = new TestOwner();
        var m = owner.Machine;
        var seen = new List<string>();
        m.OnStateChange += o => seen.Add($"{o.GetStateMachine().PreState}->{o.GetStateMachine().CurentState} after {owner.Calls[^1]}");

        m.TryEnterState(TestState.B, null);
        // The machine already reports A when A's Enter asks for C, so the nested change reads A->C
        // and notifies first. The outer change then notifies too and sees the same finished
        // values, so no listener sees B->A.
        owner.ChangeInsideEnterOfA = TestState.C;
        m.TryEnterState(TestState.A, null);

        Assert.Equal(new[] { "None->B after enter B -", "A->C after enter C -", "A->C after enter C -" }, seen);
    }

    [Fact]
    public void A_state_the_owner_has_no_instance_for_is_refused_with_a_log()
    {
        var owner = new TestOwner();
        var m = owner.Machine;
        m.TryEnterState(TestState.A, null);
        var a = m.CurStateInstance;
        using var log = Log.Capture();

        Assert.False(m.TryEnterState(TestState.Missing, null));

        Assert.Same(a, m.CurStateInstance);
        Assert.Equal(TestState.A, m.CurentState);
        Assert.Contains(log.Errors, e => e.Contains("Missing"));
        // The failed attempt left no trace in the machine: the next change still starts from A.
        Assert.True(m.TryEnterState(TestState.B, null));
        Assert.Equal(TestState.A, m.PreState);
    }

    [Fact]
    public void A_second_action_for_one_event_type_is_dropped_with_an_error()
    {
        var owner = new TestOwner();
        var state = ActionState.Get();
        var first = new CountingAction { Answer = true };
        var second = new CountingAction();
        using var log = Log.Capture();

        state.AddAction(TestStateEvent.Poke, first);
        state.AddAction(TestStateEvent.Poke, second);

        Assert.Single(log.Errors, "状态机中已经存在Key=Poke的动作了。");
        // The first action answers true and the second false, so true shows that the first was
        // kept. Go has no action and a null owner is turned away before DoIt, so both answer false
        // and the first has run once.
        Assert.True(state.ProcessStateEvent(Ev(TestStateEvent.Poke), owner));
        Assert.False(state.ProcessStateEvent(Ev(TestStateEvent.Go), owner));
        Assert.False(state.ProcessStateEvent(Ev(TestStateEvent.Poke), null));
        Assert.Equal((1, 0), (first.Done, second.Done));
    }

    [Fact]
    public void Destroy_drops_the_owner_with_a_warning_and_later_changes_are_refused()
    {
        var owner = new TestOwner();
        var m = owner.Machine;
        m.TryEnterState(TestState.A, null);
        using var log = Log.Capture();

        m.Destroy();

        Assert.Single(log.Warnings, "[TestOwner]状态机释放方法，没有实现");
        Assert.False(m.TryEnterState(TestState.B, null));
        Assert.False(m.ProcessStateEvent(Ev()));
        // The current instance survives Destroy and is still updated. It receives the two TimeInfo
        // numbers multiplied, 2 × 0.5 = 1, in line with 1 × 0.25 = 0.25 in the refused exit test.
        m.LogicUpdate(new TimeInfo(2, 0.5f));
        Assert.Equal(1f, ((StateA)m.CurStateInstance!).LastDelta);
    }
}
