using Engine;
using GameEvent.DataEvent;

/// <summary>
/// The main-line tab of the task form: lists the shown main-line tasks, finished ones first, then
/// by id; the first goes on the detail card, a tapped tile replaces it there; a claim pays out
/// through the task manager and lists the tasks again.
/// </summary>
public class MainWorld_TaskForm : Behaviour
{
    public TaskInfo? m_TaskInfo;
    public TaskItemContainer? m_TaskItemContainer;
    /// <summary>The word shown in place of the card when the tab has no task left.</summary>
    public Engine.GameObject? m_AllDone;

    [NotCopied] public int m_CurrentClickItemId = -1;

    public TaskItemContainer? GetTaskItemContainer { get => m_TaskItemContainer; set { } }

    protected virtual TaskTypeStateUI OwnTab => TaskTypeStateUI.MainLineTaskState;

    protected virtual Enum IconClickKey => MainTaskClick.MainTaskIconClick;

    protected virtual TaskType Kind => TaskType.MainTask;

    protected virtual TaskItemContainer? Strip => m_TaskItemContainer;

    /// <summary>Subscribes when the form is made and unsubscribes when it is destroyed.</summary>
    public void RegisterEvent(bool add)
    {
        var bus = GameManager.eventModule;
        if (bus == null) return;
        if (add)
        {
            bus.AddListener<int>(IconClickKey, OnTaskItemClick);
            Strip?.EventInit();
        }
        else bus.RemoveListener<int>(IconClickKey, OnTaskItemClick);
    }

    /// <summary>The tasks of the tab in the order they are listed.</summary>
    protected virtual List<TaskData> ListedTasks()
    {
        var list = GameManager.TaskManager?.GetMainLineTaskShowUITaskList() ?? new List<TaskData>();
        list.Sort((a, b) => a.IsComplete != b.IsComplete ? (a.IsComplete ? -1 : 1) : a.Id.CompareTo(b.Id));
        return list;
    }

    protected virtual void AnnounceNothingFinished() => GameManager.eventModule.Dispatch(TaskDataEventEnum.TASK_DATACHANGE);

    public void TaskModeSwitch()
    {
        Strip?.Clear();
        Rebuild();
    }

    protected void Rebuild()
    {
        var list = ListedTasks();
        m_TaskInfo?.GameObject.SetActive(list.Count > 0);
        m_AllDone?.SetActive(list.Count == 0);
        for (var i = 0; i < list.Count; i++)
        {
            if (i == 0)
            {
                m_CurrentClickItemId = list[0].Id;
                m_TaskInfo?.TaskInit(list[0].Id);
            }
            Strip?.TaskInit(list[i].Id);
        }
        if (!list.Any(t => t.IsComplete)) AnnounceNothingFinished();
    }

    /// <summary>A tile was selected: the card shows its task when this tab is the shown one.</summary>
    public void OnTaskItemClick(int taskId)
    {
        if (taskId == m_CurrentClickItemId) return;
        m_CurrentClickItemId = taskId;
        if (MainWorld_TaskControl.m_Intance?.m_CurrentTaskState == OwnTab) m_TaskInfo?.TaskInit(taskId);
    }

    public void TaskComplete(int taskId)
    {
        if (GameManager.TaskManager == null || !GameManager.TaskManager.GetTaskReward(Kind, taskId)) return;
        Strip?.TaskComComplete();
        Rebuild();
    }
}
