public class StageManager : BaseManager
{
    /// <summary>The stage is left: none of its orders or time machines may be ticked, or reach its characters, again.</summary>
    public override void CleanUp() => GameManager.OrderManager?.ClearStageOrders();
}
