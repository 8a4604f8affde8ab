using GameData.Data;

public class OrderTaskManager : BaseManager
{
    /// <summary>The board's order slots by slot number.</summary>
    public readonly Dictionary<int, OrderTaskData> OrderTaskAllDic = new();
}
