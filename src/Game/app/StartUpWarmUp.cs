using Engine;

// While the window opens the main thread waits on the graphics driver for a few hundred
// milliseconds. What start-up reads first and keeps for the run is read then, on a worker: the
// tables, the built-in templates (built as templates: nothing of them is live, no hook runs), the
// save's native library, and whether each bundle file opens. Start-up's own steps find them done;
// what failed to read is read again there and reported as before.
internal static class StartUpWarmUp
{
    public static void Run()
    {
        // Tables come from the player's override files when the settings allow them, as the game
        // manager decides when it wakes; this flow decides the same from the same file first.
        PersistentPath.UseOverrideFiles = AppConst.useOverrideFiles;
        GameTable.TableManager.CheckTables();
        _ = MainWorldMapItemManager.MapItemTemplate;
        _ = Resources.Load<GameObject>("UILoadableObj");
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Microsoft.Data.Sqlite.SqliteConnection).TypeHandle);
        ResourceManager.CheckBundleFilesAhead();
    }
}
