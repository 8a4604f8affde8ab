using Engine;
using GameData.Data;
using GameDefine;
using GameTable;
using GameTable.Extends;
using GameServer.User;

namespace GameServer;

/// <summary>
/// The stage progress records: which stage each canteen offers next, the completed main-line
/// stages and each canteen's shuffled queue of repeatable stages. Starts a stage for its power,
/// records a win, revives a failed stage for diamonds and settles a failure the player accepts.
/// </summary>
public class ServerMission : Singleton<ServerMission>
{
    public const string LOCALIZE_MISSION_KEY = "localize_mission_key";

    private const int MISSION_RANDOM_EMPTY = -1;

    public LocalizeMissionData localizeMissionData = new();

    /// <summary>The stage now running was started by the GM command table; its win leaves no trace.</summary>
    public bool isFromGM;

    // A failure is settled once per stage start: its rewards must not be paid twice.
    private bool m_IsFailSettled;

    /// <summary>The running stage, provided by the stage subsystem.</summary>
    public IMissionStageRun? StageRun { get; set; }

    public void Init()
    {
        // A win or a stage start the store dropped must not stay recorded in memory.
        RollbackReloads.Register<ServerMission>(() =>
        {
            Data.Mission.completedMission.Clear();
            Data.Mission.underwayMission.Clear();
            _Load();
        });
        _Load();
    }

    private void _Load()
    {
        localizeMissionData = RecordJson.Load<LocalizeMissionData>(LOCALIZE_MISSION_KEY) ?? new LocalizeMissionData();
        var mission = Data.Mission;
        foreach (var id in localizeMissionData.completedMission) mission.AddCompletedMission(id);
        foreach (var (key, missionId) in localizeMissionData.underwayMission)
        {
            if (int.TryParse(key, out var canteenId)) mission.UpdateUnderwayMission(canteenId, missionId);
        }
    }

    /// <summary>Enters a stage; a start not from the GM table pays the stage's power first. False when refused.</summary>
    public bool MissionStart(int missionId, bool isFromGM)
    {
        this.isFromGM = isFromGM;
        var stageRun = _GetStageRun();
        if (stageRun == null) return false;
        if (isFromGM)
        {
            stageRun.SetCurStageInfo(missionId, true);
        }
        else
        {
            var row = TableManager.GetStageMainByID(missionId);
            if (row == null)
            {
                Log.Error("ServerMission.MissionStart: no StageMain row " + missionId);
                return false;
            }
            if (Data.User.Power < row.PhysicalPower) return false;
            ServerUser.Instance.AddOrReducePower(-row.PhysicalPower);
            stageRun.SetCurStageInfo(missionId, false);
        }
        m_IsFailSettled = false;

        stageRun.UpdateGuestDatas();
        GameManager.eventModule.Dispatch(GameDefine_Event.E_EnterStage);
        if (!isFromGM)
        {
            AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Mission + missionId,
                new Dictionary<string, object> { { "关卡进入", 1 } }, 0);
        }
        return true;
    }

    public void MissionComplete(int missionId)
    {
        if (isFromGM)
        {
            isFromGM = false;
            return;
        }
        var row = TableManager.GetStageMainByID(missionId);
        if (row == null)
        {
            Log.Error("ServerMission.MissionComplete: no StageMain row " + missionId);
            return;
        }
        var stageRun = StageRun;
        var curStageId = stageRun?.CurStageId ?? missionId;
        var curCanteenId = stageRun?.currentCanteenId ?? row.CanteenId;
        var canteenId = row.CanteenId;
        var canteenKey = RecordJson.IdKey(canteenId);

        // The record and the win's counters go together, so a stop cannot keep one without the other.
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            var nextMissionId = MISSION_RANDOM_EMPTY;
            if (row.SortIndex != -1)
            {
                Data.Mission.AddCompletedMission(missionId);
                localizeMissionData.completedMission.Add(missionId);
                nextMissionId = TableStageMainExtend.Instance.GetNextMissionId(canteenId, missionId);
            }
            if (nextMissionId == MISSION_RANDOM_EMPTY) nextMissionId = _TakeRandomMissionId(canteenId, canteenKey);

            Data.Mission.UpdateUnderwayMission(canteenId, nextMissionId);
            localizeMissionData.underwayMission[canteenKey] = nextMissionId;
            RecordJson.Save(LOCALIZE_MISSION_KEY, localizeMissionData);

            ServerStatistical.Instance.AddBeforeStageLevelDic(curStageId, 1);
            ServerStatistical.Instance.AddAllCompleteLevelQuantity(1);
            ServerStatistical.Instance.AddIsFail(missionId, false);
            ServerStatistical.Instance.Addm_AllCompleteAppointRestaurantLevelQuantityDic(curCanteenId, 1);
            scope.Complete();
        }

        _DispatchOperation(PlayerOperationType.CompleteLevelQuantity, curStageId, false);
        _DispatchOperation(PlayerOperationType.SameLevelContinuousFail, curStageId, false);
        _DispatchOperation(PlayerOperationType.AllCompleteAppointRestaurantLevelQuantity, curCanteenId, false);
    }

    /// <summary>Revives the failed current stage for its diamond price. False when refused.</summary>
    public bool MissionResurgence()
    {
        var stageRun = StageRun;
        if (stageRun?.failureType is not { } failureType) return false;
        var count = stageRun.GetResurgenceCount(failureType) + 1;
        var price = TableGameConfigExtend.Instance.GetMissionResurgenceDiamond(failureType, count);
        if (!ServerItemTool.Instance.ExpendItem(MoneyDefine.Diamond, price)) return false;

        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Mission + stageRun.CurStageId,
            new Dictionary<string, object> { { "关卡复活", 1 } }, 0);
        stageRun.AddResurgenceCount(failureType, 1);
        stageRun.ResurgenceMission();
        return true;
    }

    /// <summary>Pays the failure rewards of the failed current stage, once per start. False when refused.</summary>
    public bool MissionFailSettlement()
    {
        var stageRun = StageRun;
        if (stageRun?.failureType == null || m_IsFailSettled) return false;
        var stageId = stageRun.CurStageId;
        var row = TableManager.GetStageMainByID(stageId);

        // The counter, the rewards and what the listeners count of them go together: a stop keeps all or none.
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            ServerStatistical.Instance.AddIsFail(stageId, true);
            _DispatchOperation(PlayerOperationType.SameLevelContinuousFail, stageId, true);
            if (row != null) ServerItemTool.Instance.AcquireMultiItem(ServerAwardTool.ParsePairCell(row.FailureReward));
            scope.Complete();
        }
        m_IsFailSettled = true;
        return true;
    }

    // The queue's last entry is taken; an empty queue is reshuffled from the table first.
    private int _TakeRandomMissionId(int canteenId, string canteenKey)
    {
        if (!localizeMissionData.randomMissionListDic.TryGetValue(canteenKey, out var queue) || queue.Count == 0)
        {
            var pool = TableStageMainExtend.Instance.GetRandomMissionIdList(canteenId).Select(row => row.Id).ToList();
            queue = new List<int>(pool.Count);
            while (pool.Count > 0)
            {
                var index = RandomSource.Next(0, pool.Count);
                queue.Add(pool[index]);
                pool.RemoveAt(index);
            }
            localizeMissionData.randomMissionListDic[canteenKey] = queue;
        }
        if (queue.Count == 0) return MISSION_RANDOM_EMPTY;
        var missionId = queue[^1];
        queue.RemoveAt(queue.Count - 1);
        return missionId;
    }

    private IMissionStageRun? _GetStageRun()
    {
        if (StageRun == null) Log.Error("ServerMission: no stage run is attached; the stage cannot start");
        return StageRun;
    }

    private static void _DispatchOperation(PlayerOperationType type, int id, bool isFail)
        => PlayerOperationDataEvent.Raise(type, id, isFail: isFail);
}
