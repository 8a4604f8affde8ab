using GameEvent.DataEvent;
using GameServer.Task;

/// <summary>
/// The task system: the controls of the task kinds (the main line first), the claimed main-line
/// tasks in claim order, start-up and the one claim entry of the task screens. Progress is counted
/// by the player operations, which walk the shown lists given here.
/// </summary>
public class TaskManager : BaseManager
{
    public readonly Dictionary<TaskType, TaskBase> m_TaskControlDic = new();

    /// <summary>Claimed main-line task ids in claim order; loop tasks never enter it.</summary>
    public List<int> CompleteAllTaskList = new();

    public TaskManager()
    {
        m_TaskControlDic[TaskType.MainTask] = new MainLineTaskControl();
        m_TaskControlDic[TaskType.Random] = new RandomTaskControl();
    }

    /// <summary>Adds the control of a task kind; the main line keeps coming first in every walk.</summary>
    public void AddTaskControl(TaskType type, TaskBase control) => m_TaskControlDic[type] = control;

    public override void StartLogic()
    {
        base.StartLogic();
        MapItemExtend.Instance.MapItemTableParse();
        TaskExtension.TaskUnlockedParse();
        foreach (var control in m_TaskControlDic.Values) control.StartLogic();
        var saved = ServerTask.Instance.GetLocalizeCompleteAllTaskData();
        if (saved != null) CompleteAllTaskList = saved;
        RollbackReloads.Register<TaskManager>(_ReloadAfterRollback);
    }

    // A claim the store dropped must stay claimable: the claimed list and every control's tasks are
    // made again from what the store holds.
    private void _ReloadAfterRollback()
    {
        foreach (var control in m_TaskControlDic.Values) control.ForgetProgress();
        CompleteAllTaskList = ServerTask.Instance.GetLocalizeCompleteAllTaskData() ?? new List<int>();
        TaskAllocationInit();
        GameManager.eventModule?.Dispatch(TaskDataEventEnum.TASK_DATACHANGE);
    }

    /// <summary>The last start-up step, after the conditions and the system functions are ready.</summary>
    public void TaskAllocationInit()
    {
        var count = GameTable.TableManager.GetTaskConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = GameTable.TableManager.GetTaskConfigByIndex(i)!;
            if (CompleteAllTaskList.Contains(row.Id)) continue;
            if (m_TaskControlDic.TryGetValue((TaskType)row.TaskType, out var control)) control.TaskInit(row.Id);
        }
        foreach (var control in m_TaskControlDic.Values) control.LocalizeTaskDataInit();
    }

    /// <summary>Claims a shown task of the kind; false, with nothing changed, when it is not complete.</summary>
    public bool GetTaskReward(TaskType taskType, int id)
    {
        if (!m_TaskControlDic.TryGetValue(taskType, out var control) || !control.GetTaskReward(id)) return false;
        GameManager.eventModule?.Dispatch(TaskDataEventEnum.TASK_COMPLETE);
        return true;
    }

    public List<TaskData> GetMainLineTaskShowUITaskList() => m_TaskControlDic[TaskType.MainTask].ShowUITaskList();

    public Dictionary<int, List<TaskData>> GetShowTaskDic() => m_TaskControlDic[TaskType.MainTask].ShowTaskDic();

    public Dictionary<int, TaskData> GetMainLineTaskSurplusAllDic() => m_TaskControlDic[TaskType.MainTask].TaskAllDic();

    public List<TaskData>? GetMainLineTaskRandomShowUITaskList() => m_TaskControlDic.GetValueOrDefault(TaskType.Random)?.ShowUITaskList();

    public Dictionary<int, TaskData>? GetRandomAllTaskDic() => m_TaskControlDic.GetValueOrDefault(TaskType.Random)?.TaskAllDic();

    public Dictionary<int, List<TaskData>>? GetShowRandomTaskDic() => m_TaskControlDic.GetValueOrDefault(TaskType.Random)?.ShowTaskDic();

    public bool IsTaskComplete(int taskId) => CompleteAllTaskList.Contains(taskId);
}
