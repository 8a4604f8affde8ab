/// <summary>The saved state of one achievement group: the star reached, its count and whether its reward was taken.</summary>
public sealed class LocalizeAchievementData
{
    public int Id;
    public int CurrentCount;
    public bool IsGetReward;
}
