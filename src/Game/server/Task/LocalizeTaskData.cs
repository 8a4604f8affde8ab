namespace GameServer.Task
{
    /// <summary>The saved counts of the shown tasks of one list, keyed by the task id's decimal text.</summary>
    public sealed class LocalizeTaskData
    {
        public Dictionary<string, int> ShowTask = new();
    }
}
