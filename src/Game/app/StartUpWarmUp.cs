using Engine;

// While the window opens the main thread waits on the graphics driver for a few hundred
// milliseconds. What start-up reads first and keeps for the run is read then, on a worker: the
// tables, the built-in templates (built as templates: nothing of them is live, no hook runs), the
// save's native library, and whether each bundle file opens. Start-up's own steps find them done;
// what failed to read is read again there and reported as before. The runtime's compilation profile
// starts here too.
internal static class StartUpWarmUp
{
    /// <summary>The folder, in the player's data folder, of what the game keeps only to start faster.</summary>
    public const string CacheFolder = "cache";
    public const string JitProfileFile = "startup.jitprofile";

    public static void Run()
    {
        StartJitProfile();
        // Tables come from the player's override files when the settings allow them, as the game
        // manager decides when it wakes; this flow decides the same from the same file first.
        PersistentPath.UseOverrideFiles = AppConst.useOverrideFiles;
        GameTable.TableManager.CheckTables();
        _ = MainWorldMapItemManager.MapItemTemplate;
        _ = Resources.Load<GameObject>("UILoadableObj");
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
        ResourceManager.CheckBundleFilesAhead();
    }

    // What ahead-of-time compilation cannot hold (the shared generic code of the runtime's collections
    // and serializer made for the game's own types) is compiled as it is first called, on the main
    // thread. The runtime notes which methods those were in this profile and, from the next start on,
    // compiles them ahead on a core of its own while the window opens and start-up runs.
    private static void StartJitProfile()
    {
        try
        {
            var folder = Path.Combine(AppPaths.PersistentDataPath, CacheFolder);
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFile);
        }
        // A data folder that cannot hold it only costs the head start; the game reports the folder itself.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { }
    }
}
