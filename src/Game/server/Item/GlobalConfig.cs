namespace GameTools.Capsule
{
    /// <summary>The kinds of typed ids: an id's quotient by 10,000,000, and 100 for player experience.</summary>
    public enum GlobalConfig
    {
        MapItemConfig = 0,
        RoleBaseInfo = 1,
        StageMain = 2,
        StageProduct = 3,
        StageDevice = 4,
        StageGuestQueue = 5,
        TaskConfig = 6,
        CurrencyConfig = 7,
        OrderFormConfig = 8,
        OrderQualityConfig = 9,
        OutputConfig = 10,
        UnlockConditionsConfig = 11,
        PropConfig = 12,
        Experience = 100,
    }
}
