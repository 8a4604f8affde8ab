namespace GameEvent.SystemEvent;

public enum ConditionEventEnum
{
    ConditionUnlock = 0,
}

/// <summary>The unlock conditions newly met; only dispatched with at least one.</summary>
public class ConditionEvent
{
    public List<int>? unlockConditionList;
}
