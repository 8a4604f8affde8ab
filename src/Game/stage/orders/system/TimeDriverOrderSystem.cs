namespace GameStruct.OrderSystem;

using GameStruct.Order;

/// <summary>
/// The order system every character holds. Its holder ticks it; each tick picks the next order
/// when none runs, recycles an ended one, carries out a requested clear, appends orders that
/// arrived and, once its own list is used up, takes the next waiting group as its work.
/// </summary>
public sealed class TimeDriverOrderSystem : BaseOrderSystem
{
    private readonly List<BaseOrder> m_PreAddedOrderList = new();
    // Pooled orders this system destroyed, waiting until nothing names them to go back to their pool.
    private readonly List<BaseOrder> m_RetiredOrders = new();
    private OrderGroup? m_CurOrderGroup;
    private BaseOrder? m_CurOrder;
    private BaseOrder? m_PreOrder;
    public TimeDriverTimeData TimeData;
    private bool isClearAllOrder;

    public TimeDriverOrderSystem(OrderCenter? orderCenter) : base(orderCenter)
    {
    }

    public BaseOrder? RunningOrder => m_CurOrder;

    public OrderGroup? CurOrderGroup => m_CurOrderGroup;

    public override void AddOrders(List<BaseOrder> orders) => m_PreAddedOrderList.AddRange(orders);

    // A staff member's destroyed orders wait here: room for two groups of them.
    protected override void OnHandleAbilitySet() => m_RetiredOrders.Capacity = Math.Max(m_RetiredOrders.Capacity, 4);

    public override void ClearAllOrders() => isClearAllOrder = true;

    public override void StopAndClearOrders()
    {
        m_CurOrder?.StopOrder(false);
        ClearAllOrders();
    }

    public override void Destroy()
    {
        if (m_CurOrder != null)
        {
            m_CurOrder.StopOrder(false);
            RecylceOrder(m_CurOrder);
        }
        m_CurOrder = null;
        m_PreOrder = null;
        DestroyOrders(m_PreAddedOrderList);
        m_PreAddedOrderList.Clear();
        // Left to the collector: the centre or a group may still name them when the holder goes.
        m_RetiredOrders.Clear();
        isClearAllOrder = false;
        if (m_CurOrderGroup != null)
        {
            m_CurOrderGroup.Release();
            m_CurOrderGroup = null;
        }
        base.Destroy();
    }

    public override void LogicUpdate(TimeInfo timeInfo)
    {
        if (m_IsStart && !m_IsPause && m_CurOrder == null)
        {
            m_CurOrder = PopupOrder();
            EventOnOrderChanged?.Invoke(m_PreOrder, m_CurOrder);
            m_PreOrder = m_CurOrder;
            if (m_CurOrder != null && !m_CurOrder.IsEnd && m_OrderCenter != null) m_CurOrder.OrderStart(m_OrderCenter);
        }

        if (m_CurOrder != null && m_CurOrder.IsEnd)
        {
            RecylceOrder(m_CurOrder);
            m_CurOrder = null;
        }

        base.LogicUpdate(timeInfo);
        GiveBackRetiredOrders();

        if (isClearAllOrder)
        {
            DestroyAndRetireOrders();
            isClearAllOrder = false;
        }

        if (m_PreAddedOrderList.Count > 0)
        {
            base.AddOrders(m_PreAddedOrderList);
            m_PreAddedOrderList.Clear();
        }

        DoPopOrderGroup();
    }

    public override void DoPopOrderGroup()
    {
        if (!IsEmpty) return;
        if (m_CurOrderGroup != null)
        {
            m_CurOrderGroup.Release();
            m_CurOrderGroup = null;
        }
        var group = PopOrderGroup();
        if (group == null) return;
        m_CurOrderGroup = group;
        DestroyAndRetireOrders();
        base.AddOrders(group.OrderList);
        EventOnRemovedOrderGroup?.Invoke(group, this);
    }

    private void DestroyAndRetireOrders()
    {
        if (m_OrderList != null)
            foreach (var order in m_OrderList)
                if (order.IsPooledFor(this)) m_RetiredOrders.Add(order);
        base.ClearAllOrders();
    }

    // An order destroyed here may still be named for a while: by the centre until its next tick drops
    // it, as the order last left (until the next change of order unbinds it from the holder), and by
    // the group that brought it until the group is let go. Once none of them names it, and only this
    // system took it, it goes back to its pool.
    private void GiveBackRetiredOrders()
    {
        for (var i = m_RetiredOrders.Count - 1; i >= 0; i--)
        {
            var order = m_RetiredOrders[i];
            if (!order.MayGoBackFrom(this)
                || ReferenceEquals(order, m_PreOrder) || ReferenceEquals(order, m_CurOrder)
                || (m_OrderCenter != null && m_OrderCenter.IsContainsOrder(order))
                || (m_CurOrderGroup != null && m_CurOrderGroup.OrderList.Contains(order))
                || (m_OrderList != null && m_OrderList.Contains(order)))
                continue;
            m_RetiredOrders.RemoveAt(i);
            order.GiveBack();
        }
    }
}
