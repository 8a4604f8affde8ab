using GameDefine;
using GameServer;

/// <summary>What the mission server asks of the running stage, answered from the stage record and the stage manager.</summary>
public sealed class StageRunLink : IMissionStageRun
{
    public int CurStageId => Data.StageMainData.CurStageId;
    public int currentCanteenId => Data.StageMainData.currentCanteenId;
    public FailureType? failureType => Data.StageMainData.failureType;

    public void SetCurStageInfo(int missionId, bool isFromGM) => Data.StageMainData.SetCurStageInfo(missionId, isFromGM);

    public int GetResurgenceCount(FailureType failureType) => Data.StageMainData.GetResurgenceCount(failureType);

    public void AddResurgenceCount(FailureType failureType, int count) => Data.StageMainData.AddResurgenceCount(failureType, count);

    public void UpdateGuestDatas() => StageManager_GuestDataTools.UpdateDatas();

    public void ResurgenceMission() => GameManager.StageManager?.ResurgenceMission();
}
