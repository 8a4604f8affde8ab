namespace GameDefine
{
    /// <summary>Whether a guest eats in or takes out (<c>TableStageGuestQueue.GuestType</c>).</summary>
    public enum EGuestType
    {
        E_Non = 0,
        E_EatIn = 1,
        E_TakcOut = 2,
    }
}
