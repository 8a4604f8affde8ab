namespace GameEvent.DataEvent;

public enum UserLevelAwardDataEventEnum
{
    DATA_CHANGE = 0,
}
