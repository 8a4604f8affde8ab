/// <summary>Folder helpers that do nothing when there is nothing to do.</summary>
public static class Tool_Directory
{
    public static void CreateDirectory(string? directoryName)
    {
        if (!string.IsNullOrEmpty(directoryName) && !Directory.Exists(directoryName))
            Directory.CreateDirectory(directoryName);
    }

    public static void DeleteDirectory(string directoryName, bool isRecursive)
    {
        if (Directory.Exists(directoryName))
            Directory.Delete(directoryName, isRecursive);
    }
}
