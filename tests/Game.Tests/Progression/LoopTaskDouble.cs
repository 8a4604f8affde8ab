namespace Game.Tests.Progression;

/// <summary>A loop-task control that only holds shown tasks and remembers what it was asked to save.</summary>
internal sealed class LoopTaskDouble : TaskBase
{
    public readonly Dictionary<int, List<TaskData>> Shown = new();
    public readonly List<int> Saved = new();

    public override void TaskInit(int id) { }
    public override void LocalizeTaskDataInit() { }
    public override bool GetTaskReward(int id) => false;
    public override void SaveShowTaskData(int id) => Saved.Add(id);
    public override void DeleteShowTaskData(int id) { }
    public override void SaveCompleteTaskAllDic() { }
    public override Dictionary<int, TaskData> TaskAllDic() => new();
    public override List<TaskData> ShowUITaskList() => Shown.Values.SelectMany(l => l).ToList();
    public override Dictionary<int, List<TaskData>> ShowTaskDic() => Shown;
}
