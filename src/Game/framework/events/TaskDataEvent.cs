/*
 * Defines separate keys for task completion and task data changes, plus a class without data.
 */
namespace GameEvent.DataEvent;

public enum TaskDataEventEnum
{
    TASK_COMPLETE = 0,
    TASK_DATACHANGE = 1,
}

public class TaskDataEvent
{
}
