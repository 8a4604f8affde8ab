using Engine;

/// <summary>Folders below the app's read-only data folder, shaped like <see cref="PersistentPath"/>.</summary>
public static class StreamPath
{
    public static string Root => AppPaths.StreamingDataPath;
    public static string AssetRoot => Tool_Path.CombinePath(Root, "AssetData");
    public static string BundleOutpath => Tool_Path.CombinePath(AssetRoot, DirPath.Bundle);
    public static string File => Tool_Path.CombinePath(AssetRoot, DirPath.File);
    public static string FileZipPath => Tool_Path.CombinePath(AssetRoot, DirPath.File + ".zip");
}
