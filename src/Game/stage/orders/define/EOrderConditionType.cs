namespace GameDefine
{
    /// <summary>
    /// Kinds of order condition. The same values name the channels on which staff take order
    /// groups; 4, 5, 6, 8, 9 and 12 are channels only and are never posted as conditions.
    /// </summary>
    public enum EOrderConditionType
    {
        E_Non = 0,
        E_ArrivedContainer = 1,
        E_GetContainerFromCache = 2,
        E_AllotContainer = 3,
        E_ManualStartDevice = 4,
        E_PickUpProduct = 5,
        E_RequirePickUpProduct = 6,
        E_RequireProduct = 7,
        E_OfferProduct = 8,
        E_CheckOut = 9,
        E_DeviceCleanUpOver = 10,
        E_MachineRunComplete = 11,
        E_CleanUpDevice = 12,
        E_ArrivedExit = 13,
    }
}
