namespace GameEvent.DataEvent;

/// <summary>Loop-task keys, raised without payload.</summary>
public enum RandomTaskEventEnum
{
    RandomTaskDataCheck = 0,
    RandomTaskGetReward = 1,
}

public class RandomTaskDataEvent
{
}
