/*
 * Builds table files byte by byte and puts them where TableManager looks, either among the
 * built-in resources or among the override files. The layout is a four-byte little-endian row
 * count, then a four-byte length and a protobuf message for each row. The paths and the override
 * switch are static, so an instance affects all code that reads them until it is disposed.
 */
using System.Buffers.Binary;
using Engine;
using GameTable;
using Google.Protobuf;

namespace Game.Tests.Tables;

/// <summary>
/// Points the built-in resources and the player's data folder at fresh temporary folders,
/// empties the table registry, and puts everything back when disposed.
/// </summary>
public sealed class TableFiles : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so these three hold the values from
    /// before the switch.
    /// </summary>
    private readonly string _oldResources = AppPaths.ResourcesPath;
    private readonly string _oldPersistent = AppPaths.PersistentDataPath;
    private readonly bool _oldOverride = PersistentPath.UseOverrideFiles;

    public TableFiles()
    {
        Root = Path.Combine(Path.GetTempPath(), "tw-tables-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "res", "Tables"));
        Directory.CreateDirectory(Path.Combine(Root, "data"));
        AppPaths.ResourcesPath = Path.Combine(Root, "res");
        AppPaths.PersistentDataPath = Path.Combine(Root, "data");
        PersistentPath.UseOverrideFiles = false;
        // Runs after the paths are switched, so tables loaded from the earlier folders do not
        // linger.
        TableManager.InitTable();
    }

    public string Root { get; }

    public string ResourceFile(string table) => Path.Combine(AppPaths.ResourcesPath, "Tables", table + ".bytes");

    public string OverrideFile(string table) => Path.Combine(AppPaths.PersistentDataPath, "AssetData", "File", "Tables", table + ".bytes");

    public void Resource(string table, byte[] bytes) => File.WriteAllBytes(ResourceFile(table), bytes);

    public void Resource(string table, params IMessage[] rows) => Resource(table, Build(rows));

    public void Override(string table, byte[] bytes)
    {
        // The constructor makes only the data folder itself, so the deeper override folders are
        // created here.
        Directory.CreateDirectory(Path.GetDirectoryName(OverrideFile(table))!);
        File.WriteAllBytes(OverrideFile(table), bytes);
    }

    /// <summary>A table file holding the rows' messages.</summary>
    public static byte[] Build(params IMessage[] rows) => Records(rows.Length, rows.Select(r => r.ToByteArray()).ToArray());

    /// <summary>A table file with the given record count and raw record messages (each framed by its length).</summary>
    public static byte[] Records(int count, params byte[][] messages)
    {
        // The count is written as given and not compared with the messages, which lets tests make
        // files whose count is wrong.
        var ms = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, count);
        ms.Write(four);
        foreach (var m in messages)
        {
            BinaryPrimitives.WriteInt32LittleEndian(four, m.Length);
            ms.Write(four);
            ms.Write(m);
        }
        return ms.ToArray();
    }

    public static byte[] Int(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }

    public void Dispose()
    {
        AppPaths.ResourcesPath = _oldResources;
        AppPaths.PersistentDataPath = _oldPersistent;
        PersistentPath.UseOverrideFiles = _oldOverride;
        // Must follow the restored paths, or the registry would be filled from the temporary
        // folder.
        TableManager.InitTable();
        // An IOException, for instance from a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
