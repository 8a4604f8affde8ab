/// <summary>
/// Manager whose TaskAllocationInit has an empty body; calling it changes no state.
/// </summary>
public class TaskManager : BaseManager
{
    public void TaskAllocationInit()
    {
    }
}
