namespace GameDefine
{
    /// <summary>A device's role in its canteen (<c>TableStageDevice.DeviceType</c>).</summary>
    public enum StageDeviceType
    {
        Normal = 0,
        ServiceDeskType = 1,
        CheckoutDeskType = 2,
        TakeoutTable = 3,
        DinnerTable = 4,
    }
}
