namespace GameDefine
{
    /// <summary>A guest's personality (<c>TableStageGuestQueue.GuestStatus</c>); keyed guest targets count by it.</summary>
    public enum EGuestPersonalityType
    {
        E_Non = 0,
        E_Fretfully = 1,
        E_Hesitating = 2,
        E_Forgetful = 3,
        E_Casual = 4,
    }
}
