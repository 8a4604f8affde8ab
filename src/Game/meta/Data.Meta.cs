// The progression's data models.
public partial class Data
{
    private OrderTaskCenterData? m_OrderTaskDataCenter;

    /// <summary>
    /// Asks DataCenter until it gives a non-null answer, then reuses that one.
    /// </summary>
    public static OrderTaskCenterData OrderTaskDataCenter => Instance.m_OrderTaskDataCenter ??= DataCenter.GetData<OrderTaskCenterData>();
}
