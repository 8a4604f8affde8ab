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

        if (isClearAllOrder)
        {
            base.ClearAllOrders();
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
        base.ClearAllOrders();
        base.AddOrders(group.OrderList);
        EventOnRemovedOrderGroup?.Invoke(group, this);
    }
}
