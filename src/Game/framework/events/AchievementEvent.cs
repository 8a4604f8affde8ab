namespace GameEvent.DataEvent;

/// <summary>Raised without payload whenever a shown achievement's count or the shown stars change.</summary>
public enum AchievementEventEnum
{
    AchievementDataCheck = 0,
}

public class AchievementDataEvent
{
}
