/*
 * Gives each container state its behaviour towards the device that owns the machine. Idle is a
 * junction that sends an occupied or dirty device straight on. Cleaning alone works over time, and
 * it returns through idle. Idle and ready-for-allot register the action that answers the flag
 * event.
 */
using GameDefine;
using GameStruct.MyStateMachine;

// The container states of a device: a table's cycle is ready for allotting, in use, waiting for
// clean-up, cleaning, and idle again.

public sealed class ObjDeviceState_Idle : AbstractObjContainerState<ObjDeviceState_Idle>
{
    public ObjDeviceState_Idle() => AddAction(EObjContainerStateEventType.E_ShowStateFlag, ObjDeviceStateAction_ShowStateFlag.Instance);

    protected override void OnEnter(Obj_Device device, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent)
    {
        device.SetDirtyLook(false);
        // A guest goes before dirt: a dirty device with GuestId 12 enters E_OnUse. Waiting for
        // clean-up puts back the dirty look removed above.
        if (device.GuestId != 0) device.EnterContainerState(EObjContainerStateType.E_OnUse, null);
        else if (device.IsDirty) device.EnterContainerState(EObjContainerStateType.E_WaitForCleanUp, null);
    }
}

public sealed class ObjDeviceState_OnUse : AbstractObjContainerState<ObjDeviceState_OnUse>
{
}

public sealed class ObjDeviceState_WaitForCleanUp : AbstractObjContainerState<ObjDeviceState_WaitForCleanUp>
{
    protected override void OnEnter(Obj_Device device, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent)
    {
        device.IsDirty = true;
        device.SetDirtyLook(true);
    }
}

public sealed class ObjDeviceState_Cleaning : AbstractObjContainerState<ObjDeviceState_Cleaning>
{
    public bool m_IsStart;
    public float m_Duration;
    public float m_BaseDuration;

    protected override void OnEnter(Obj_Device device, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent)
    {
        // Without a clear event m_IsStart stays false, and the updates do nothing.
        if (stateEvent is not ObjDeviceStateEvent_Clear clear) return;
        m_Duration = 0;
        m_BaseDuration = clear.CleanDuration;
        m_IsStart = true;
        device.SetHeadProgress(0);
    }

    protected override void OnUpdate(Obj_Device device, float deltaTime)
    {
        if (!m_IsStart) return;
        m_Duration += deltaTime;
        // A duration of 0 or less counts as finished and avoids dividing by zero. With 4 seconds
        // and ticks of 1, progress reads 0.25, 0.5, 0.75, 1, and the fourth tick ends the
        // cleaning.
        device.SetHeadProgress(m_BaseDuration <= 0 ? 1 : m_Duration / m_BaseDuration);
        if (m_Duration < m_BaseDuration) return;
        m_IsStart = false;
        device.PlayEffect(0);
        device.SetHeadProgress(1);
        device.PostCleanUpOver();
        // Must come before entering idle, which would otherwise send the device back to
        // E_WaitForCleanUp.
        device.IsDirty = false;
        device.EnterContainerState(EObjContainerStateType.E_Idle, null);
    }

    public override bool Exit(IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType> owner)
    {
        m_IsStart = false;
        return true;
    }

    protected override void DoCleanUpState()
    {
        m_IsStart = false;
        m_Duration = 0;
        m_BaseDuration = 0;
    }
}

public sealed class ObjDeviceState_ReadyForAllot : AbstractObjContainerState<ObjDeviceState_ReadyForAllot>
{
    public ObjDeviceState_ReadyForAllot() => AddAction(EObjContainerStateEventType.E_ShowStateFlag, ObjDeviceStateAction_ShowStateFlag.Instance);
}
