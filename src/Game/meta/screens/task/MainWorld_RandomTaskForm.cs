/*
 * Supplies the loop-task answers to the hooks of MainWorld_TaskForm, so the inherited tab logic
 * works on this tab's strip, task kind and events.
 */
using GameEvent.DataEvent;

/// <summary>The loop-task tab of the task form: the main-line tab's twin, listing in the task manager's order.</summary>
public class MainWorld_RandomTaskForm : MainWorld_TaskForm
{
    public RandomTaskItemContainer? m_RandomTaskItemContainer;

    public RandomTaskItemContainer? GetRandomTaskItemContainer { get => m_RandomTaskItemContainer; set { } }

    protected override TaskTypeStateUI OwnTab => TaskTypeStateUI.RandomTaskState;

    protected override Enum IconClickKey => RandomTaskClick.RandomTaskIconClick;

    protected override TaskType Kind => TaskType.Random;

    protected override TaskItemContainer? Strip => m_RandomTaskItemContainer;

    /// <summary>
    /// RandomTaskCheckRedDot examines this same manager list; without a manager the tab gets an
    /// empty list, not null.
    /// </summary>
    protected override List<TaskData> ListedTasks() => GameManager.TaskManager?.GetMainLineTaskRandomShowUITaskList() ?? new List<TaskData>();

    /// <summary>
    /// RandomTaskCheckRedDot listens for this event and sets the loop-task leaf again.
    /// </summary>
    protected override void AnnounceNothingFinished() => GameManager.eventModule.Dispatch(RandomTaskEventEnum.RandomTaskDataCheck);

    public void RandomTaskModeSwitch() => TaskModeSwitch();

    public void RandomTaskComplete(int taskId) => TaskComplete(taskId);
}
