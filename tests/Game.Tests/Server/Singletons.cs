using System.Reflection;

namespace Game.Tests.Server;

/// <summary>Forgets a shared instance so that the next read makes a fresh one, as at the start of a run.</summary>
internal static class Singletons
{
    public static void Reset<T>() where T : class, new()
        => typeof(Singleton<T>).GetField("sInstance", BindingFlags.NonPublic | BindingFlags.Static)!.SetValue(null, null);
}
