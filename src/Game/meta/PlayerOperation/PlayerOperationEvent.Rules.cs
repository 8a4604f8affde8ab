using GameEvent.DataEvent;

// The six counting rules. Each walks the shown achievements of the record's type, then its shown
// main-line tasks, then its shown loop tasks; every target moved is saved and announced before the
// walk goes on. Counts are not capped and nothing is completed or paid here.
public partial class PlayerOperationEvent
{
    // The rules' tests and new counts, made with the counter: a lambda's delegate is made at its first
    // call, which would be a player's first operation of each kind, in play.
    private readonly Func<AchievementData, PlayerOperationDataEvent, bool> m_AnyAchievement = static (_, _) => true;
    private readonly Func<AchievementData, PlayerOperationDataEvent, bool> m_AchievementOfId = static (a, e) => a.TargetId[0] == e.Id;
    private readonly Func<AchievementData, PlayerOperationDataEvent, bool> m_AchievementOfIds = static (a, e) => a.TargetId[0] == e.Id && a.TargetId[1] == e.Id_2;
    private readonly Func<AchievementData, PlayerOperationDataEvent, int> m_OneMore = static (a, _) => a.CurrentCount + 1;
    private readonly Func<AchievementData, PlayerOperationDataEvent, int> m_CountMore = static (a, e) => a.CurrentCount + e.Count;
    private readonly Func<AchievementData, (PlayerOperationDataEvent e, int streak), bool> m_LongerStreak = static (a, s) => s.e.IsFail && a.CurrentCount < s.streak;
    private readonly Func<AchievementData, (PlayerOperationDataEvent e, int streak), int> m_Streak = static (_, s) => s.streak;
    private readonly Func<TaskData, PlayerOperationDataEvent, bool> m_AnyTask = static (_, _) => true;
    private readonly Func<TaskData, PlayerOperationDataEvent, bool> m_TaskOfId = static (t, e) => t.TaskTargetId == e.Id;

    public void Check_Type(PlayerOperationDataEvent e)
    {
        _Achievements(e.PlayerOperationType, e, m_AnyAchievement, m_OneMore);
        _MainTasks(e.PlayerOperationType, e, m_AnyTask, 1);
        _LoopTasks(e.PlayerOperationType, e, m_AnyTask, 1);
    }

    // The main line compares ids for area targets only: its stage-win and restaurant-win tasks
    // count every win.
    public void Check_Type_Id(PlayerOperationDataEvent e)
    {
        _Achievements(e.PlayerOperationType, e, m_AchievementOfId, m_OneMore);
        if (e.PlayerOperationType == PlayerOperationType.BeforeUnlockArea) _MainTasks(e.PlayerOperationType, e, m_TaskOfId, 1);
        else _MainTasks(e.PlayerOperationType, e, m_AnyTask, 1);
        _LoopTasks(e.PlayerOperationType, e, m_TaskOfId, 1);
    }

    public void Check_Type_Id_Count(PlayerOperationDataEvent e)
    {
        _Achievements(e.PlayerOperationType, e, m_AchievementOfId, m_CountMore);
        _MainTasks(e.PlayerOperationType, e, m_TaskOfId, e.Count);
        _LoopTasks(e.PlayerOperationType, e, m_TaskOfId, e.Count);
    }

    public void Check_Type_Count(PlayerOperationDataEvent e)
        => _Achievements(e.PlayerOperationType, e, m_AnyAchievement, m_CountMore);

    /// <summary>Raises fail-streak achievements to the stage's stored streak on a failure; a win changes nothing.</summary>
    public void Check_Type_Id_Bool(PlayerOperationDataEvent e)
    {
        var manager = GameManager.AchievementManager;
        if (manager == null || !manager.m_ShowAchievementDic.ContainsKey(e.PlayerOperationType)) return;
        var streak = ServerStatistical.Instance.GetSameLevelContinuousFaiValue(e.Id);
        _Achievements(e.PlayerOperationType, (e, streak), m_LongerStreak, m_Streak);
    }

    public void Check_Type_Id1_Id_Count(PlayerOperationDataEvent e)
        => _Achievements(e.PlayerOperationType, e, m_AchievementOfIds, m_CountMore);

    // The rules hand their record (or what they read of it) to the tests beside them, so that a count
    // makes no closure over it.
    private static void _Achievements<TState>(PlayerOperationType type, TState state, Func<AchievementData, TState, bool> match, Func<AchievementData, TState, int> newCount)
    {
        var manager = GameManager.AchievementManager;
        if (manager == null || !manager.m_ShowAchievementDic.TryGetValue(type, out var list)) return;
        foreach (var achievement in list)
        {
            if (!match(achievement, state)) continue;
            achievement.CurrentCount = newCount(achievement, state);
            manager.SaveData(achievement);
            GameManager.eventModule?.Dispatch(AchievementEventEnum.AchievementDataCheck);
        }
    }

    // Task lists are read afresh at every step: a listener may have changed what is shown.
    private static void _MainTasks<TState>(PlayerOperationType type, TState state, Func<TaskData, TState, bool> match, int delta)
    {
        var manager = GameManager.TaskManager;
        if (manager == null) return;
        for (var i = 0; manager.GetShowTaskDic().TryGetValue((int)type, out var list) && i < list.Count; i++)
        {
            var task = list[i];
            if (!match(task, state)) continue;
            task.CurrentCount += delta;
            manager.m_TaskControlDic[TaskType.MainTask].SaveShowTaskData(task.Id);
            GameManager.eventModule?.Dispatch(TaskDataEventEnum.TASK_DATACHANGE);
        }
    }

    private static void _LoopTasks<TState>(PlayerOperationType type, TState state, Func<TaskData, TState, bool> match, int delta)
    {
        var manager = GameManager.TaskManager;
        if (manager == null) return;
        for (var i = 0; manager.GetShowRandomTaskDic() is { } dic && dic.TryGetValue((int)type, out var list) && i < list.Count; i++)
        {
            var task = list[i];
            if (!match(task, state)) continue;
            task.CurrentCount += delta;
            manager.m_TaskControlDic[TaskType.Random].SaveShowTaskData(task.Id);
            GameManager.eventModule?.Dispatch(RandomTaskEventEnum.RandomTaskDataCheck);
        }
    }
}
