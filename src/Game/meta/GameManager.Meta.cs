// The progression's managers in the game manager.
public partial class GameManager
{
    public static OrderTaskManager OrderTaskManager { get => GameContext.Current.OrderTaskManager!; set => GameContext.Current.OrderTaskManager = value; }
    public static TaskManager TaskManager { get => GameContext.Current.TaskManager!; set => GameContext.Current.TaskManager = value; }
    public static AchievementManager AchievementManager { get => GameContext.Current.AchievementManager!; set => GameContext.Current.AchievementManager = value; }
}
