namespace GameDefine
{
    /// <summary>What an order tells its holder to do. A type of 0 means that there is no event.</summary>
    public enum EOrderEventType
    {
        E_GotoContainer = 1,
        E_RequireContainer = 2,
        E_AllotContainer = 3,
        E_RecieveContainer = 4,
        E_ManualStartDevice = 5,
        E_PickUpProduct = 6,
        E_RequireProduct = 7,
        E_OfferProduct = 8,
        E_GotOfferedProduct = 9,
        E_RequireContainerComplete = 10,
        E_DeviceRunComplete = 11,
        E_Eat = 12,
        E_EatOver = 13,
        E_CleanUpDevice = 14,
        E_DeviceCleanUpOver = 15,
        E_LeaveDevice = 16,
        E_CompleteAndExitShop = 17,
        /// <summary>Defined, but the event factory refuses to make it.</summary>
        E_FailAndExitShop = 18,
        E_RecieveDeviceRunComplete = 19,
    }
}
