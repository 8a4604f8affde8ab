using GameEvent.DataEvent;
using GameEvent.SystemEvent;

// The re-checks: each listener tests the locked conditions of the types whose data its event
// changes, in the order the listeners are registered.
public partial class ConditionManager
{
    private void _RegisterEvent()
    {
        var bus = GameManager.eventModule;
        // Without an event module nothing is registered, and conditions still locked after Init
        // stay locked.
        if (bus == null) return;
        bus.AddListener<int, Engine.Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, _OnWorldGeneratedRole);
        bus.AddListener<int, int>(GameDefine_Event.E_AddMapItem, _OnAddMapItem);
        bus.AddListener(UserDateEvent.LEVEL_CHANGE, _UserLevelChange);
        // Both listeners answer the same event with a re-check of their own, so one map change can
        // send two ConditionUnlock events, one per type.
        bus.AddListener(MapItemChange.MapItemChange, OnShowMapItem);
        bus.AddListener(MapItemChange.MapItemChange, OnBeforeShowMapItem);
        bus.AddListener(UserDateEvent.ITEMBAG_CHANGE, OnBagItem);
        bus.AddListener(UserDateEvent.ITEMBAG_CHANGE, OnBeforeBagItem);
        bus.AddListener(TaskDataEventEnum.TASK_COMPLETE, _OnTaskComplete);
        bus.AddListener(RandomTaskEventEnum.RandomTaskGetReward, _OnLoopTaskComplete);
        bus.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, OnPlayerOperationEventCallback);
    }

    /// <summary>
    /// The role and cell are not used; every locked condition of the type is tested again.
    /// </summary>
    private void _OnWorldGeneratedRole(int roleId, Engine.Vector3Int cell) => _Recheck(ConditionType.OWNED_ROLE);

    private void _OnAddMapItem(int siteId, int addedCount) => _Recheck(ConditionType.ADD_MAP_ITEM_MORE_THAN);

    private void _UserLevelChange() => _Recheck(ConditionType.LEVEL_MORE_THAN);

    private void OnShowMapItem() => _Recheck(ConditionType.CURRENT_MAP_ITEM_COUNT);

    private void OnBeforeShowMapItem() => _Recheck(ConditionType.OWNED_MAP_ITEM);

    private void OnBagItem() => _Recheck(ConditionType.CURRENT_PACK_ITEM_COUNT);

    private void OnBeforeBagItem() => _Recheck(ConditionType.OWNED_PACK_ITEM);

    private void _OnTaskComplete() => _Recheck(ConditionType.TASK_COMPLETE);

    private void _OnLoopTaskComplete() => _Recheck(ConditionType.LOOPTASK_COMPLETE);

    private void OnPlayerOperationEventCallback(PlayerOperationDataEvent record)
    {
        // Operation types without a handler in m_ruleDic are ignored.
        if (m_ruleDic.TryGetValue(record.PlayerOperationType, out var handler)) handler(record);
    }

    private void OnCreateMapItem(PlayerOperationDataEvent record) => _Recheck(ConditionType.CREATE_MAP_ITEM);

    private void OnBeforeClearanceLevelMapItem(PlayerOperationDataEvent record) => _Recheck(ConditionType.MISSION_COMPLETE);

    private void OnBeforeOpenTreasureChest(PlayerOperationDataEvent record) => _Recheck(ConditionType.OPEN_MAP_BOX_COUNT);

    // The ids a re-check passes are gathered in a list of the manager's and handed on in a list of their
    // own only when there are any: the event's listeners may keep theirs.
    private void _Recheck(ConditionType type)
    {
        var passed = _CheckLockConditionByType(type);
        if (passed.Count == 0) return;
        var unlocked = new List<int>(passed);
        passed.Clear();
        _DispatchEvent(unlocked);
    }

    private readonly List<int> m_Passed = new();

    // From the last locked id to the first, so that removing one keeps the walk's positions valid.
    private List<int> _CheckLockConditionByType(ConditionType type)
    {
        var passed = m_Passed;
        passed.Clear();
        if (!lockConditionTypeDic.TryGetValue(type, out var locked)) return passed;
        for (var i = locked.Count - 1; i >= 0; i--)
        {
            var id = locked[i];
            if (!conditionCheckTool.IsPass(id)) continue;
            unlockedConditionDic[id] = 1;
            passed.Add(id);
            locked.RemoveAt(i);
        }
        return passed;
    }

    private static void _DispatchEvent(List<int> passed)
    {
        if (passed.Count == 0) return;
        GameManager.eventModule?.Dispatch(ConditionEventEnum.ConditionUnlock, new ConditionEvent { unlockConditionList = passed });
    }
}
