using GameStruct.MyStateMachine;

/// <summary>
/// A device that only knows being free, in use and waiting to be cleaned, and may always change
/// state. No stage creates one: every stage device is a plain <see cref="Obj_Device"/>.
/// </summary>
public class Obj_Machine : Obj_Device
{
    public override bool CheckStateChangeable(EObjContainerStateType curState, EObjContainerStateType newState) => true;

    public override IMyState<EObjContainerStateType, EObjContainerStateEventType>? GetStateInstance(EObjContainerStateType state) => state switch
    {
        EObjContainerStateType.E_Idle => ObjDeviceState_Idle.Get(),
        EObjContainerStateType.E_OnUse => ObjDeviceState_OnUse.Get(),
        EObjContainerStateType.E_WaitForCleanUp => ObjDeviceState_WaitForCleanUp.Get(),
        _ => null,
    };

    public override MyStateMachine<EObjContainerStateType, EObjContainerStateEventType> GetStateMachine() => base.GetStateMachine();
}
