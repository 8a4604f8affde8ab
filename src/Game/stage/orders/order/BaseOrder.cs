namespace GameStruct.Order;

using Engine;
using GameDefine;
using GameStruct.MyStateMachine;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;

/// <summary>
/// One step of one character's work: Ready → (OrderStart) Start → (start condition) Process →
/// (time out or achieve condition) Over. It tells its holder what to do only through the events it
/// posts; conditions posted on its centre reach it synchronously, inside the posting call.
/// </summary>
public partial class BaseOrder : ReferenceObject<BaseOrder>, IMyStateOwner<EOrderStateType, EOrderStateEventType>
{
    /// <summary>Asks the order's group to force this order and the rest of the group over.</summary>
    public EventAction<BaseOrder>? EventRequireCompleteOrderGroup;

    /// <summary>The flag number of the group the order belongs to; 0 in no group.</summary>
    public int OrderSequencePanelFalgNum;

    private BaseOrderProcess? m_OrderProcess;
    private BaseOrderEvent? m_OrderProcessOverEvent;
    private OrderCenter? m_OrderCenter;
    private BaseOrderSystem? m_OrderSystem;
    // The time machine is made when first asked for: most orders never ask. Until then the centre it
    // would be made on is kept, and what the order did to it is counted: how often it was ended (a
    // third end changes nothing), whether it gave its states back after an end, whether it was
    // dropped. The machine made late then reads as the one made with the order would.
    private TimeMachineCenter? m_TimeMachineCenter;
    private TimeMachine? m_TimeMachine;
    private byte m_PendingStops;
    private bool m_PendingRelease;
    private bool m_MachineCenterDropped;

    /// <summary>Told every condition code achieved.</summary>
    public EventAction<double>? EventCurOrderConditionCodeAchieve;

    /// <summary>Told every event the order posts.</summary>
    public EventAction<BaseOrderEvent>? EventOnPostEvent;

    private IOrderCondition? m_StartCondition;
    private BaseOrderEvent? m_StartEvent;
    private IOrderCondition? m_AchieveCondition;
    private BaseOrderEvent? m_AchieveEvent;

    private readonly MyStateMachine<EOrderStateType, EOrderStateEventType> m_StateMachine;

    // Made once, so registering and removing on the centre's dispatcher allocates nothing per start.
    private readonly EventAction<IOrderCondition> m_OnGetCondition;
    private EOrderConditionType? m_StartListenType;
    private EOrderConditionType? m_AchieveListenType;

    public BaseOrder()
    {
        var center = TimeMachineCenter.CurInstance;
        if (center == null) Log.Error("需要时间中心实例才能创建一个订单。");
        m_TimeMachineCenter = center;
        m_OnGetCondition = OnGetCondition;
        m_StateMachine = new MyStateMachine<EOrderStateType, EOrderStateEventType>(this, "BaseOrder");
        m_StateMachine.TryEnterState(EOrderStateType.E_Ready, null);
    }

    public BaseOrderProcess? OrderProcess
    {
        get => m_OrderProcess;
        set
        {
            m_OrderProcess = value;
            if (value != null) value.Owner = this;
        }
    }

    public BaseOrderEvent? OrderProcessOverEvent
    {
        get => m_OrderProcessOverEvent;
        set
        {
            m_OrderProcessOverEvent = value;
            if (value != null) value.OwnOrder = this;
        }
    }

    public IOrderCondition? StartCondition
    {
        get => m_StartCondition;
        set
        {
            m_StartCondition = value;
            value?.SetOwner(this);
        }
    }

    public BaseOrderEvent? StartEvent
    {
        get => m_StartEvent;
        set
        {
            m_StartEvent = value;
            if (value != null) value.OwnOrder = this;
        }
    }

    public IOrderCondition? AchieveCondition
    {
        get => m_AchieveCondition;
        set
        {
            m_AchieveCondition = value;
            value?.SetOwner(this);
        }
    }

    public BaseOrderEvent? AchieveEvent
    {
        get => m_AchieveEvent;
        set
        {
            m_AchieveEvent = value;
            if (value != null) value.OwnOrder = this;
        }
    }

    public EOrderStateType CurState => m_StateMachine.CurentState;

    public bool IsEnd => m_StateMachine.CurentState == EOrderStateType.E_Over;

    public bool IsActive => m_StateMachine.CurentState > EOrderStateType.E_Ready;

    public BaseOrderSystem? OrderSystem => m_OrderSystem;

    public OrderCenter? ConnectedOrderCenter => m_OrderCenter;

    public TimeMachine? TimeMachine
    {
        get
        {
            if (m_TimeMachine != null || m_TimeMachineCenter == null) return m_TimeMachine;
            var machine = m_TimeMachineCenter.CreateTimeMachine();
            m_TimeMachine = machine;
            for (var i = 0; i < m_PendingStops; i++) machine.StopMachine();
            if (m_PendingRelease) machine.ReleaseStates();
            if (m_MachineCenterDropped) machine.Destroy();
            return machine;
        }
    }

    private void StopTimeMachine()
    {
        if (m_TimeMachine != null) m_TimeMachine.StopMachine();
        else if (m_TimeMachineCenter != null && !m_PendingRelease && m_PendingStops < 2) m_PendingStops++;
    }

    private void ReleaseTimeMachineStates()
    {
        if (m_TimeMachine != null) m_TimeMachine.ReleaseStates();
        else if (m_TimeMachineCenter != null && m_PendingStops > 0) m_PendingRelease = true;
    }

    public void SetOrderSystem(BaseOrderSystem? orderSystem) => m_OrderSystem = orderSystem;

    internal void EnterState(EOrderStateType state, BaseOrderStateEvent? stateEvent) => m_StateMachine.TryEnterState(state, stateEvent);

    public void OrderStart(OrderCenter orderCenter)
    {
        ConnectOrderCenter(orderCenter);
        orderCenter.AddAndStartOrder(this);
        m_StartCondition?.ActiveCondition();
        EnterState(EOrderStateType.E_Start, null);
    }

    /// <summary>Ends the order; its achieve event is posted only when <paramref name="isArchive"/> is true.</summary>
    public void StopOrder(bool isArchive)
    {
        if (m_AchieveCondition != null && m_AchieveCondition.GetIsAchieve() != isArchive) m_AchieveCondition.SetIsAchieve(isArchive);
        EnterState(EOrderStateType.E_Over, null);
    }

    /// <summary>Ends the order without any event, whatever <paramref name="isComplete"/> says.</summary>
    public void ForceOver(bool isComplete)
    {
        var stateEvent = BaseOrderStateEvent.Get();
        stateEvent.datas = true;
        EnterState(EOrderStateType.E_Over, stateEvent);
        stateEvent.Release();
    }

    public void ForceCompleteOrderGroup() => EventRequireCompleteOrderGroup?.Invoke(this);

    public void OrderEnd()
    {
        StopTimeMachine();
        DisconnectOrderCenter();
    }

    /// <summary>
    /// Lets go of the centre, the time machine and the order system; the state stays as it is. An
    /// order destroyed once it is over also gives its conditions back to their pools: its holder has
    /// already dropped it from its lists, and nothing asks an over order for its conditions.
    /// </summary>
    public void Destroy()
    {
        m_Destroyed = true;
        OrderEnd();
        CleanUp();
        if (m_TimeMachine != null) m_TimeMachine.Destroy();
        else m_MachineCenterDropped = true;
        m_OrderCenter = null;
        m_OrderSystem = null;
        if (IsEnd) ReleaseConditions();
    }

    // The order no longer names them, so a late question gets none rather than another order's.
    private void ReleaseConditions()
    {
        var start = m_StartCondition;
        var achieve = m_AchieveCondition;
        m_StartCondition = null;
        m_AchieveCondition = null;
        start?.Release();
        if (!ReferenceEquals(achieve, start)) achieve?.Release();
    }

    public override void CleanUp() => m_OrderCenter = null;

    /// <summary>
    /// Called by the centre when it drops the ended order, outside any of its states: the instances of
    /// its states and of its time machine's go back to their pools, so the next order takes them
    /// instead of new ones.
    /// </summary>
    public void Reset()
    {
        m_StateMachine.ReleaseStates();
        ReleaseTimeMachineStates();
    }

    public void LogicUpdate(TimeInfo timeInfo) => m_StateMachine.LogicUpdate(timeInfo);

    /// <summary>The condition the order waits for now: the start condition before its process, the achieve condition during it.</summary>
    public IOrderCondition? GetCurCondition() => m_StateMachine.CurentState switch
    {
        EOrderStateType.E_Ready or EOrderStateType.E_Start => m_StartCondition,
        EOrderStateType.E_Process => m_AchieveCondition,
        _ => null,
    };

    public void OnConditionCodeAchieve(double code) => EventCurOrderConditionCodeAchieve?.Invoke(code);

    public void PostOrderEvent(BaseOrderEvent? orderEvent)
    {
        if (orderEvent != null) EventOnPostEvent?.Invoke(orderEvent);
    }

    /// <summary>The device id of the holder's last receive-container event, taken out of its cache; 0 when none.</summary>
    public int GetContainerFromCache(int deviceTypeId)
    {
        var cached = m_OrderSystem?.GetOrderEventFromCache(EOrderEventType.E_RecieveContainer, true);
        return cached == null || cached.OrderEventCodes.Count == 0 ? 0 : (int)cached.OrderEventCodes[0];
    }

    public bool CheckStateChangeable(EOrderStateType curState, EOrderStateType newState) => true;

    public virtual IMyState<EOrderStateType, EOrderStateEventType>? GetStateInstance(EOrderStateType state) => state switch
    {
        EOrderStateType.E_Ready => OrderState_Ready.Get(),
        EOrderStateType.E_Start => OrderState_Start.Get(),
        EOrderStateType.E_Process => OrderState_Process.Get(),
        EOrderStateType.E_Over => OrderState_Over.Get(),
        _ => null,
    };

    public MyStateMachine<EOrderStateType, EOrderStateEventType> GetStateMachine() => m_StateMachine;
}
