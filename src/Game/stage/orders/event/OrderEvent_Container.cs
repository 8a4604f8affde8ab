namespace GameStruct.Order.OrderEvent;

/// <summary>The kind of every event the factory makes; its first code names a device.</summary>
public sealed class OrderEvent_Container : BaseOrderEvent
{
}
