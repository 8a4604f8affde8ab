/*
 * Connects the state machine's calls to BaseDeviceAction, which holds the run's clock. Entering
 * processing sets that clock to 0, and each update hands the elapsed time to UpdateProcessing.
 * That method moves the machine to the end state, whose entry calls DoProcessEnd, so the result
 * comes once per completed run and not at each tick. The action arrives as the owner with each
 * call, and an owner of another type is ignored.
 */
using GameStruct.MyStateMachine;

// The three states of a device action. A state is taken afresh at every entry, so entering
// processing again restarts the run's clock.

public sealed class DeviceActionState_Idle : MyBaseState<DeviceActionState_Idle, EDeviceActionStateType, EDeviceActionEventType>
{
    public override void Enter(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType> owner, IMyStateEvent<EDeviceActionStateType, EDeviceActionEventType>? stateEvent) { }
    public override void Update(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType>? owner, float deltaTime) { }
    protected override void DoCleanUpState() { }
}

public sealed class DeviceActionState_Processing : MyBaseState<DeviceActionState_Processing, EDeviceActionStateType, EDeviceActionEventType>
{
    /// <summary>
    /// True from Enter until DoCleanUpState; while it is false, Update passes no time on.
    /// </summary>
    public bool m_Istart;

    public override void Enter(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType> owner, IMyStateEvent<EDeviceActionStateType, EDeviceActionEventType>? stateEvent)
    {
        m_Istart = true;
        if (owner is BaseDeviceAction action) action.CurProcessTime = 0;
    }

    public override void Update(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType>? owner, float deltaTime)
    {
        if (m_Istart && owner is BaseDeviceAction action) action.UpdateProcessing(deltaTime);
    }

    protected override void DoCleanUpState() => m_Istart = false;
}

public sealed class DeviceActionState_ProcessEnd : MyBaseState<DeviceActionState_ProcessEnd, EDeviceActionStateType, EDeviceActionEventType>
{
    public override void Enter(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType> owner, IMyStateEvent<EDeviceActionStateType, EDeviceActionEventType>? stateEvent)
    {
        (owner as BaseDeviceAction)?.DoProcessEnd();
    }

    public override void Update(IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType>? owner, float deltaTime) { }
    protected override void DoCleanUpState() { }
}
