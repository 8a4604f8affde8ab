using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.TimeMachine;

/// <summary>
/// Owns the time machine centre and the order centre and ticks them, in that order, in its logic
/// tick; it is registered before the stage manager, so orders move before the stage's characters.
/// It also builds orders from their six-part configuration:
/// [start condition, start event, process, process-over event, achieve condition, achieve event].
/// </summary>
public class OrderManager : BaseManager
{
    [ThreadStatic] private static List<BaseOrder>? t_TmpOrderList;
    private static List<BaseOrder> m_TmpOrderList => t_TmpOrderList ??= new();

    public OrderManager()
    {
        TimeMachineCenter = TimeMachineCenter.CreateInstance();
        OrderCenter = OrderCenter.CreateInstance();
    }

    public TimeMachineCenter TimeMachineCenter { get; }

    public OrderCenter OrderCenter { get; }

    protected override void TickLogic(TimeInfo info)
    {
        TimeMachineCenter.LogicUpdate(info);
        OrderCenter.OrderCenterLogicUpdate(info);
    }

    /// <summary>A stage ends: no order or time machine of it is ticked again, and nothing posted later reaches one of its orders or staff.</summary>
    public void ClearStageOrders()
    {
        TimeMachineCenter.Destroy();
        OrderCenter.ClearAllOrder();
        OrderCenter.OrderConditionDispatcher.Destroy();
        OrderCenter.OrderDispatcher.Destroy();
    }

    /// <summary>A new order from its six parts, each with at least one value; none (logged) for a malformed configuration.</summary>
    public static BaseOrder? CreateOrder(double[][]? configData)
    {
        if (configData == null || configData.Length != 6 || Array.Exists(configData, part => part == null || part.Length == 0))
        {
            Engine.Log.Error("CreateOrder: an order configuration needs six non-empty parts");
            return null;
        }
        return Build(configData);
    }

    private static BaseOrder Build(double[][] configData) => new()
    {
        StartCondition = CreateCondition(configData[0]),
        StartEvent = CreateOrderEvent(configData[1]),
        OrderProcess = CreateOrderProcess(configData[2]),
        OrderProcessOverEvent = CreateOrderEvent(configData[3]),
        AchieveCondition = CreateCondition(configData[4]),
        AchieveEvent = CreateOrderEvent(configData[5]),
    };

    /// <summary>[type, code, …]; zero codes are dropped.</summary>
    public static IOrderCondition CreateCondition(double[] config)
        => OrderConditionFactory.CreateOrderCondition((EOrderConditionType)(int)config[0], config.AsSpan(1));

    public static BaseOrderEvent? CreateOrderEvent(double[] config) => OrderEventFactory.CreateOrderEventWithConfigData(config);

    public static BaseOrderProcess CreateOrderProcess(double[] config) => new()
    {
        ProcessCode = (int)config[0],
        ProcessTimeCount = config.Length > 1 ? (float)config[1] : 0,
    };

    /// <summary>
    /// The staff work a device or product posts on a channel, in a list reused by every call: the
    /// receiver copies the orders out before the next call.
    /// </summary>
    /// <summary>The reused list made on this thread, with room for the two orders a list holds at most.</summary>
    public static void ReadyOrderList() => m_TmpOrderList.EnsureCapacity(2);

    public static List<BaseOrder> CreateOrderListForCondition(EOrderConditionType type, int ownerId, int deviceId, ReadOnlySpan<double> datas)
    {
        m_TmpOrderList.Clear();
        switch (type)
        {
            case EOrderConditionType.E_AllotContainer:
            case EOrderConditionType.E_ManualStartDevice:
            case EOrderConditionType.E_PickUpProduct:
            case EOrderConditionType.E_CleanUpDevice:
                m_TmpOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_ArrivedContainer, ownerId, deviceId, datas)!);
                m_TmpOrderList.Add(OrderFactory.CreateOrderByCondition(type, ownerId, deviceId, datas)!);
                break;
            case EOrderConditionType.E_RequirePickUpProduct:
                m_TmpOrderList.Add(OrderFactory.CreateOrderByCondition(type, ownerId, deviceId, datas)!);
                break;
        }
        return m_TmpOrderList;
    }
}
