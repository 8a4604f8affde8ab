namespace GameStruct.Order;

using Engine;
using GameDefine;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;

// A staff order the factory builds on a tap or a device's request comes from the pool, and goes back
// to it once the one system that took it has destroyed it and nothing names it any more (see
// TimeDriverOrderSystem). It keeps its process and its event objects for the next build.
public partial class BaseOrder
{
    private bool m_FromPool;
    private bool m_Destroyed;
    private bool m_SharedByTakers;
    private BaseOrderSystem? m_Taker;
    private OrderEvent_Container? m_SpareEvent, m_SpareEvent2;

    /// <summary>An order taken from the pool, as one made new reads: ready, in no group, with nothing bound, on the time centre of now.</summary>
    internal static BaseOrder TakeFromPool()
    {
        var order = Get();
        order.m_FromPool = true;
        var center = TimeMachineCenter.CurInstance;
        // One given back is over with its states released; one made (now or at a stage's load) is ready.
        if (order.m_StateMachine.CurStateInstance == null)
        {
            if (center == null) Log.Error("需要时间中心实例才能创建一个订单。");
            order.m_StateMachine.TryEnterState(EOrderStateType.E_Ready, null);
        }
        order.m_TimeMachineCenter = center;
        return order;
    }

    /// <summary>
    /// Has this many orders wait in the pool, each with the process and the two event objects a build
    /// takes, and the codes of each with room for the four values the factory's events mostly have.
    /// </summary>
    internal static void ReservePooled(int waiting) => ReserveReadied(waiting, order =>
    {
        order.m_OrderProcess ??= new BaseOrderProcess();
        order.m_SpareEvent ??= NewSpareEvent();
        order.m_SpareEvent2 ??= NewSpareEvent();
    });

    private static OrderEvent_Container NewSpareEvent()
    {
        var orderEvent = new OrderEvent_Container();
        orderEvent.OrderEventCodes.Capacity = 4;
        return orderEvent;
    }

    /// <summary>An event object of this order's last build, or a new one, with no codes.</summary>
    internal OrderEvent_Container TakeEvent(EOrderEventType type, bool isKeyEvent)
    {
        var orderEvent = m_SpareEvent ?? m_SpareEvent2 ?? new OrderEvent_Container();
        if (ReferenceEquals(orderEvent, m_SpareEvent)) m_SpareEvent = null;
        else if (ReferenceEquals(orderEvent, m_SpareEvent2)) m_SpareEvent2 = null;
        orderEvent.OrderEventType = type;
        orderEvent.IsKeyEvent = isKeyEvent;
        orderEvent.OrderEventCodes.Clear();
        return orderEvent;
    }

    /// <summary>The process object of this order's last build, or a new one.</summary>
    internal BaseOrderProcess TakeProcess() => m_OrderProcess ?? new BaseOrderProcess();

    /// <summary>A system took the order in a list it was posted; a list that reached two systems is never given back.</summary>
    internal void MarkTaken(BaseOrderSystem system)
    {
        if (m_Taker == null) m_Taker = system;
        else if (!ReferenceEquals(m_Taker, system)) m_SharedByTakers = true;
    }

    /// <summary>Whether the order came from the pool and only this system took it: it may go back once destroyed.</summary>
    internal bool IsPooledFor(BaseOrderSystem system) => m_FromPool && !m_SharedByTakers && ReferenceEquals(m_Taker, system);

    /// <summary>Whether the order came from the pool, only this system took it, and it was destroyed.</summary>
    internal bool MayGoBackFrom(BaseOrderSystem system) => m_Destroyed && IsPooledFor(system);

    /// <summary>
    /// Back to the pool, for the system that took it once nothing names it: its conditions and states
    /// go back to theirs, and everything the next build sets or the next holder binds is cleared.
    /// </summary>
    internal void GiveBack()
    {
        ReleaseConditions();
        m_StateMachine.ReleaseStates();
        ReleaseTimeMachineStates();
        m_SpareEvent = AsSpare(m_StartEvent);
        m_SpareEvent2 = AsSpare(m_AchieveEvent) ?? AsSpare(m_OrderProcessOverEvent);
        m_StartEvent = m_AchieveEvent = m_OrderProcessOverEvent = null;
        if (m_OrderProcess != null)
        {
            m_OrderProcess.Owner = null;
            m_OrderProcess.ProcessCode = 0;
            m_OrderProcess.ProcessTimeCount = 0;
        }
        EventRequireCompleteOrderGroup = null;
        EventCurOrderConditionCodeAchieve = null;
        EventOnPostEvent = null;
        OrderSequencePanelFalgNum = 0;
        m_OrderSystem = null;
        m_OrderCenter = null;
        m_TimeMachineCenter = null;
        m_TimeMachine = null;
        m_PendingStops = 0;
        m_PendingRelease = false;
        m_MachineCenterDropped = false;
        m_StartListenType = null;
        m_AchieveListenType = null;
        m_Destroyed = false;
        m_SharedByTakers = false;
        m_Taker = null;
        m_FromPool = false;
        Release();
    }

    private static OrderEvent_Container? AsSpare(BaseOrderEvent? orderEvent)
    {
        if (orderEvent is not OrderEvent_Container spare) return null;
        spare.OwnOrder = null;
        spare.OrderEventCodes.Clear();
        return spare;
    }
}
