/*
 * Joins fixed subfolders to the persistent, streaming and working folders, asking for the root
 * again at each use.
 */
using Engine;

public static class FileName
{
    public const string BundleConfigXml = "AssetBundleConfig.xml";
}

public static class PersistentPath
{
    public static string File => AppPaths.PersistentDataPath + "/AssetData/File";
}

public static class StreamPath
{
    public static string File => AppPaths.StreamingDataPath + "/AssetData/File";
}

public static class BundlePath
{
    /// <summary>
    /// Slashes are unified, so C:\game gives C:/game/_Developer/AssetData/File.
    /// </summary>
    public static string FileOutpath => Directory.GetCurrentDirectory().Replace('\\', '/') + "/_Developer/AssetData/File";
}
