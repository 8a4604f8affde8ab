/*
 * Builds order events from a type and its codes. Both config-based methods go through
 * CreateOrderEvent, which alone decides whether a type is accepted, and they pass its null on, so
 * callers must expect no event. An event from a config row is never a key event; the other two
 * methods let the caller choose.
 */
namespace GameStruct.Order.OrderEvent;

using Engine;
using GameDefine;

public static class OrderEventFactory
{
    /// <summary>None for type 0 (no event); type 18 and unknown values are refused with a log line.</summary>
    public static BaseOrderEvent? CreateOrderEvent(EOrderEventType type, bool isKeyEvent)
    {
        var value = (int)type;
        if (value == 0) return null;
        if (value is < 1 or > 19 || type == EOrderEventType.E_FailAndExitShop)
        {
            Log.Error("CreateOrderEvent：未知的订单事件类型：" + (Enum.IsDefined(type) ? type.ToString() : value.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return null;
        }
        return new OrderEvent_Container { OrderEventType = type, IsKeyEvent = isKeyEvent };
    }

    /// <summary>[event type, code, …]: every value after the type becomes a code, zeros kept.</summary>
    public static BaseOrderEvent? CreateOrderEventWithConfigData(double[]? configData)
    {
        if (configData == null || configData.Length == 0) return null;
        // The type is cut to a whole number. A row [19, 5, 5, 0] gives type 19 with codes 5, 5, 0.
        var orderEvent = CreateOrderEvent((EOrderEventType)(int)configData[0], false);
        if (orderEvent == null) return null;
        for (var i = 1; i < configData.Length; i++) orderEvent.OrderEventCodes.Add(configData[i]);
        return orderEvent;
    }

    public static BaseOrderEvent? CreateOrderEventWithParams(EOrderEventType type, bool isKeyEvent, ReadOnlySpan<double> configParams)
    {
        // Empty parameters give no event even for a valid type, and nothing is logged.
        if (configParams.Length == 0) return null;
        var orderEvent = CreateOrderEvent(type, isKeyEvent);
        orderEvent?.SetConfigDataWithParam(configParams);
        return orderEvent;
    }
}
