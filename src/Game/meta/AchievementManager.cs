/// <summary>
/// Adds no members of its own; its behaviour comes from BaseManager.
/// </summary>
public class AchievementManager : BaseManager
{
}
