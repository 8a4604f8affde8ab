using System.Numerics;
using Engine.Tweens;
using GameStruct.MyStateMachine;

/// <summary>
/// Shows or hides a device's allot flags. Hiding returns to the state before the current one, so
/// two shows in a row followed by a hide come back to ReadyForAllot with the flags hidden.
/// </summary>
public sealed class ObjDeviceStateAction_ShowStateFlag : IMyStateAction<EObjContainerStateType, EObjContainerStateEventType>
{
    public static readonly ObjDeviceStateAction_ShowStateFlag Instance = new();

    public bool DoIt(IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType> stateEvent, IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType> owner)
    {
        if (stateEvent is not ObjDeviceStateEvent_ShowStateFlag show || owner is not Obj_Device device) return false;
        var info = device.DeviceObjInfo;
        if (info != null) info.IsShowStateFlag = show.IsShow;
        var machine = device.GetStateMachine();
        if (!show.IsShow)
        {
            device.EnterContainerState(machine.PreState, null);
            return true;
        }
        if (machine.CurentState == EObjContainerStateType.E_ReadyForAllot) Engine.Log.Warning("device " + device.DeviceID + " is asked to show its allot flags twice");
        var empty = info?.Device_Flag_Empty;
        if (empty != null)
        {
            if (device.GuestId == 0 && !device.IsDirty)
            {
                empty.Transform.LocalScale = Vector3.Zero;
                empty.SetActive(true);
                // Nobody keeps the flag's tween: it may come from the pool.
                empty.Transform.TweenScaleXYRecycled(1f, 0.2f);
            }
            else if (info!.GameObject.ActiveInHierarchy)
            {
                empty.Transform.LocalScale = Vector3.One;
                empty.Transform.TweenScaleXYRecycled(0f, 0.2f).OnComplete(info.HideEmptyFlag);
            }
        }
        info?.Device_Flag_Dirty?.SetActive(device.IsDirty);
        info?.Device_Flag_Used?.SetActive(device.GuestId != 0);
        device.EnterContainerState(EObjContainerStateType.E_ReadyForAllot, null);
        return true;
    }

    public bool IsInAction() => false;

    public void StopAction(IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType> owner) { }
}
