using GameData.Data;
using GameEvent.DataEvent;

/// <summary>Lights the main-line leaf while a shown main-line task is complete.</summary>
public class TaskCheckRedDot
{
    // Made with the checker: a lambda's delegate is made at its first call, with a first count in play.
    private readonly Predicate<TaskData> m_Complete = static t => t.CurrentCount >= t.TaskTargetCount;

    public void EventLogic() => GameManager.eventModule?.AddListener(TaskDataEventEnum.TASK_DATACHANGE, OnRedDotTaskCheck);

    public void OnRedDotTaskCheck()
    {
        var shown = GameManager.TaskManager?.GetMainLineTaskShowUITaskList();
        RedDotManager.Instance.SetRedDotState(RedDotId.Task_MainLine_Item, shown != null && shown.Exists(m_Complete));
    }
}

/// <summary>Lights the loop-task leaf while a shown loop task is complete.</summary>
public class RandomTaskCheckRedDot
{
    private readonly Predicate<TaskData> m_Complete = static t => t.CurrentCount >= t.TaskTargetCount;

    public void EventLogic() => GameManager.eventModule?.AddListener(RandomTaskEventEnum.RandomTaskDataCheck, OnRedDotCheck);

    public void OnRedDotCheck()
    {
        var shown = GameManager.TaskManager?.GetMainLineTaskRandomShowUITaskList();
        RedDotManager.Instance.SetRedDotState(RedDotId.Task_Random_Item, shown != null && shown.Exists(m_Complete));
    }
}

/// <summary>Lights the achievement leaf while a shown achievement is complete and not yet rewarded.</summary>
public class AchievementCheckRedDot
{
    private readonly Predicate<AchievementData> m_Unclaimed = static a => a.CurrentCount >= a.TargetCount && !a.IsGetReward;

    public void EventLogic() => GameManager.eventModule?.AddListener(AchievementEventEnum.AchievementDataCheck, OnRedDotCheck);

    public void OnRedDotCheck()
    {
        var shown = GameManager.AchievementManager?.GetShowUIAchievementList;
        RedDotManager.Instance.SetRedDotState(RedDotId.Achievement_Item, shown != null && shown.Exists(m_Unclaimed));
    }
}

/// <summary>Lights the order leaf while an order of the board is ready to be handed in.</summary>
public class OrderTaskCheckRedDot
{
    public void EventLogic() => GameManager.eventModule?.AddListener(OrderTaskEventEnum.OrderTaskDataCheck, OnRedDotCheck);

    public void OnRedDotCheck()
    {
        var slots = GameManager.OrderTaskManager?.OrderTaskAllDic;
        RedDotManager.Instance.SetRedDotState(RedDotId.OrderTask_Item, slots != null && slots.Values.Any(o => o.OrderTaskState == OrderTaskState.Available));
    }
}
