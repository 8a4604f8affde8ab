using Engine;
using GameEvent.DataEvent;
using GameServer;

// Claims. The grant, the cleared record, the queue, the next draw and the completed count go into
// one store transaction, so a stop keeps all of them or none and a claim cannot be paid twice.
public partial class RandomTaskControl
{
    public override bool GetTaskReward(int id)
    {
        if (!RandomAllTaskDic.TryGetValue(id, out var task) || !_IsShown(task) || task.CurrentCount < task.TaskTargetCount) return false;
        CanCompleteRandomTask(id);
        return true;
    }

    public void CanCompleteRandomTask(int id)
    {
        var task = RandomAllTaskDic[id];
        using (var scope = PlayerPrefs.BeginScope())
        {
            // Map items come in a fly box that pops on the world; everything else goes to the account.
            ServerFlyBox.Instance.AcquireAward(task.RewardDic.Select(p => new[] { p.Key, p.Value }).ToArray());
            CheckChildRandomTask(task);
            if (m_ShowRandomTaskDic.TryGetValue(task.TaskTargetType, out var group)) group.Remove(task);
            m_ShowUIRandomTaskList.Remove(task);
            task.Clear();
            DeleteShowTaskData(id);
            SaveRandomTaskQueueData();
            GetRandomTask();
            ServerStatistical.Instance.AddAllCompleteLoopTaskQuantity(1);
            scope.Complete();
        }
        GameManager.eventModule?.Dispatch(RandomTaskEventEnum.RandomTaskGetReward);
        PlayerOperationDataEvent.Raise(PlayerOperationType.CompleteLoopTaskQuantity, PlayerOperationDataEvent.NoId, 0, PlayerOperationDataEvent.NoId, false);
    }

    /// <summary>
    /// Lets the successors held under the task into the pool, or parks them; the walk ends at the
    /// first successor already in the pool.
    /// </summary>
    public void CheckChildRandomTask(TaskData parentTask)
    {
        if (!TaskExtension.GetTaskUnlockedId.ContainsKey(parentTask.Id)) return;
        foreach (var childId in parentTask.UnlockedId)
        {
            if (!RandomAllTaskDic.TryGetValue(childId, out var child)) continue;
            if (IsLimitRandomTaskRelieve(child.LimitId))
            {
                if (IsInPool(childId)) return;
                _AddToPool(child);
            }
            else m_LimitRandomTaskDic.Add(child.Id, child);
        }
    }
}
