/// <summary>What the progression keeps of one run, in the game context.</summary>
internal sealed class MetaState
{
    internal static MetaState Current => GameContext.Current.Layer<MetaState>();

    internal OrderTaskManager? OrderTaskManager;
    internal TaskManager? TaskManager;
    internal AchievementManager? AchievementManager;
    internal MainWorld_TaskControl? TaskControl;
}
