namespace GameStruct.Order.OrderEvent;

/// <summary>An event that names the device to go to by its id. The factory makes only <see cref="OrderEvent_Container"/>, so nothing makes this one.</summary>
public sealed class OrderEvent_GotoContainer : BaseOrderEvent
{
    public int RequiredContainerID;
}
