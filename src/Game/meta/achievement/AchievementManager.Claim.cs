/*
 * Pays out a reached star and moves its ladder on. GetRewardEnd checks the star, adds its rewards
 * and calls UnlockNextStarStage, which marks the ladder's last star as claimed or swaps the
 * claimed star for the next one in both shown lists. SwitchPlayerOperationType gives that next
 * star its starting count before it is saved. The shown lists and star objects change while the
 * store scope is open; the event follows once it is closed.
 */
using Engine;
using GameEvent.DataEvent;
using GameServer;
using GameTable;

// Claims: the grant and the ladder's new record are written in one store transaction, so a stop
// keeps both or neither; a star that is not the shown, unclaimed star of its ladder pays nothing.
public partial class AchievementManager
{
    /// <summary>Claims a star whose count has reached its target. False, with nothing changed, otherwise.</summary>
    public bool GetRewardEnd(AchievementData data)
    {
        // Contains compares references, so data must be the very object the shown list holds. It
        // also stops a second claim: a star with a successor has left the list by then, while a
        // last star is stopped by its IsGetReward flag.
        if (data == null || data.IsGetReward || !IsGetReward(data) || !m_ShowUIAchievementList.Contains(data)) return false;
        using (var scope = PlayerPrefs.BeginScope())
        {
            foreach (var (id, count) in data.RewardDic) ServerItemTool.Instance.AcquireItem(id, count);
            UnlockNextStarStage(data);
            scope.Complete();
        }
        GameManager.eventModule?.Dispatch(AchievementEventEnum.AchievementDataCheck);
        return true;
    }

    /// <summary>
    /// Checks neither the count nor an earlier claim; GetRewardEnd has done both and holds the
    /// store scope open around this call.
    /// </summary>
    public void UnlockNextStarStage(AchievementData claimed)
    {
        var nextId = AchievementExtend.Instance.GetNextAchievementId(claimed.Id);
        if (nextId == -1 || !m_AchievementAllDic.TryGetValue(nextId, out var next))
        {
            claimed.IsGetReward = true;
            SaveData(claimed);
            return;
        }
        // The next star is listed under the claimed star's type, while a reload uses each row's
        // own, so the rows of one ladder need to share a TargetType.
        var type = (PlayerOperationType)(TableManager.GetAchievementConfigByID(claimed.Id)?.TargetType ?? 0);
        _Show(type, next);
        // Fallback count: it stays only when the next row is missing or its type has no arm in the
        // switch of SwitchPlayerOperationType.
        next.CurrentCount = claimed.CurrentCount;
        SwitchPlayerOperationType(nextId, claimed);
        if (m_ShowAchievementDic.TryGetValue(type, out var list)) list.Remove(claimed);
        m_ShowUIAchievementList.Remove(claimed);
        SaveData(next);
    }

    /// <summary>Seeds a newly shown star from the lifetime counter of its type.</summary>
    public void SwitchPlayerOperationType(int nextId, AchievementData claimed)
    {
        if (!m_AchievementAllDic.TryGetValue(nextId, out var next)) return;
        var row = TableManager.GetAchievementConfigByID(nextId);
        if (row == null) return;
        var s = ServerStatistical.Instance;
        var id = next.TargetId[0];
        var id2 = next.TargetId[1];
        // The counter may already exceed the new target: with 25 counted and a target of 20, the
        // star can be claimed as soon as it is shown.
        next.CurrentCount = (PlayerOperationType)row.TargetType switch
        {
            PlayerOperationType.BeforeClearanceLevel => s.GetBeforeStageLevelCount(id),
            PlayerOperationType.BeforeCompositeRole => s.GetBeforeCompositeRoleCount(id),
            PlayerOperationType.BeforeCreateMapItem => s.GetBeforeHoldMapItemPropCount(id),
            PlayerOperationType.BeforeSynhetic => s.GetBeforeSynheticMapItemCount(id),
            PlayerOperationType.AllOpenMapAppointItem => s.GetBeforeOpenMapAppointItemCount(id),
            PlayerOperationType.BeforeConsumeCurrencyQuantity => s.GetBeforeConsumeCurrencyQuantityCount(id),
            PlayerOperationType.BeforeCompleteOrder => s.GetBeforeCompleteOrderCount(),
            PlayerOperationType.BeforeCompleteRareOrder => s.GetBeforeCompleteRareOrderCount(),
            PlayerOperationType.BeforePickUpMapItem => s.GetBeforePickUpMapItemCount(id),
            PlayerOperationType.AllHoldItem => s.GetBeforeHoldMapItemCount(id),
            PlayerOperationType.AllServingGuest => s.GetAllServingGuestCount(),
            PlayerOperationType.AllLostGuest => s.GetAllLostGuestCount(),
            PlayerOperationType.AllDiscardFood => s.GetAllDiscardFoodtCount(),
            PlayerOperationType.SameLevelContinuousFail => claimed.CurrentCount,
            PlayerOperationType.AllGetSatisfaction => s.GetAllGetSatisfactionCount(),
            PlayerOperationType.AllGetHeartCount => s.GetAllGetHeartCount(),
            PlayerOperationType.AllHarvestAppointTypeCount => s.GetAllHarvestAppointTypeCount(id),
            PlayerOperationType.AllAppointShopAppointTypeOrderCount => s.GetAllAppointShopAppointTypeOrderCount(id, id2),
            PlayerOperationType.AllAppointShopAppointOrderCount => s.GetAllAppointShopAppointOrderCount(id, id2),
            PlayerOperationType.AllFiveSyntheticTow => s.GetAllFiveSyntheticTow(),
            PlayerOperationType.AllCompleteLevelQuantity => s.GetAllCompleteLevelQuantity(),
            PlayerOperationType.AllGetCurrencyQuantity => s.GetAllGetCurrencyQuantityCount(id),
            _ => next.CurrentCount,
        };
    }
}
