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
        double d0 = datas.Length > 0 ? datas[0] : 0;
        double d1 = datas.Length > 1 ? datas[1] : d0;
        return type switch
        {
            EOrderConditionType.E_ArrivedContainer => Make(
                Event(EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId), null),
            EOrderConditionType.E_AllotContainer => Make(
                Event(EOrderEventType.E_AllotContainer, true, d0, d0),
                Condition(EOrderConditionType.E_Non), null),
            EOrderConditionType.E_ManualStartDevice => Make(
                Event(EOrderEventType.E_ManualStartDevice, true, d0, deviceId),
                Condition(EOrderConditionType.E_MachineRunComplete, d0, deviceId),
                Event(EOrderEventType.E_DeviceRunComplete, false, d0, deviceId)),
            EOrderConditionType.E_PickUpProduct => Make(
                null,
                Condition(EOrderConditionType.E_Non),
                Event(EOrderEventType.E_PickUpProduct, true, d0, d1)),
            EOrderConditionType.E_RequirePickUpProduct => Make(
                Event(EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId),
                Event(EOrderEventType.E_PickUpProduct, false, d0, d0)),
            EOrderConditionType.E_OfferProduct => Make(
                Event(EOrderEventType.E_GotoContainer, false, deviceId, deviceId),
                Condition(EOrderConditionType.E_ArrivedContainer, deviceId, deviceId),
                OfferEvent(ownerId, deviceId, datas)),
            EOrderConditionType.E_CleanUpDevice => Make(
                Event(EOrderEventType.E_CleanUpDevice, true, deviceId, deviceId),
                Condition(EOrderConditionType.E_DeviceCleanUpOver, deviceId, deviceId),
                Event(EOrderEventType.E_DeviceCleanUpOver, false, 0)),
            _ => null,
        };
    }

    private static BaseOrder Make(BaseOrderEvent? startEvent, IOrderCondition achieveCondition, BaseOrderEvent? achieveEvent) => new()
    {
        StartCondition = OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_Non, null),
        StartEvent = startEvent,
        OrderProcess = OrderManager.CreateOrderProcess(emptyConfig),
        OrderProcessOverEvent = OrderEventFactory.CreateOrderEventWithConfigData(emptyConfig),
        AchieveCondition = achieveCondition,
        AchieveEvent = achieveEvent,
    };

    private static BaseOrderEvent? Event(EOrderEventType type, bool isKeyEvent, params ReadOnlySpan<double> codes)
        => OrderEventFactory.CreateOrderEventWithParams(type, isKeyEvent, codes);

    // [owner, device, the products offered…]
    private static BaseOrderEvent? OfferEvent(int ownerId, int deviceId, ReadOnlySpan<double> datas)
    {
        var orderEvent = OrderEventFactory.CreateOrderEvent(EOrderEventType.E_OfferProduct, true);
        if (orderEvent == null) return null;
        var codes = orderEvent.OrderEventCodes;
        codes.Add(ownerId);
        codes.Add(deviceId);
        codes.AddRange(datas);
        return orderEvent;
    }

    private static IOrderCondition Condition(EOrderConditionType type, params ReadOnlySpan<double> codes)
        => OrderConditionFactory.CreateOrderCondition(type, codes);
}
