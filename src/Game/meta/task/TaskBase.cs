/// <summary>What the task manager asks of each kind of task.</summary>
public abstract class TaskBase
{
    /// <summary>Registers the control's event listeners.</summary>
    public virtual void StartLogic()
    {
    }

    /// <summary>Drops the records and shown lists made from the saved progress, before they are made again from the store.</summary>
    public virtual void ForgetProgress()
    {
    }

    /// <summary>Makes the record of one task row.</summary>
    public abstract void TaskInit(int id);

    /// <summary>Restores saved progress and shows what is due.</summary>
    public abstract void LocalizeTaskDataInit();

    /// <summary>Claims one shown, complete task; false with nothing changed otherwise.</summary>
    public abstract bool GetTaskReward(int id);

    public abstract void SaveShowTaskData(int id);

    public abstract void DeleteShowTaskData(int id);

    public abstract void SaveCompleteTaskAllDic();

    public abstract Dictionary<int, TaskData> TaskAllDic();

    public abstract List<TaskData> ShowUITaskList();

    public abstract Dictionary<int, List<TaskData>> ShowTaskDic();
}
