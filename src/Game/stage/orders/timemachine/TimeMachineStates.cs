namespace GameStruct.TimeMachine;

using GameStruct.MyStateMachine;

// The resting states of a time machine do nothing: only Play counts.

public sealed class TimeMachineState_Ready : AbstractTimeMachineState<TimeMachineState_Ready>
{
}

public sealed class TimeMachineState_Pause : AbstractTimeMachineState<TimeMachineState_Pause>
{
}

public sealed class TimeMachineState_End : AbstractTimeMachineState<TimeMachineState_End>
{
}

public sealed class TimeMachineState_Stop : AbstractTimeMachineState<TimeMachineState_Stop>
{
}

/// <summary>Joins the machine to its centre on entry and counts it forward on every centre tick.</summary>
public sealed class TimeMachineState_Play : AbstractTimeMachineState<TimeMachineState_Play>
{
    private bool m_IsStart;

    public override void Enter(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType> owner, IMyStateEvent<ETimeMachineStateType, ETimeMachineStateEventType>? stateEvent)
    {
        var machine = (TimeMachine)owner;
        machine.CurTimeMachineCenter?.AddTimeMachine(machine);
        m_IsStart = true;
    }

    public override void Update(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType>? owner, float deltaTime)
    {
        if (m_IsStart && owner is TimeMachine machine) machine.TimeForward(deltaTime);
    }

    public override bool Exit(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType> owner)
    {
        m_IsStart = false;
        return true;
    }

    protected override void DoCleanUpState() => m_IsStart = false;
}
