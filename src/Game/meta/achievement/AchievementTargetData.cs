/// <summary>The parsed target of one achievement row.</summary>
public class AchievementTargetData
{
    public const int CountOnlyTargetId = -99999;

    public int Id;
    public readonly int[] TargetId = new int[2];
    public int TargetCount;
}
