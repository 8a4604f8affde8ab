namespace GameEvent.DataEvent;

/// <summary>Raised on the global bus, without an argument, whenever an order may have become ready or a slot was received.</summary>
public enum OrderTaskEventEnum
{
    OrderTaskDataCheck = 0,
}

public class OrderTaskDataEvent
{
}
