using Engine;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using GameServer.Task;

/// <summary>
/// The loop tasks: every loop task whose conditions pass sits in a pool, the pool is shuffled into
/// a queue, and one task at a time is drawn from its front while the loop-task function is open.
/// A claimed task pays, loses its progress and stays in the pool for a later cycle.
/// </summary>
public partial class RandomTaskControl : TaskBase
{
    public readonly Dictionary<int, TaskData> RandomAllTaskDic = new();
    private readonly Dictionary<int, List<TaskData>> m_ShowRandomTaskDic = new();
    private readonly List<TaskData> m_ShowUIRandomTaskList = new();
    public Queue<int> ShowRandomTaskIdQueue = new();
    private readonly Dictionary<int, TaskData> m_ShowRandomTaskCacheDic = new();
    private readonly OrderDictionary<int, TaskData> m_LimitRandomTaskDic = new(8);
    private readonly int m_RandomTaskShowUILimitCount = 1;

    public override void StartLogic()
    {
        GameManager.eventModule?.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, OnLimitTask);
        GameManager.eventModule?.AddListener<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, UpdateSystemFunction);
    }

    public override void ForgetProgress()
    {
        RandomAllTaskDic.Clear();
        m_ShowRandomTaskDic.Clear();
        m_ShowUIRandomTaskList.Clear();
        ShowRandomTaskIdQueue = new Queue<int>();
        m_ShowRandomTaskCacheDic.Clear();
        m_LimitRandomTaskDic.Clear();
    }

    public override void TaskInit(int id)
    {
        var task = new TaskData(id, new List<int>());
        RandomAllTaskDic[id] = task;
        TableRandomTaskAssignInit(task);
    }

    /// <summary>At start, rows in file order: into the pool, parked, or held under its predecessor.</summary>
    public void TableRandomTaskAssignInit(TaskData task)
    {
        var passes = IsLimitRandomTaskRelieve(task.LimitId);
        if (task.LastId == 0)
        {
            if (passes) _AddToPool(task);
            else m_LimitRandomTaskDic.Add(task.Id, task);
            return;
        }
        if (passes) _AddToPool(task);
        else if (RandomAllTaskDic.TryGetValue(task.LastId, out var predecessor)) predecessor.UnlockedId.Add(task.Id);
    }

    /// <summary>True when every condition of the list has passed, and for an empty list.</summary>
    public bool IsLimitRandomTaskRelieve(IReadOnlyList<int> limitId) => ConditionManager.Instance.IsPass(limitId.ToArray());

    /// <summary>Appends the whole pool, in a random order, to the back of the queue; false for an empty pool.</summary>
    public bool RandomTaskIdSort()
    {
        if (m_ShowRandomTaskCacheDic.Count == 0) return false;
        var ids = m_ShowRandomTaskCacheDic.Keys.ToList();
        var n = ids.Count;
        for (var i = 0; i < n; i++)
        {
            var k = RandomSource.Next(0, ids.Count);
            ShowRandomTaskIdQueue.Enqueue(ids[k]);
            ids.RemoveAt(k);
        }
        return true;
    }

    /// <summary>
    /// Shows the task at the front of the queue, refilling an empty queue first. Every attempt while
    /// the function is open moves the loop draw counter, which the unlock conditions read.
    /// </summary>
    public void GetRandomTask()
    {
        if (!SystemFunctionManager.Instance.IsOpen(FunctionEnum.LoopTask)) return;
        if (ShowRandomTaskIdQueue.Count > 0)
        {
            var id = ShowRandomTaskIdQueue.Dequeue();
            _Show(RandomAllTaskDic[id]);
            SaveShowTaskData(id);
            SaveRandomTaskQueueData();
        }
        else if (RandomTaskIdSort())
        {
            GetRandomTask();
            foreach (var task in m_ShowUIRandomTaskList.ToList()) SaveShowTaskData(task.Id);
        }
        ServerTask.Instance.SaveRandomTaskComplete();
    }

    /// <summary>Draws until as many loop tasks are shown as the screen holds.</summary>
    public void FillShownList()
    {
        var missing = m_RandomTaskShowUILimitCount - m_ShowUIRandomTaskList.Count;
        for (var i = 0; i < missing; i++) GetRandomTask();
    }

    /// <summary>Moves the parked tasks whose conditions now pass into the pool, in parking order.</summary>
    public void OnLimitTask(ConditionEvent conditionEvent)
    {
        var relieved = new List<int>();
        for (var i = 0; i < m_LimitRandomTaskDic.Count; i++)
        {
            var task = m_LimitRandomTaskDic[i]!;
            if (!IsLimitRandomTaskRelieve(task.LimitId)) continue;
            _AddToPool(task);
            relieved.Add(task.Id);
        }
        foreach (var id in relieved) m_LimitRandomTaskDic.Remove(id);
    }

    public void UpdateSystemFunction(SystemFunctionEvent systemFunctionEvent)
    {
        if (systemFunctionEvent.openSystemList.Contains(FunctionEnum.LoopTask)) FillShownList();
    }

    public void SaveRandomTaskQueueData() => ServerTask.Instance.SaveRandomTaskQueue(ShowRandomTaskIdQueue);

    public override void SaveShowTaskData(int id)
    {
        if (RandomAllTaskDic.TryGetValue(id, out var task)) ServerTask.Instance.SaveShowRandomTask(id, task.CurrentCount);
    }

    public override void DeleteShowTaskData(int id) => ServerTask.Instance.DeleteShowRandomTask(id);

    public override void SaveCompleteTaskAllDic()
    {
    }

    public override Dictionary<int, TaskData> TaskAllDic() => RandomAllTaskDic;

    public override List<TaskData> ShowUITaskList() => m_ShowUIRandomTaskList;

    public override Dictionary<int, List<TaskData>> ShowTaskDic() => m_ShowRandomTaskDic;

    public bool IsInPool(int id) => m_ShowRandomTaskCacheDic.ContainsKey(id);

    public bool IsParked(int id) => m_LimitRandomTaskDic.ContainsKey(id);

    private void _AddToPool(TaskData task) => m_ShowRandomTaskCacheDic.TryAdd(task.Id, task);

    private bool _IsShown(TaskData task) => m_ShowUIRandomTaskList.Contains(task);

    private void _Show(TaskData task)
    {
        var type = task.TaskTargetType;
        if (!m_ShowRandomTaskDic.TryGetValue(type, out var group)) m_ShowRandomTaskDic[type] = group = new List<TaskData>();
        group.Add(task);
        m_ShowUIRandomTaskList.Add(task);
    }
}
