using GameModule.SceneLogic.SolidObjTouch;
using GameStruct.MyStateMachine;

public enum EStageStateType
{
    E_Normal = 0,
    E_AllotContainer = 1,
}

public enum EStageStateEventType
{
    E_Normal = 0,
}

/// <summary>A stage state's say on a touch: true to take it, false to refuse it, none to leave it to the gesture layer.</summary>
public interface ISceneLogicStageState
{
    bool? SolidTouchableCheck(SceneLogic_Stage owner, ISolidTouchable? touchable);
}

public sealed class StageState_Event : ReferenceObject<StageState_Event>, IMyStateEvent<EStageStateType, EStageStateEventType>
{
    // One value is all a stage event carries in play: room for it comes with the event.
    public readonly List<double> EventData = new(1);

    public void SetEventData(double[]? data)
    {
        EventData.Clear();
        if (data != null) EventData.AddRange(data);
    }

    /// <summary>One value or none, without an array for it.</summary>
    public void SetEventData(double? data)
    {
        EventData.Clear();
        if (data is { } value) EventData.Add(value);
    }

    public EStageStateEventType GetStateEventType() => EStageStateEventType.E_Normal;

    public override void CleanUp() => EventData.Clear();
}

public sealed class StageState_Normal : MyBaseState<StageState_Normal, EStageStateType, EStageStateEventType>, ISceneLogicStageState
{
    public override void Enter(IMyStateOwner<EStageStateType, EStageStateEventType> owner, IMyStateEvent<EStageStateType, EStageStateEventType>? stateEvent) { }
    public override void Update(IMyStateOwner<EStageStateType, EStageStateEventType>? owner, float deltaTime) { }
    protected override void DoCleanUpState() { }

    /// <summary>
    /// A touch that hit nothing gives null and stays with the gesture layer; this state never
    /// refuses one.
    /// </summary>
    public bool? SolidTouchableCheck(SceneLogic_Stage owner, ISolidTouchable? touchable) => touchable == null ? null : true;
}

/// <summary>A guest waits for a table: only a free, clean device of the asked type takes a touch; anything else ends the wait.</summary>
public sealed class StageState_AllotContainer : MyBaseState<StageState_AllotContainer, EStageStateType, EStageStateEventType>, ISceneLogicStageState
{
    private int m_ContainerDeviceTypeId;

    public int ContainerDeviceTypeId => m_ContainerDeviceTypeId;

    public override void Enter(IMyStateOwner<EStageStateType, EStageStateEventType> owner, IMyStateEvent<EStageStateType, EStageStateEventType>? stateEvent)
    {
        // The first value is the device type, cut to an integer: 3.0 gives 3. A missing event,
        // another event class or an empty list gives 0.
        m_ContainerDeviceTypeId = stateEvent is StageState_Event e && e.EventData.Count > 0 ? (int)e.EventData[0] : 0;
        (owner as SceneLogic_Stage)?.SetReadyForAllotContainer(true, m_ContainerDeviceTypeId);
    }

    public override void Update(IMyStateOwner<EStageStateType, EStageStateEventType>? owner, float deltaTime) { }

    /// <summary>
    /// Reports the id kept since Enter, so the id must not be reset before this has run.
    /// </summary>
    public override bool Exit(IMyStateOwner<EStageStateType, EStageStateEventType> owner)
    {
        (owner as SceneLogic_Stage)?.SetReadyForAllotContainer(false, m_ContainerDeviceTypeId);
        return true;
    }

    protected override void DoCleanUpState() => m_ContainerDeviceTypeId = 0;

    public bool? SolidTouchableCheck(SceneLogic_Stage owner, ISolidTouchable? touchable)
    {
        // A null touchable or one that is not a device fails the pattern, so touching empty space
        // also ends the wait.
        if (touchable is Obj_Device device && device.DeviceTypeID == m_ContainerDeviceTypeId && !device.IsDirty && !device.IsOnUse) return true;
        owner.GetStateMachine().TryEnterState(EStageStateType.E_Normal, null);
        return null;
    }
}
