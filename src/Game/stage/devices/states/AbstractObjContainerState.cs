using GameStruct.MyStateMachine;

/// <summary>Base of a device's container states: leaving is always allowed, and a tick does nothing unless a state says so.</summary>
public abstract class AbstractObjContainerState<T> : MyBaseState<T, EObjContainerStateType, EObjContainerStateEventType>
    where T : AbstractObjContainerState<T>, new()
{
    public sealed override void Enter(IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType> owner, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent)
    {
        if (owner is Obj_Device device) OnEnter(device, stateEvent);
    }

    public sealed override void Update(IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType>? owner, float deltaTime)
    {
        if (owner is Obj_Device device) OnUpdate(device, deltaTime);
    }

    protected virtual void OnEnter(Obj_Device device, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent) { }

    protected virtual void OnUpdate(Obj_Device device, float deltaTime) { }

    protected override void DoCleanUpState() { }
}
