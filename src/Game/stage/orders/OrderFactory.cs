namespace GameStruct.Order;

using GameDefine;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;

/// <summary>
/// The standard staff orders. Each starts at once (no start condition), waits without a timer, and
/// differs in its start event, achieve condition and achieve event. A value missing from
/// <c>datas</c> reads as 0.
/// </summary>
public static class OrderFactory
{
    public static readonly double[] emptyConfig = [0, 0, 0, 0, 0];

    public static BaseOrder? CreateOrderByCondition(EOrderConditionType type, int ownerId, int deviceId, ReadOnlySpan<double> datas)
    {
        if (type is not (EOrderConditionType.E_ArrivedContainer or EOrderConditionType.E_AllotContainer or EOrderConditionType.E_ManualStartDevice
            or EOrderConditionType.E_PickUpProduct or EOrderConditionType.E_RequirePickUpProduct or EOrderConditionType.E_OfferProduct
            or EOrderConditionType.E_CleanUpDevice)) return null;
        double d0 = datas.Length > 0 ? datas[0] : 0;
        double d1 = datas.Length > 1 ? datas[1] : d0;
        // The order object comes first, so that its parts are the ones it kept from its last build.
        var o = BaseOrder.TakeFromPool();
        return type switch
        {
            EOrderConditionType.E_ArrivedContainer => Make(o,
                Event(o, EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId), null),
            EOrderConditionType.E_AllotContainer => Make(o,
                Event(o, EOrderEventType.E_AllotContainer, true, d0, d0),
                Condition(EOrderConditionType.E_Non), null),
            EOrderConditionType.E_ManualStartDevice => Make(o,
                Event(o, EOrderEventType.E_ManualStartDevice, true, d0, deviceId),
                Condition(EOrderConditionType.E_MachineRunComplete, d0, deviceId),
                Event(o, EOrderEventType.E_DeviceRunComplete, false, d0, deviceId)),
            EOrderConditionType.E_PickUpProduct => Make(o,
                null,
                Condition(EOrderConditionType.E_Non),
                Event(o, EOrderEventType.E_PickUpProduct, true, d0, d1)),
            EOrderConditionType.E_RequirePickUpProduct => Make(o,
                Event(o, EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId),
                Event(o, EOrderEventType.E_PickUpProduct, false, d0, d0)),
            EOrderConditionType.E_OfferProduct => Make(o,
                Event(o, EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId),
                OfferEvent(o, ownerId, deviceId, datas)),
            _ => Make(o,
                Event(o, EOrderEventType.E_CleanUpDevice, true, deviceId, deviceId),
                Condition(EOrderConditionType.E_DeviceCleanUpOver, deviceId, deviceId),
                Event(o, EOrderEventType.E_DeviceCleanUpOver, false, 0)),
        };
    }

    // The parts a made order has, the process read from emptyConfig and its process-over event from it too (type 0: none).
    private static BaseOrder Make(BaseOrder order, BaseOrderEvent? startEvent, IOrderCondition achieveCondition, BaseOrderEvent? achieveEvent)
    {
        order.StartCondition = OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_Non, null);
        order.StartEvent = startEvent;
        var process = order.TakeProcess();
        process.ProcessCode = (int)emptyConfig[0];
        process.ProcessTimeCount = (float)emptyConfig[1];
        order.OrderProcess = process;
        order.OrderProcessOverEvent = OrderEventFactory.CreateOrderEventWithConfigData(emptyConfig);
        order.AchieveCondition = achieveCondition;
        order.AchieveEvent = achieveEvent;
        return order;
    }

    // No codes, no event; the codes become exactly the given values, zeros included.
    private static BaseOrderEvent? Event(BaseOrder order, EOrderEventType type, bool isKeyEvent, params ReadOnlySpan<double> codes)
    {
        if (codes.Length == 0) return null;
        var orderEvent = order.TakeEvent(type, isKeyEvent);
        orderEvent.OrderEventCodes.AddRange(codes);
        return orderEvent;
    }

    // [owner, device, the products offered…]
    private static BaseOrderEvent OfferEvent(BaseOrder order, int ownerId, int deviceId, ReadOnlySpan<double> datas)
    {
        var orderEvent = order.TakeEvent(EOrderEventType.E_OfferProduct, true);
        var codes = orderEvent.OrderEventCodes;
        codes.Add(ownerId);
        codes.Add(deviceId);
        codes.AddRange(datas);
        return orderEvent;
    }

    private static IOrderCondition Condition(EOrderConditionType type, params ReadOnlySpan<double> codes)
        => OrderConditionFactory.CreateOrderCondition(type, codes);
}
