namespace GameEvent.DataEvent;

/// <summary>Order-board keys, raised without payload.</summary>
public enum OrderTaskEventEnum
{
    OrderTaskDataCheck = 0,
}
