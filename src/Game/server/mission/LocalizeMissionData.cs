namespace GameServer;

/// <summary>The saved stage progress under "localize_mission_key".</summary>
public class LocalizeMissionData
{
    /// <summary>Completed main-line stages in completion order; a stage won again is appended again.</summary>
    public List<int> completedMission = new();

    /// <summary>Canteen id in decimal to the stage it offers next; -1 when it has nothing left.</summary>
    public Dictionary<string, int> underwayMission = new();

    /// <summary>Canteen id in decimal to the rest of its shuffled random-stage queue; the last entry is taken next.</summary>
    public Dictionary<string, List<int>> randomMissionListDic = new();
}
