/*
 * Carry the arguments of a device's container state events: IsShow for the flag action,
 * CleanDuration for the cleaning state. CleanUp sets them back to defaults, so that a reused event
 * brings no old value along.
 */
using GameStruct.MyStateMachine;

public sealed class ObjDeviceStateEvent_ShowStateFlag : ReferenceObject<ObjDeviceStateEvent_ShowStateFlag>, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>
{
    public bool IsShow;
    public EObjContainerStateEventType GetStateEventType() => EObjContainerStateEventType.E_ShowStateFlag;
    public override void CleanUp() => IsShow = false;
}

public sealed class ObjDeviceStateEvent_Clear : ReferenceObject<ObjDeviceStateEvent_Clear>, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>
{
    public float CleanDuration;
    public EObjContainerStateEventType GetStateEventType() => EObjContainerStateEventType.E_Clear;
    public override void CleanUp() => CleanDuration = 0;
}
