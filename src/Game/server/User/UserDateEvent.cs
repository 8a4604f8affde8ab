namespace GameEvent.DataEvent
{
    /// <summary>Bus keys of account and bag changes, raised without a payload.</summary>
    public enum UserDateEvent
    {
        LEVEL_CHANGE = 0,
        EXP_CHANGE = 1,
        SUN_COUNT_CHANGE = 2,
        GOLD_COUNT_CHANGE = 3,
        DIAMOND_COUNT_CHANGE = 4,
        POWER_CHANGE = 5,
        ITEMBAG_CHANGE = 6,
    }
}
