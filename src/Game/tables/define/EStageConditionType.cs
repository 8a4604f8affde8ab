namespace GameDefine
{
    /// <summary>The kinds of a stage's targets and limits (codes of the pass and limit cells).</summary>
    public enum EStageConditionType
    {
        E_Non = 0,
        E_GuestCount = 1,
        E_SatisfactionValue = 2,
        E_OrderCount = 3,
        E_LikeCount = 4,
        E_HeartCount = 5,
        E_SmileCount = 6,
        E_ProductKind = 7,
        E_ProductCount = 8,
        E_SpecificProductCount = 9,
        E_GuestKind = 10,
        E_NoThrowAway = 11,
        E_NoMissedGuest = 12,
        E_NoAngryGuest = 13,
        E_Combo = 14,
    }
}
