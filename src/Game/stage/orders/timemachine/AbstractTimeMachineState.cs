namespace GameStruct.TimeMachine;

using GameStruct.MyStateMachine;

/// <summary>A time machine's state: may always be left and does nothing per tick unless it says so.</summary>
public abstract class AbstractTimeMachineState<T> : MyBaseState<T, ETimeMachineStateType, ETimeMachineStateEventType>
    where T : AbstractTimeMachineState<T>, new()
{
    public override void Enter(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType> owner, IMyStateEvent<ETimeMachineStateType, ETimeMachineStateEventType>? stateEvent)
    {
    }

    public override void Update(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType>? owner, float deltaTime)
    {
    }

    public override bool Exit(IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType> owner) => true;

    protected override void DoCleanUpState()
    {
    }
}
