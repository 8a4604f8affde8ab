using System.Collections;
using System.Text;
using System.Xml;
using Engine;

/// <summary>File helpers of the asset pipeline and the table loader.</summary>
public static class Tool_File
{
    // The configuration is read and written by hand: a serializer would build its reader with run-time
    // code generation, which cost more at start-up than the whole read.
    private const string ConfigRoot = "AssetBundleConfig";
    private const string ConfigEntry = "ABList";
    private const string EntryAssetName = "AssetName";
    private const string EntryBundleName = "BundleName";

    public static bool Exists(string? filePath) => !string.IsNullOrEmpty(filePath) && File.Exists(filePath);

    public static bool isExtension(string? filePath, IEnumerable<string> extensions)
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        foreach (var ext in extensions)
            if (filePath.EndsWith(ext, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Appends every file below the folder (all levels) whose path ends with one of the extensions (any when none are given).</summary>
    public static void GetAllFiles(string path, List<string> fileList, IReadOnlyCollection<string> extensions)
    {
        if (!Directory.Exists(path)) return;
        foreach (var file in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
        {
            var full = Tool_Path.ToUnixPath(file);
            if (extensions.Count > 0 && !isExtension(full, extensions)) continue;
            if (fileList.Contains(full))
            {
                Log.Info(full + "is exist");
                continue;
            }
            fileList.Add(full);
        }
    }

    /// <summary>A read-only stream on an existing file (other readers allowed), or none. The caller closes it.</summary>
    public static FileStream? GetFileStream(string? filePath)
    {
        if (!Exists(filePath)) return null;
        return new FileStream(filePath!, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    public static bool CreateFile(string destPath, byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            Log.Error(string.Format("bytes Error {0}", destPath));
            return false;
        }
        CreateFilePath(destPath);
        File.WriteAllBytes(destPath, bytes);
        return true;
    }

    public static void CreateFilePath(string filePath)
    {
        if (File.Exists(filePath)) return;
        var dir = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }

    public static void DeleteFile(string filePath)
    {
        if (File.Exists(filePath)) File.Delete(filePath);
    }

    /// <summary>Writes "AssetBundleConfig.xml" into <paramref name="outPath"/>: one entry per asset path, in the map's order.</summary>
    public static void WriteABXmlData(string outPath, IDictionary<string, string>? resPathDic)
    {
        if (resPathDic == null || resPathDic.Count == 0) return;
        var config = new AssetBundleConfig();
        foreach (var kv in resPathDic) config.ABList.Add(new ABBase { AssetName = kv.Key, BundleName = kv.Value });
        var file = outPath + "/" + FileName.BundleConfigXml;
        DeleteFile(file);
        CreateFilePath(file);
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using var writer = XmlWriter.Create(file, settings);
        writer.WriteStartElement(ConfigRoot);
        foreach (var entry in config.ABList)
        {
            writer.WriteStartElement(ConfigEntry);
            writer.WriteAttributeString(EntryAssetName, entry.AssetName);
            writer.WriteAttributeString(EntryBundleName, entry.BundleName);
            writer.WriteEndElement();
        }
        writer.WriteEndElement();
    }

    /// <summary>
    /// Reads the configuration over a routine and hands it to <paramref name="cb"/> (none when it
    /// cannot be read). The app's read-only data is a plain folder here, so the read is a file read.
    /// </summary>
    public static IEnumerator ReadABXmlDataFromStreamingAssets(string abPath, Action<AssetBundleConfig?>? cb)
    {
        yield return null;
        cb?.Invoke(ReadABXmlData(abPath));
    }

    /// <summary>
    /// The configuration in the file, or none for an empty path, a missing file or a document
    /// that is not a bundle configuration (logged). DTDs are refused.
    /// </summary>
    public static AssetBundleConfig? ReadABXmlData(string? abPath)
    {
        if (!Exists(abPath)) return null;
        try
        {
            using var stream = GetFileStream(abPath)!;
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(stream, settings);
            reader.MoveToContent();
            if (reader.NodeType != XmlNodeType.Element || reader.LocalName != ConfigRoot || reader.NamespaceURI.Length > 0)
                throw new XmlException($"<{reader.Name}> is not <{ConfigRoot}>");
            var config = new AssetBundleConfig();
            int depth = reader.Depth;
            while (reader.Read() && reader.Depth > depth)
            {
                if (reader.NodeType != XmlNodeType.Element || reader.Depth != depth + 1 || reader.LocalName != ConfigEntry) continue;
                config.ABList.Add(new ABBase
                {
                    AssetName = reader.GetAttribute(EntryAssetName) ?? string.Empty,
                    BundleName = reader.GetAttribute(EntryBundleName) ?? string.Empty,
                });
            }
            return config;
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or IOException)
        {
            Log.Error("bundle configuration " + abPath + " cannot be read: " + (e.InnerException?.Message ?? e.Message));
            return null;
        }
    }
}
