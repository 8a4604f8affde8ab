/// <summary>One star's place in its ladder: ordered by star level, then by id.</summary>
public class AchievementExtendData
{
    public int StarId;
    public int Id;
}
