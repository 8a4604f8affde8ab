// The progression's managers in the game manager.
public partial class GameManager
{
    /// <summary>
    /// The null-forgiving mark has no effect at run time: reading this before the manager is
    /// assigned returns null, so the counting rules test for null before using it.
    /// </summary>
    public static OrderTaskManager OrderTaskManager { get => MetaState.Current.OrderTaskManager!; set => MetaState.Current.OrderTaskManager = value; }
    public static TaskManager TaskManager { get => MetaState.Current.TaskManager!; set => MetaState.Current.TaskManager = value; }
    public static AchievementManager AchievementManager { get => MetaState.Current.AchievementManager!; set => MetaState.Current.AchievementManager = value; }
}
