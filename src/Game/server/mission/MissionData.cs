using GameTable;
using GameTable.Extends;

namespace GameData.Data;

/// <summary>The stage progress the game reads: completed main-line stages and each canteen's next stage.</summary>
public class MissionData : DataBase
{
    public readonly Dictionary<int, int> completedMission = new();
    public readonly Dictionary<int, int> underwayMission = new();

    public bool IsMissionComplete(int missionId) => completedMission.ContainsKey(missionId);

    public void AddCompletedMission(int missionId) => completedMission.TryAdd(missionId, 1);

    /// <summary>The canteen's stored stage (even -1), else the first stage of its main line, else -1.</summary>
    public int GetUnderwayMissionId(int canteenId)
        => underwayMission.TryGetValue(canteenId, out var missionId) ? missionId : TableStageMainExtend.Instance.GetFirstMissionId(canteenId);

    public void UpdateUnderwayMission(int canteenId, int missionId) => underwayMission[canteenId] = missionId;
}
