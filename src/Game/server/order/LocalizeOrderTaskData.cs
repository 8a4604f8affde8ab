using GameData.Data;

namespace GameServer;

/// <summary>One saved order slot under "order_tesk_" and the slot number; times are local seconds since 1970.</summary>
public class LocalizeOrderTaskData
{
    public int orderTaskNumber;
    public OrderTaskState orderTaskState;
    public double startTime;
    public double endTime;
}
