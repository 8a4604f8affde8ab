using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;
using GameTable.Extends;

namespace GameServer;

/// <summary>The level-up awards: each is received once, in level order, once the account has reached its level.</summary>
public class ServerUserLevelAward : Singleton<ServerUserLevelAward>
{
    public const string LOCALIZE_USER_LEVEL_AWARD_KEY = "localize_user_level_award_key";

    public LocalizeUserLevelAwardData localizeUserLevelAwardData = new();

    public void Init()
    {
        RollbackReloads.Register<ServerUserLevelAward>(_ReloadAfterRollback);
        var model = UserLevelAwardData.Instance;
        var saved = RecordJson.Load<LocalizeUserLevelAwardData>(LOCALIZE_USER_LEVEL_AWARD_KEY);
        if (saved == null)
        {
            localizeUserLevelAwardData = new LocalizeUserLevelAwardData
            {
                currentAwardId = TableManager.GetUserLevelAwardByIndex(0)?.Id ?? -1,
            };
            model.currentAwardId = localizeUserLevelAwardData.currentAwardId;
            RecordJson.Save(LOCALIZE_USER_LEVEL_AWARD_KEY, localizeUserLevelAwardData);
            return;
        }
        localizeUserLevelAwardData = saved;
        foreach (var id in saved.receivedAwardIdList) model.AddReceivedAwardId(id);
        model.currentAwardId = saved.currentAwardId;
    }

    /// <summary>
    /// Receives a level award. False when refused: already received, not the current award of
    /// the chain, unknown, or above the account's level.
    /// </summary>
    public bool ReceiveLevelAward(int awardId)
    {
        var model = UserLevelAwardData.Instance;
        if (model.isReceived(awardId) || awardId != model.currentAwardId) return false;
        var row = TableManager.GetUserLevelAwardByID(awardId);
        if (row == null || Data.User.Level < row.Level) return false;

        TableUserLevelAwardExtend.Instance.GetNeighborAwardId(awardId, out _, out var nextAwardId);
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            ServerFlyBox.Instance.AcquireAward(TableUtility.ConvertExDataToIntArray(row.Award));
            model.AddReceivedAwardId(awardId);
            localizeUserLevelAwardData.receivedAwardIdList.Add(awardId);
            model.currentAwardId = nextAwardId;
            localizeUserLevelAwardData.currentAwardId = nextAwardId;
            RecordJson.Save(LOCALIZE_USER_LEVEL_AWARD_KEY, localizeUserLevelAwardData);
            scope.Complete();
        }
        GameManager.eventModule.Dispatch(UserLevelAwardDataEventEnum.DATA_CHANGE);
        return true;
    }

    // A receive the store dropped must not stay received in memory: the next receive would save
    // it as taken although its reward was never kept.
    private void _ReloadAfterRollback()
    {
        var saved = RecordJson.Load<LocalizeUserLevelAwardData>(LOCALIZE_USER_LEVEL_AWARD_KEY);
        if (saved == null) return;
        localizeUserLevelAwardData = saved;
        var model = UserLevelAwardData.Instance;
        model.receivedAwardIdDic.Clear();
        foreach (var id in saved.receivedAwardIdList) model.AddReceivedAwardId(id);
        model.currentAwardId = saved.currentAwardId;
        GameManager.eventModule?.Dispatch(UserLevelAwardDataEventEnum.DATA_CHANGE);
    }
}
