using System.Text;
using Engine;

/// <summary>Path joining and conversion helpers.</summary>
public static class Tool_Path
{
    public const int MaxPathLength = 4096;

    /// <summary>
    /// The parts joined with "/" (parts are not trimmed). Each call builds its path in its own
    /// builder, so a nested or interrupted join can never leak text into another.
    /// </summary>
    public static string CombinePath(params string[]? paths)
    {
        if (paths == null)
        {
            Log.Error("paths  is  null");
            return string.Empty;
        }
        var sb = new StringBuilder(128);
        for (int i = 0; i < paths.Length; i++)
        {
            if (i > 0) sb.Append('/');
            sb.Append(paths[i]);
        }
        if (sb.Length > MaxPathLength)
        {
            Log.Error("path longer than " + MaxPathLength + " characters: " + sb.ToString(0, 64) + "...");
            return string.Empty;
        }
        return sb.ToString();
    }

    public static string ToUnixPath(string? fullPath)
        => string.IsNullOrEmpty(fullPath) ? string.Empty : fullPath.Replace(Path.DirectorySeparatorChar, '/');

    public static string ToWindowPath(string? fullPath)
        => string.IsNullOrEmpty(fullPath) ? string.Empty : fullPath.Replace('/', Path.DirectorySeparatorChar);

    /// <summary>The app's data folder (next to the executable), with "/" separators and no trailing slash.</summary>
    public static string DataPath => ToUnixPath(AppContext.BaseDirectory).TrimEnd('/');

    public static string ToFullAssetPath(string assetPath, string preStr)
        => assetPath.StartsWith(preStr, StringComparison.Ordinal) ? DataPath + assetPath.Substring(preStr.Length) : assetPath;

    public static string ToFullAssetPath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("path is null");
            return path ?? string.Empty;
        }
        return DataPath + "/" + path;
    }

    public static string ToFullBundlePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Log.Error("path is null");
            return path ?? string.Empty;
        }
        return BundlePath.Root + "/" + path;
    }

    /// <summary>The path without its extension (cut at the last "." of the file name).</summary>
    public static string RemoveExtension(string path)
    {
        var ext = Path.GetExtension(path);
        return string.IsNullOrEmpty(ext) ? path : path.Substring(0, path.Length - ext.Length);
    }

    public static string ToAssetPath(string path) => path.Replace(DataPath, DirPath.Assets);

    public static string AssetPathToAssetName(string assetPath)
    {
        if (assetPath.StartsWith(DirPath.BundlePath, StringComparison.Ordinal))
            return RemoveExtension(assetPath.Substring(Math.Min(assetPath.Length, DirPath.BundlePath.Length + 1)));
        return RemoveExtension(assetPath);
    }
}
