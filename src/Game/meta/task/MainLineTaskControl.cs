/*
 * Keeps the main-line records and decides which are shown, parked or still waiting for a
 * predecessor. TaskInit must have created the records before LocalizeTaskDataInit restores the
 * saved ones and sorts in the rest through TableAssignInit. Later, condition unlocks move parked
 * tasks to the shown collections through OnLimitTask, and claims take tasks out and bring in their
 * successors. The collections share the same TaskData objects, so a changed count is seen through
 * each of them.
 */
using Engine;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using GameServer.Task;

/// <summary>
/// The main line: a task is shown once its predecessor is claimed and its unlock conditions have
/// passed, and parked until a condition unlock lets it through otherwise. A claim pays the
/// rewards, records the task as claimed for good and shows (seeded) or parks its successors.
/// </summary>
public partial class MainLineTaskControl : TaskBase
{
    private readonly Dictionary<int, TaskData> m_MainLineSurplusAllTaskDic = new();
    /// <summary>
    /// Shown tasks grouped by target type. It must hold the same tasks as m_ShowUITaskList: _Show
    /// adds to both and a claim removes from both.
    /// </summary>
    private readonly Dictionary<int, List<TaskData>> m_ShowTaskDic = new();
    private readonly List<TaskData> m_ShowUITaskList = new();
    /// <summary>
    /// Parked tasks, read by index to keep parking order and by id for lookup and removal.
    /// </summary>
    private readonly OrderDictionary<int, TaskData> m_LimitTaskDic = new(8);

    public Dictionary<int, TaskData> MainLineSurplusAllTaskDic => m_MainLineSurplusAllTaskDic;

    private static TaskManager Manager => GameManager.TaskManager;

    public override void StartLogic()
        => GameManager.eventModule?.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, OnLimitTask);

    public override void TaskInit(int id) => m_MainLineSurplusAllTaskDic[id] = new TaskData(id, new List<int>());

    /// <summary>
    /// Empties the records along with the shown and parked collections, so TaskInit has to run
    /// again before a restore. The manager's claimed list is not touched here.
    /// </summary>
    public override void ForgetProgress()
    {
        m_MainLineSurplusAllTaskDic.Clear();
        m_ShowTaskDic.Clear();
        m_ShowUITaskList.Clear();
        m_LimitTaskDic.Clear();
    }

    public override void LocalizeTaskDataInit()
    {
        var saved = ServerTask.Instance.GetLocalizeTaskData();
        var gone = new List<int>();
        if (saved != null)
        {
            foreach (var (key, count) in saved.ShowTask)
            {
                if (!int.TryParse(key, out var id))
                {
                    Log.Error("saved main-line task \"" + key + "\" is not a task id; it is ignored");
                    continue;
                }
                if (!m_MainLineSurplusAllTaskDic.TryGetValue(id, out var task))
                {
                    // Collected and deleted after the loop, so the saved set is not changed while
                    // it is being enumerated.
                    gone.Add(id);
                    continue;
                }
                _Show(task);
                task.CurrentCount = count;
            }
            // Runs after the saved tasks are shown, because TableAssignInit skips a task already
            // in its group; in the reverse order a saved task could be shown twice.
            foreach (var task in m_MainLineSurplusAllTaskDic.Values.ToList()) TableAssignInit(task);
            GameManager.eventModule?.Dispatch(TaskDataEventEnum.TASK_DATACHANGE);
        }
        else
        {
            foreach (var task in m_MainLineSurplusAllTaskDic.Values.ToList()) TableAssignInit(task);
            // With nothing saved yet, the first shown tasks are written at once so that the next
            // start can restore them.
            foreach (var task in m_ShowUITaskList.ToList()) SaveShowTaskData(task.Id);
        }
        foreach (var id in gone) DeleteShowTaskData(id);
    }

    public void TableAssignInit(TaskData task)
    {
        // A LastId of 0 means no predecessor. A task whose predecessor is unclaimed is neither
        // shown nor parked; CheckChildTask picks it up at that claim.
        if (task.LastId != 0 && !Manager.CompleteAllTaskList.Contains(task.LastId)) return;
        if (m_ShowTaskDic.TryGetValue(task.TaskTargetType, out var group) && group.Contains(task)) return;
        if (!IsLimitTaskRelieve(task.LimitId))
        {
            m_LimitTaskDic.Add(task.Id, task);
            return;
        }
        _Show(task);
    }

    /// <summary>True when every condition of the list has passed, and for an empty list.</summary>
    public bool IsLimitTaskRelieve(IReadOnlyList<int> limitId) => ConditionManager.Instance.IsPass(limitId.ToArray());

    public override void SaveShowTaskData(int id)
    {
        if (m_MainLineSurplusAllTaskDic.TryGetValue(id, out var task)) ServerTask.Instance.SaveShowTask(id, task.CurrentCount);
    }

    public override void DeleteShowTaskData(int id) => ServerTask.Instance.DeleteShowTask(id);

    public override void SaveCompleteTaskAllDic() => ServerTask.Instance.SaveCompleteAllTaskList(Manager.CompleteAllTaskList);

    public override Dictionary<int, TaskData> TaskAllDic() => m_MainLineSurplusAllTaskDic;

    /// <summary>
    /// Hands out the live list, so a caller that claims while looping over it needs a copy.
    /// </summary>
    public override List<TaskData> ShowUITaskList() => m_ShowUITaskList;

    public override Dictionary<int, List<TaskData>> ShowTaskDic() => m_ShowTaskDic;

    /// <summary>Shows the parked tasks whose conditions have now passed, in parking order.</summary>
    public void OnLimitTask(ConditionEvent conditionEvent)
    {
        // The event's content is not read: each parked task is checked again. Removal waits until
        // after the loop because it would shift the indexes: with 5, 7 and 9 parked, removing 5 at
        // index 0 would move 7 there, and index 1 would skip to 9.
        var relieved = new List<int>();
        for (var i = 0; i < m_LimitTaskDic.Count; i++)
        {
            var task = m_LimitTaskDic[i]!;
            if (!IsLimitTaskRelieve(task.LimitId)) continue;
            _Show(task);
            SaveShowTaskData(task.Id);
            relieved.Add(task.Id);
        }
        foreach (var id in relieved) m_LimitTaskDic.Remove(id);
    }

    public bool IsShown(int id) => m_ShowUITaskList.Exists(t => t.Id == id);

    public bool IsParked(int id) => m_LimitTaskDic.ContainsKey(id);

    /// <summary>
    /// Does not check for duplicates, so callers must pass a task that is not shown yet. A claim
    /// removes one entry per collection, and a second one would stay behind.
    /// </summary>
    private void _Show(TaskData task)
    {
        var type = task.TaskTargetType;
        if (!m_ShowTaskDic.TryGetValue(type, out var group)) m_ShowTaskDic[type] = group = new List<TaskData>();
        group.Add(task);
        m_ShowUITaskList.Add(task);
    }
}
