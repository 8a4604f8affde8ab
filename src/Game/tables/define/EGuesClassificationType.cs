namespace GameDefine
{
    /// <summary>Queued guests and the additional guests a revive draws from (<c>TableStageGuestQueue.GuestClassify</c>).</summary>
    public enum EGuesClassificationType
    {
        E_Normal = 1,
        E_Additional = 2,
    }
}
