using Engine;
using GameEvent.DataEvent;
using GameServer;

// Claims. The grant, the claimed list, the successors' records and the removal of the claimed
// task's record go into one store transaction, so a stop keeps all of them or none; a task that is
// not shown (claimed already, parked or waiting) pays nothing.
public partial class MainLineTaskControl
{
    public override bool GetTaskReward(int id)
    {
        if (!m_MainLineSurplusAllTaskDic.TryGetValue(id, out var task) || !IsShown(id) || !task.IsComplete) return false;
        CanCompleteTask(id);
        return true;
    }

    public void CanCompleteTask(int id)
    {
        var task = m_MainLineSurplusAllTaskDic[id];
        using (var scope = PlayerPrefs.BeginScope())
        {
            // Map items come in a fly box that pops on the world; everything else goes to the account.
            ServerFlyBox.Instance.AcquireAward(task.RewardDic.Select(p => new[] { p.Key, p.Value }).ToArray());
            Manager.CompleteAllTaskList.Add(id);
            if (m_ShowTaskDic.TryGetValue(task.TaskTargetType, out var group)) group.Remove(task);
            m_ShowUITaskList.Remove(task);
            CheckChildTask(task);
            SaveCompleteTaskAllDic();
            DeleteShowTaskData(id);
            scope.Complete();
        }
        GameManager.eventModule?.Dispatch(TaskDataEventEnum.TASK_DATACHANGE);
    }

    public void CheckChildTask(TaskData parentTask)
    {
        if (!TaskExtension.GetTaskUnlockedId.TryGetValue(parentTask.Id, out var successors)) return;
        foreach (var childId in successors)
        {
            if (!m_MainLineSurplusAllTaskDic.TryGetValue(childId, out var child))
            {
                // A loop row or an already claimed row may name a main-line predecessor; nothing to show here.
                if (GameTable.TableManager.GetTaskConfigByID(childId)?.TaskType == (int)TaskType.MainTask)
                    Log.Error("main-line task " + childId + " follows " + parentTask.Id + " but has no record; it is not shown");
                continue;
            }
            if (!IsLimitTaskRelieve(child.LimitId))
            {
                m_LimitTaskDic.Add(child.Id, child);
                continue;
            }
            SwitchPlayerOperationType(child);
            _Show(child);
            SaveShowTaskData(child.Id);
        }
    }

    /// <summary>Seeds a task shown at a claim from the lifetime statistics of its type.</summary>
    public void SwitchPlayerOperationType(TaskData task)
    {
        var s = ServerStatistical.Instance;
        var id = task.TaskTargetId;
        switch ((PlayerOperationType)task.TaskTargetType)
        {
            case PlayerOperationType.BeforeClearanceLevel: task.CurrentCount = s.GetBeforeStageLevelCount(id); break;
            case PlayerOperationType.BeforeCompositeRole: task.CurrentCount = s.GetBeforeCompositeRoleCount(id); break;
            case PlayerOperationType.BeforeCreateMapItem: task.CurrentCount = s.GetBeforeHoldMapItemPropCount(id); break;
            case PlayerOperationType.BeforeSynhetic: task.CurrentCount = s.GetBeforeSynheticMapItemCount(id); break;
            case PlayerOperationType.AllOpenMapAppointItem: task.CurrentCount = s.GetBeforeOpenMapAppointItemCount(id); break;
            case PlayerOperationType.BeforeConsumeCurrencyQuantity: task.CurrentCount = s.GetBeforeConsumeCurrencyQuantityCount(id); break;
            case PlayerOperationType.BeforeUnlockArea:
                if (ServerMapArea.Instance.GetMapAreaData(id)?.mapAreaStateType == EMapAreaStateType.E_Opend) task.CurrentCount = 1;
                break;
            case PlayerOperationType.BeforeCompleteOrder: task.CurrentCount = s.GetBeforeCompleteOrderCount(); break;
            case PlayerOperationType.BeforeCompleteRareOrder: task.CurrentCount = s.GetBeforeCompleteRareOrderCount(); break;
            case PlayerOperationType.BeforePickUpMapItem: task.CurrentCount = s.GetBeforePickUpMapItemCount(id); break;
            case PlayerOperationType.AllHoldItem: task.CurrentCount = s.GetBeforeHoldMapItemCount(id); break;
            case PlayerOperationType.AllHarvestAppointTypeCount: task.CurrentCount = s.GetAllHarvestAppointTypeCount(id); break;
            case PlayerOperationType.AllGetCurrencyQuantity: task.CurrentCount = s.GetAllGetCurrencyQuantityCount(id); break;
            case PlayerOperationType.AllCompleteLoopTaskQuantity: task.CurrentCount = s.GetAllCompleteLoopTaskQuantity(); break;
        }
    }
}
