using Engine;

/// <summary>
/// Folders below the player's data folder. Read at each use so that a data folder chosen at
/// start (--data-dir) or by a test is honoured.
/// </summary>
public static class PersistentPath
{
    /// <summary>
    /// Whether files below <see cref="AssetRoot"/> may replace the shipped table files and bundle
    /// configuration. Off unless a setting turns it on: anything in the player's folder would
    /// otherwise silently replace game data.
    /// </summary>
    // Each flow of work (a run, a test) decides for itself.
    private static readonly Engine.FlowLocal<bool> s_UseOverrideFiles = new(false);
    public static bool UseOverrideFiles { get => s_UseOverrideFiles.Value; set => s_UseOverrideFiles.Value = value; }

    public static string Root => AppPaths.PersistentDataPath;
    public static string AssetRoot => Tool_Path.CombinePath(Root, "AssetData");
    public static string BundleOutpath => Tool_Path.CombinePath(AssetRoot, DirPath.Bundle);
    public static string File => Tool_Path.CombinePath(AssetRoot, DirPath.File);
    public static string FileZipPath => Tool_Path.CombinePath(AssetRoot, DirPath.File + ".zip");
}
