using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderSystem;

/// <summary>
/// A stage object driven by an order system (guests, staff; devices and products without one).
/// Exactly the system's current order is bound, so that its events and achieved codes reach the
/// object; the system is ticked before the object's own tick, and released when the object goes.
/// </summary>
public class Obj_WithOrder : Obj
{
    [NotCopied] private BaseOrderSystem? m_OrderSystem;
    [NotCopied] private EOrderConditionType[]? m_OrderHandleAblility;
    [NotCopied] private BaseOrder? m_BoundOrder;
    [NotCopied] private EventAction<BaseOrder?, BaseOrder?>? m_OnOrderChanged;
    [NotCopied] private EventAction<BaseOrderEvent>? m_OnGetOrderEvent;
    [NotCopied] private EventAction<double>? m_OnCodeAchieve;
    // What an order called before this object's handler joined it, and the two joined, kept: every
    // order of the system has just the system's own handler then, so the pair is made once, not per order.
    [NotCopied] private EventAction<BaseOrderEvent>? m_JoinedTo, m_Joined;

    public BaseOrderSystem? OrderSystem => m_OrderSystem;

    /// <summary>The order bound now: the system's current order.</summary>
    public BaseOrder? BoundOrder => m_BoundOrder;

    public EOrderConditionType[]? OrderHandleAbility => m_OrderHandleAblility;

    // The handlers it hands to its order system and to each order it binds, which name only itself.
    protected override void WarmOwnParts()
    {
        m_OnOrderChanged ??= OnOrderChanged;
        m_OnGetOrderEvent ??= OnGetOrderEvent;
        m_OnCodeAchieve ??= OnCurOrderConditionCodeAchieve;
    }

    public virtual void Init(Obj_Base_Data baseData, BaseOrderSystem? orderSystem, EOrderConditionType[]? abilities, GameObject modelObj, Action<bool>? loadCallback)
    {
        if (orderSystem != null)
        {
            m_OrderSystem = orderSystem;
            m_OnOrderChanged ??= OnOrderChanged;
            orderSystem.EventOnOrderChanged += m_OnOrderChanged;
        }
        InitOrderHandleAbility(abilities);
        Init(baseData, modelObj, loadCallback);
    }

    public virtual void InitOrderHandleAbility(EOrderConditionType[]? abilities)
    {
        if (abilities == null) return;
        m_OrderHandleAblility = (EOrderConditionType[])abilities.Clone();
        m_OrderSystem?.SetOrderHandleAbility(abilities);
    }

    public virtual void StartOrder() => m_OrderSystem?.Start();

    public virtual void OnGetOrderEvent(BaseOrderEvent orderEvent)
    {
    }

    public virtual void OnCurOrderConditionCodeAchieve(double conditionCode)
    {
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        m_OrderSystem?.LogicUpdate(timeInfo);
        base.Tick_Online(timeInfo);
    }

    public void OnOrderChanged(BaseOrder? oldOrder, BaseOrder? curOrder)
    {
        if (oldOrder != null) UnbindOrder(oldOrder);
        if (curOrder == null) return;
        UnbindOrder(curOrder);
        BindOrder(curOrder);
    }

    public void BindOrder(BaseOrder order)
    {
        m_OnGetOrderEvent ??= OnGetOrderEvent;
        m_OnCodeAchieve ??= OnCurOrderConditionCodeAchieve;
        order.EventOnPostEvent = Joined(order.EventOnPostEvent, m_OnGetOrderEvent);
        order.EventCurOrderConditionCodeAchieve += m_OnCodeAchieve;
        m_BoundOrder = order;
    }

    // The same handlers in the same order as `before + handler` makes, the pair taken from the last join
    // when it joined the same delegate.
    private EventAction<BaseOrderEvent> Joined(EventAction<BaseOrderEvent>? before, EventAction<BaseOrderEvent> handler)
    {
        if (before == null) return handler;
        if (!ReferenceEquals(before, m_JoinedTo) || m_Joined == null)
        {
            m_JoinedTo = before;
            m_Joined = before + handler;
        }
        return m_Joined;
    }

    /// <summary>
    /// Joins ahead the pair its first bound order of that system will call, the system's handler and then
    /// its own: the system hands each order it pops its handler alone, so that order's join is this one.
    /// The handler of the order's achieved codes it joins to is made with them.
    /// </summary>
    public void WarmJoinedHandlers(BaseOrderSystem system)
    {
        m_OnGetOrderEvent ??= OnGetOrderEvent;
        m_OnCodeAchieve ??= OnCurOrderConditionCodeAchieve;
        m_JoinedTo = system.OrderEventHandler;
        m_Joined = m_JoinedTo + m_OnGetOrderEvent;
    }

    public void UnbindOrder(BaseOrder order)
    {
        if (m_OnGetOrderEvent != null) order.EventOnPostEvent -= m_OnGetOrderEvent;
        if (m_OnCodeAchieve != null) order.EventCurOrderConditionCodeAchieve -= m_OnCodeAchieve;
        if (ReferenceEquals(m_BoundOrder, order)) m_BoundOrder = null;
    }

    /// <summary>
    /// The object's orders stop and its channels are released with it: a condition or a staff list
    /// posted after it has gone reaches nothing of it.
    /// </summary>
    public override void OnObjDestroy()
    {
        var system = m_OrderSystem;
        if (system != null)
        {
            system.EventOnOrderChanged -= m_OnOrderChanged;
            if (m_BoundOrder != null) UnbindOrder(m_BoundOrder);
            system.Destroy();
            m_OrderSystem = null;
        }
        base.OnObjDestroy();
    }
}
