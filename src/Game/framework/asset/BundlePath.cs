/// <summary>The development folders, below the process's working folder.</summary>
public static class BundlePath
{
    /// <summary>
    /// Read anew at each access, so a change of working folder moves the paths below with it.
    /// </summary>
    public static string Root => Tool_Path.ToUnixPath(Directory.GetCurrentDirectory());
    public static string Develop => Tool_Path.CombinePath(Root, "_Developer");
    public static string Build => Tool_Path.CombinePath(Root, "_Build");
    /// <summary>
    /// From a root of /work this is built in two steps, first _Developer and then AssetData below
    /// it; the two output paths extend it in turn.
    /// </summary>
    public static string AssetData => Tool_Path.CombinePath(Develop, "AssetData");
    public static string BundleOutpath => Tool_Path.CombinePath(AssetData, DirPath.Bundle);
    public static string FileOutpath => Tool_Path.CombinePath(AssetData, DirPath.File);
    public static string VersionCodeFilePath => Tool_Path.CombinePath(Develop, FileName.VersionCode);
    public static string BuildConfig => Tool_Path.CombinePath(Build, "BuildConfig.properties");
}
