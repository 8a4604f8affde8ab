/*
 * Takes one job from a start request through a timed run to its result. StartAction, ManualStart
 * and TouchStart check the start mode before they lead to DoStartProcessing, which enters the
 * processing state. The owner's ticks then reach UpdateProcessing through the state machine, and
 * at full time the end state calls DoProcessEnd, which subclasses extend. DestroyAction must close
 * the action's life, because the constructor subscribes it to a shared event.
 */
using Engine;
using GameStruct.MyStateMachine;

/// <summary>
/// One timed job of a device (making a product, loading one). It owns a small state machine: idle,
/// processing (the run's clock), process end (the run's result, kept until the next start). The
/// device ticks it; a run starts only while the device has a free slot.
/// </summary>
public abstract class BaseDeviceAction : IMyStateOwner<EDeviceActionStateType, EDeviceActionEventType>
{
    protected MyStateMachine<EDeviceActionStateType, EDeviceActionEventType> m_MyStateMachine;
    public Action<BaseDeviceAction, float>? EventOnActionProcess;
    public Action<BaseDeviceAction>? EventOnActionResult;
    public Obj_Device? Owner;
    public EDeviceActionStartMode DeviceActionStartMode;
    protected EDeviceActionType m_DeviceActionType;
    /// <summary>
    /// Set by the first start that succeeds; until then LogicUpdate returns without ticking the
    /// state machine.
    /// </summary>
    protected bool m_IsActionStart;
    public float MaxTime;
    public float CurProcessTime;

    /// <summary>
    /// Kept in a field so that DestroyAction removes the same delegate that the constructor added.
    /// </summary>
    private readonly EventAction<int> m_OnAutoProduct;

    protected BaseDeviceAction(EDeviceActionType type)
    {
        m_DeviceActionType = type;
        m_MyStateMachine = new MyStateMachine<EDeviceActionStateType, EDeviceActionEventType>(this, "BaseDeviceAction");
        // The subclass constructor body has not run yet, so overrides of the state methods should
        // not depend on anything set there.
        m_MyStateMachine.TryEnterState(EDeviceActionStateType.E_Idle, null);
        m_OnAutoProduct = OnStageAutoProduct;
        GameManager.eventModule?.AddListener(StageProductDataEvent.StageAutoProduct, m_OnAutoProduct);
    }

    public EDeviceActionStateType CurState => m_MyStateMachine.CurentState;

    public virtual bool CheckStateChangeable(EDeviceActionStateType curState, EDeviceActionStateType newState) => true;

    public virtual IMyState<EDeviceActionStateType, EDeviceActionEventType>? GetStateInstance(EDeviceActionStateType state) => state switch
    {
        EDeviceActionStateType.E_Idle => DeviceActionState_Idle.Get(),
        EDeviceActionStateType.E_Processing => DeviceActionState_Processing.Get(),
        EDeviceActionStateType.E_ProcessEnd => DeviceActionState_ProcessEnd.Get(),
        _ => null,
    };

    public virtual MyStateMachine<EDeviceActionStateType, EDeviceActionEventType> GetStateMachine() => m_MyStateMachine;

    public virtual void OnStateChanged()
    {
    }

    public virtual bool ManualStart()
    {
        if (Owner == null || Owner.IsFull || DeviceActionStartMode != EDeviceActionStartMode.E_RoleManual) return false;
        return DoStartProcessing();
    }

    /// <summary>
    /// True means that something was posted or started. With a free slot, manual mode only posts a
    /// request, while touch mode starts the run at once.
    /// </summary>
    public virtual bool TouchStart()
    {
        if (Owner == null) return false;
        // Checked before the slots, because a touch on an automatic device only asks for a pick-up
        // and never starts a run.
        if (DeviceActionStartMode == EDeviceActionStartMode.E_Auto)
        {
            var last = Owner.GetLastProduct();
            if (last != null) last.PostPickUpOrderCondition(Owner.DeviceID);
            else Owner.PostAutoPickUpRequest();
            return true;
        }
        // A full device cannot run, so in manual mode the touch asks for the last product to be
        // fetched; touch mode refuses.
        if (Owner.IsFull)
        {
            var held = Owner.GetLastProduct();
            if (DeviceActionStartMode != EDeviceActionStartMode.E_RoleManual || held == null) return false;
            held.PostPickUpOrderCondition();
            return true;
        }
        switch (DeviceActionStartMode)
        {
            case EDeviceActionStartMode.E_RoleManual:
                Owner.PostManualStartRequest();
                return true;
            case EDeviceActionStartMode.E_Touch:
                return DoStartProcessing();
            default:
                return false;
        }
    }

    public virtual void StartAction()
    {
        if (DeviceActionStartMode == EDeviceActionStartMode.E_Auto) DoStartProcessing();
    }

    /// <summary>A start while a run is going restarts it from 0: the processing state is entered afresh.</summary>
    public virtual bool DoStartProcessing()
    {
        if (Owner == null || Owner.IsFull) return false;
        m_IsActionStart = true;
        m_MyStateMachine.TryEnterState(EDeviceActionStateType.E_Processing, null);
        if (Obj_Device.IsShakingType(Owner.DeviceTypeID)) Owner.DoWorkShake(true);
        return true;
    }

    public virtual void DestroyAction()
    {
        m_MyStateMachine.Destroy();
        // Without this the event module would keep the destroyed action referenced and go on
        // calling it.
        GameManager.eventModule?.RemoveListener(StageProductDataEvent.StageAutoProduct, m_OnAutoProduct);
    }

    public virtual void LogicUpdate(TimeInfo timeInfo)
    {
        if (!m_IsActionStart) return;
        m_MyStateMachine.LogicUpdate(timeInfo);
    }

    /// <summary>One tick of a run: the clock, the progress, and the end once the run time is reached.</summary>
    internal void UpdateProcessing(float seconds)
    {
        CurProcessTime += seconds;
        // The cut to MaxTime makes the equality test below exact: with a run time of 5, a clock of
        // 4.9 plus 0.2 becomes 5, not 5.1.
        if (CurProcessTime >= MaxTime) CurProcessTime = MaxTime;
        // A run time of 0 or less counts as complete at once, which also avoids dividing by zero.
        // Progress is sent before the end state is entered, so listeners see 1 before the result.
        PostProcessing(MaxTime <= 0 ? 1f : CurProcessTime / MaxTime);
        if (CurProcessTime == MaxTime) m_MyStateMachine.TryEnterState(EDeviceActionStateType.E_ProcessEnd, null);
    }

    /// <summary>
    /// Overrides must call this base method, or the shaking begun in DoStartProcessing goes on
    /// after the run.
    /// </summary>
    public virtual void DoProcessEnd()
    {
        if (Owner != null && Obj_Device.IsShakingType(Owner.DeviceTypeID)) Owner.DoWorkShake(false);
    }

    protected void RaiseResult() => EventOnActionResult?.Invoke(this);

    public void PostProcessing(float timePercent) => EventOnActionProcess?.Invoke(this, timePercent);

    public EDeviceActionType GetActionType() => m_DeviceActionType;

    /// <summary>
    /// Posts a pick-up again for an automatic device, but only if the last product it holds is of
    /// the type the event names.
    /// </summary>
    private void OnStageAutoProduct(int productTypeId)
    {
        if (DeviceActionStartMode != EDeviceActionStartMode.E_Auto || Owner == null) return;
        var last = Owner.GetLastProduct();
        if (last != null && last.BaseData?.DataId == productTypeId) last.PostPickUpOrderCondition(Owner.DeviceID);
    }
}
