using Engine;
using GameDefine;
using GameServer;

/// <summary>What the mission server asks of the running stage, answered from the stage record.</summary>
public sealed class StageRunLink : IMissionStageRun
{
    public int CurStageId => Data.StageMainData.CurStageId;
    public int currentCanteenId => Data.StageMainData.currentCanteenId;

    /// <summary>The stage's conditions do not end it yet, so it never fails.</summary>
    public FailureType? failureType => null;

    public void SetCurStageInfo(int missionId, bool isFromGM) => Data.StageMainData.CurStageId = missionId;

    public int GetResurgenceCount(FailureType failureType) => 0;

    public void AddResurgenceCount(FailureType failureType, int count)
    {
    }

    public void UpdateGuestDatas() => StageManager_GuestDataTools.UpdateDatas();

    public void ResurgenceMission() => Log.Warning("a revive was asked, but the stage cannot fail yet");
}
