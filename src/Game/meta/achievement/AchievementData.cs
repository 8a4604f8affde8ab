/// <summary>
/// One star of an achievement ladder as the game counts it. Shared by reference between the
/// manager, the operation counting and the achievement list.
/// </summary>
public class AchievementData
{
    public int Id;

    /// <summary>Element 0 the target id (-99999 for a bare count), element 1 the second id of two-id targets.</summary>
    public int[] TargetId = new int[2];

    public int TargetCount;

    /// <summary>Not capped: it keeps rising after the target is reached.</summary>
    public int CurrentCount;

    public readonly Dictionary<int, int> RewardDic = new();

    /// <summary>Set only on the last star of a ladder once its reward was taken.</summary>
    public bool IsGetReward;
}
