namespace GameEvent.DataEvent;

public enum UserLevelAwardDataEventEnum
{
    DATA_CHANGE = 0,
}

/// <summary>The payload type of <see cref="UserLevelAwardDataEventEnum.DATA_CHANGE"/>; the claim raises the key without one.</summary>
public sealed class UserLevelAwardDataEvent
{
}
