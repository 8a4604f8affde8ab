// The progression's part of the game context.
public sealed partial class GameContext
{
    internal OrderTaskManager? OrderTaskManager;
    internal TaskManager? TaskManager;
    internal AchievementManager? AchievementManager;
    internal MainWorld_TaskControl? TaskControl;
}
