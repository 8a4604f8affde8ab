using GameDefine;

namespace GameServer;

/// <summary>
/// What the stage progress records ask of the running stage: its run data, its guest order
/// scripts and its revive. The stage subsystem provides it through <see cref="ServerMission.StageRun"/>.
/// </summary>
public interface IMissionStageRun
{
    int CurStageId { get; }
    int currentCanteenId { get; }

    /// <summary>The failure of the current stage, or null while it has not failed.</summary>
    FailureType? failureType { get; }

    void SetCurStageInfo(int missionId, bool isFromGM);
    int GetResurgenceCount(FailureType failureType);
    void AddResurgenceCount(FailureType failureType, int count);

    /// <summary>Rebuilds the canteen's fixed guest order scripts before the stage is entered.</summary>
    void UpdateGuestDatas();

    /// <summary>Resumes the failed current stage with the revive table's extra time or guests.</summary>
    void ResurgenceMission();
}
