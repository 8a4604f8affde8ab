namespace GameStruct.Order;

using Engine;
using GameDefine;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;
using MyEventDispatcher;

/// <summary>
/// Ticks every started order, routes posted conditions to the orders waiting for them and order
/// lists to the staff of their channel, and builds the staff's follow-up work after a tap. An
/// order joins at the tick after its start and leaves after the tick that finds it ended.
/// </summary>
public sealed partial class OrderCenter
{
    /// <summary>Told every event that any system's order posts.</summary>
    public EventAction<BaseOrderEvent>? EventOnOrderEvent;

    // Membership by reference: two live orders may share an identity hash.
    private readonly HashSet<BaseOrder> m_OrderDic = new(ReferenceEqualityComparer.Instance);
    private readonly List<BaseOrder> m_OrderList = new();
    private readonly List<BaseOrder> m_AddedOrderList = new();
    private readonly List<BaseOrder> m_DeadOrderList = new();
    private readonly List<BaseOrder> m_TempOrderList = new();
    // Room for a step's open codes as the list first grows to, made with the centre.
    private readonly List<double> m_TempCodes = new(4);

    private int m_AchievedByPost;

    /// <summary>The run's shared centre, made on the first call.</summary>
    public static OrderCenter CreateInstance() => StageState.Current.OrderCenter ??= new OrderCenter();

    public static OrderCenter? Instance => StageState.Current.OrderCenter;

    public static void DestroyInstance()
    {
        var context = StageState.Current;
        context.OrderCenter?.DestroyOrderCenter();
        context.OrderCenter = null;
    }

    public MyEventDispatcher<EOrderConditionType> OrderDispatcher { get; } = new();

    public MyEventDispatcher<EOrderConditionType> OrderConditionDispatcher { get; } = new();

    /// <summary>The orders ticked now, in joining order.</summary>
    public int TickedCount => m_OrderList.Count;

    public BaseOrderSystem? CreateOrderSystem(int type)
    {
        if (TimeMachineCenter.CurInstance == null)
        {
            Log.Error("没有时间中心实例，无法创建订单中心实例。");
            return null;
        }
        return type switch
        {
            1 => new TimeDriverOrderSystem(this),
            0 => new BaseOrderSystem(this),
            _ => null,
        };
    }

    /// <summary>
    /// Room for this many orders to be ticked, join and leave at once, and to listen on any one kind
    /// of condition, also while a condition posted inside a condition's delivery is delivered: their
    /// first starts make none.
    /// </summary>
    public void ReserveRoom(int orders)
    {
        m_OrderDic.EnsureCapacity(orders);
        m_OrderList.EnsureCapacity(orders);
        m_AddedOrderList.EnsureCapacity(orders);
        m_DeadOrderList.EnsureCapacity(orders);
        foreach (var type in Enum.GetValues<EOrderConditionType>())
            if (type != EOrderConditionType.E_Non) OrderConditionDispatcher.Reserve(type, orders, 2);
    }

    public bool AddAndStartOrder(BaseOrder order)
    {
        if (IsContainsOrder(order))
        {
            Log.Error("重复添加订单。");
            return false;
        }
        m_AddedOrderList.Add(order);
        return true;
    }

    public bool IsContainsOrder(BaseOrder? order) => order != null && (m_OrderDic.Contains(order) || m_AddedOrderList.Contains(order));

    public void AddConditionListener(EOrderConditionType type, EventAction<IOrderCondition> listener)
        => OrderConditionDispatcher.AddEventListener(type, listener);

    public void RemoveConditionListener(EOrderConditionType type, EventAction<IOrderCondition> listener)
        => OrderConditionDispatcher.RemoveEventListener(type, listener);

    /// <summary>
    /// Delivers the condition to every order listening on its type, inside this call. An allot
    /// reaches every guest waiting for a table of that type, so one table can be given to two
    /// guests; that is how the game plays, and it is logged when it happens.
    /// </summary>
    public void PostCondition(IOrderCondition condition)
    {
        var outer = m_AchievedByPost;
        m_AchievedByPost = 0;
        var type = condition.GetConditionType();
        OrderConditionDispatcher.DispatcherEvent(type, condition);
        if (type == EOrderConditionType.E_AllotContainer && m_AchievedByPost > 1)
            Log.Warning("allot [" + string.Join(", ", condition.GetConditionData()) + "] achieved " + m_AchievedByPost + " waiting orders");
        m_AchievedByPost = outer;
    }

    internal void CountAchievedByPost(BaseOrder order) => m_AchievedByPost++;

    public void PostOrderEvent(BaseOrderEvent orderEvent) => EventOnOrderEvent?.Invoke(orderEvent);

    public void PostOrderList(IOrderGroupSender? sender, EOrderConditionType conditionType, List<BaseOrder> orderList)
        => OrderDispatcher.DispatcherEvent(conditionType, sender, conditionType, orderList);

    public void OrderCenterLogicUpdate(TimeInfo timeInfo)
    {
        for (var i = 0; i < m_AddedOrderList.Count; i++)
        {
            var order = m_AddedOrderList[i];
            if (m_OrderDic.Add(order)) m_OrderList.Add(order);
        }
        m_AddedOrderList.Clear();

        for (var i = 0; i < m_OrderList.Count; i++)
        {
            var order = m_OrderList[i];
            order.LogicUpdate(timeInfo);
            if (order.IsEnd) m_DeadOrderList.Add(order);
        }

        for (var i = 0; i < m_DeadOrderList.Count; i++)
        {
            var order = m_DeadOrderList[i];
            if (!m_OrderDic.Remove(order))
            {
                Log.Error("正在移除一个不存在的订单");
                continue;
            }
            m_OrderList.Remove(order);
            order.Reset();
        }
        m_DeadOrderList.Clear();
    }

    /// <summary>Forgets every order; the registrations on the dispatchers stay with their systems.</summary>
    public void ClearAllOrder()
    {
        m_OrderDic.Clear();
        m_OrderList.Clear();
        m_AddedOrderList.Clear();
        m_DeadOrderList.Clear();
    }

    public void DestroyOrderCenter()
    {
        ClearAllOrder();
        OrderDispatcher.Destroy();
    }
}
