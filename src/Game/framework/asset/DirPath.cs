/// <summary>Folder names shared by the asset pipeline and the table loader.</summary>
public static class DirPath
{
    public const string Assets = "Assets";
    public const string Bundle = "Bundle";
    public const string File = "File";
    public const string CodeReadFilesPath = "CodeReadFiles";
    public const string BundlePath = Assets + "/" + Bundle;
}
