namespace GameStruct.OrderSystem;

using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;

/// <summary>
/// A character's orders, handed to the order centre one at a time, and the queue of staff groups
/// that wait their turn (at most five). A staff system takes order lists on the channels of its
/// abilities.
/// </summary>
public partial class BaseOrderSystem
{
    public const int k_MaxWaitingGroups = 5;

    /// <summary>Told (previous order, current order) whenever the system picks its next order.</summary>
    public EventAction<BaseOrder?, BaseOrder?>? EventOnOrderChanged;

    /// <summary>Asked before required pick-ups replace the system's work; the last listener's answer counts.</summary>
    public EventFunc<EOrderConditionType, List<BaseOrder>, bool>? EventConditionFilter;

    protected OrderCenter? m_OrderCenter;
    protected List<BaseOrder>? m_OrderList;
    protected int m_OrderIndex = -1;
    protected bool m_IsStart;
    protected bool m_IsPause;
    // It holds a guest's last receive-container event: its room is made with the system, which a
    // stage's load builds for every queued guest, rather than at the guest's first table.
    protected readonly Dictionary<EOrderEventType, BaseOrderEvent> m_OrderEventCache = new(1, EnumBits<EOrderEventType>.Instance);
    protected EOrderConditionType[]? m_OrderHandleAbility;

    public EventAction<OrderGroup, BaseOrderSystem>? EventOnAddedOrderGroup;
    public EventAction<OrderGroup, BaseOrderSystem>? EventOnRemovedOrderGroup;

    protected readonly Queue<OrderGroup> m_OrderGroupQueue = new();

    private readonly EventAction<BaseOrderEvent> m_OnGotOrderEvent;
    private readonly EventAction<IOrderGroupSender?, EOrderConditionType, List<BaseOrder>> m_OnGetOrders;

    public BaseOrderSystem(OrderCenter? orderCenter)
    {
        m_OrderCenter = orderCenter;
        m_OnGotOrderEvent = OnGotOrderEvent;
        m_OnGetOrders = OnGetOrders;
    }

    public OrderCenter? OrderCenter => m_OrderCenter;

    /// <summary>The system's own handler of an order's events, which it joins to each order it pops.</summary>
    public EventAction<BaseOrderEvent> OrderEventHandler => m_OnGotOrderEvent;

    public bool IsStart => m_IsStart;

    public bool IsPause => m_IsPause;

    public int WaitingGroupCount => m_OrderGroupQueue.Count;

    public virtual void Start()
    {
        m_IsStart = true;
        m_IsPause = false;
    }

    public virtual void Pause() => m_IsPause = true;

    public void Reset()
    {
        m_OrderIndex = -1;
        m_IsStart = false;
    }

    /// <summary>
    /// The holder is gone: its orders stop without any event and its channels are released, so
    /// nothing posted later reaches it and no staff channel keeps a dead listener.
    /// </summary>
    public virtual void Destroy()
    {
        m_IsStart = false;
        CurOrder?.StopOrder(false);
        DestroyOrders(m_OrderList);
        m_OrderList?.Clear();
        m_OrderIndex = -1;
        while (m_OrderGroupQueue.Count > 0)
        {
            var group = m_OrderGroupQueue.Dequeue();
            DestroyOrders(group.OrderList);
            group.Release();
        }
        m_OrderEventCache.Clear();
        ReleaseOrderHandleAbility();
        m_OrderCenter = null;
    }

    public List<BaseOrder>? OrderList
    {
        get => m_OrderList;
        set
        {
            DestroyOrders(m_OrderList);
            m_OrderList = value;
            if (value == null) return;
            foreach (var order in value) order.SetOrderSystem(this);
        }
    }

    public int OrderCount => m_OrderList?.Count ?? 0;

    public BaseOrder? CurOrder => m_OrderList != null && m_OrderIndex >= 0 && m_OrderIndex < m_OrderList.Count ? m_OrderList[m_OrderIndex] : null;

    public bool IsEmpty => m_OrderList == null || m_OrderList.Count == 0 || m_OrderIndex >= m_OrderList.Count;

    public BaseOrder? PopupOrder()
    {
        if (IsEmpty) return null;
        m_OrderIndex++;
        if (m_OrderIndex >= m_OrderList!.Count) return null;
        var order = m_OrderList[m_OrderIndex];
        order.EventOnPostEvent += m_OnGotOrderEvent;
        return order;
    }

    public void RecylceOrder(BaseOrder? order)
    {
        if (order != null) order.EventOnPostEvent -= m_OnGotOrderEvent;
    }

    public void OnGotOrderEvent(BaseOrderEvent orderEvent)
    {
        if (orderEvent.OrderEventType == EOrderEventType.E_RecieveContainer) m_OrderEventCache[EOrderEventType.E_RecieveContainer] = orderEvent;
        m_OrderCenter?.PostOrderEvent(orderEvent);
    }

    public BaseOrderEvent? GetOrderEventFromCache(EOrderEventType type, bool isClear)
    {
        if (!m_OrderEventCache.TryGetValue(type, out var found)) return null;
        if (isClear) m_OrderEventCache.Remove(type);
        return found;
    }

    public void SetOrderHandleAbility(EOrderConditionType[] abilities)
    {
        if (m_OrderCenter == null) return;
        m_OrderHandleAbility = (EOrderConditionType[])abilities.Clone();
        foreach (var channel in m_OrderHandleAbility) m_OrderCenter.OrderDispatcher.AddEventListener(channel, m_OnGetOrders);
        // Room for every group that may wait, so the first busy moments of play make none.
        m_OrderGroupQueue.EnsureCapacity(k_MaxWaitingGroups);
        OnHandleAbilitySet();
    }

    /// <summary>The system now takes order lists on its channels: a staff member's.</summary>
    protected virtual void OnHandleAbilitySet()
    {
    }

    public void ReleaseOrderHandleAbility()
    {
        if (m_OrderCenter == null || m_OrderHandleAbility == null || m_OrderHandleAbility.Length == 0) return;
        foreach (var channel in m_OrderHandleAbility) m_OrderCenter.OrderDispatcher.RemoveEventListener(channel, m_OnGetOrders);
        m_OrderHandleAbility = null;
    }

    public virtual void LogicUpdate(TimeInfo timeInfo)
    {
    }

    public virtual void AddOrders(List<BaseOrder> orders)
    {
        m_OrderList ??= new List<BaseOrder>();
        foreach (var order in orders)
        {
            order.SetOrderSystem(this);
            m_OrderList.Add(order);
        }
    }

    public virtual void StopAndClearOrders()
    {
        CurOrder?.StopOrder(false);
        ClearAllOrders();
    }

    public virtual void ClearAllOrders()
    {
        DestroyOrders(m_OrderList);
        m_OrderList?.Clear();
        m_OrderIndex = -1;
    }

    /// <summary>A tap on the holder's bubble hands its current condition to the centre, which builds the staff's follow-up work.</summary>
    public void HandleCurOrderClicked(IOrderGroupSender? sender, int ownerId, int deviceId)
    {
        var condition = CurOrder?.GetCurCondition();
        if (condition != null) m_OrderCenter?.PostOrderConditionReachedRequire(sender, condition, ownerId, deviceId);
    }

    protected static void DestroyOrders(List<BaseOrder>? orders)
    {
        if (orders == null) return;
        foreach (var order in orders) order.Destroy();
    }

    protected void LogDroppedGroup(EOrderConditionType type, int orderCount)
        => Log.Warning("order group on " + type + " dropped (" + orderCount + " orders): " + k_MaxWaitingGroups + " groups are already waiting");
}
