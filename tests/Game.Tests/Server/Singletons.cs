namespace Game.Tests.Server;

internal static class Singletons
{
    /// <summary>Forgets a module's shared instance in the game context: the next use makes a fresh one that reads the save, as a relaunched game does.</summary>
    public static void Reset<T>() where T : class, new() => GameContext.Current.SetSingleton<T>(null);
}
