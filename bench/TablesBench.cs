using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using GameTable;

namespace Bench;

/// <summary>
/// Table loading. <see cref="LoadContentSet"/> registers every table of the shipped content set
/// (file reads included); <see cref="ParseScaled"/> reads the same tables with their records
/// repeated to <see cref="ScaledBytes"/> bytes, which gives the parsing rate on one core:
/// MB/s = ScaledBytes / mean time. Goal: 50 MB/s or better.
/// </summary>
[MemoryDiagnoser]
public class TablesBench
{
    public const int ScaledBytes = 8 * 1024 * 1024;

    private string _root = "";
    private string _shipped = "";
    private string _scaled = "";

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _root = Path.Combine(Path.GetTempPath(), "tw-bench-tables-" + Environment.ProcessId);
        _shipped = Path.Combine(_root, "shipped");
        _scaled = Path.Combine(_root, "scaled");
        var source = Path.Combine(AppContext.BaseDirectory, "Resources", "Tables");
        Directory.CreateDirectory(Path.Combine(_shipped, "Tables"));
        Directory.CreateDirectory(Path.Combine(_scaled, "Tables"));
        var files = Directory.GetFiles(source, "*.bytes");
        if (files.Length == 0) throw new InvalidOperationException("no table files in " + source);
        long perTable = ScaledBytes / files.Length;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            File.Copy(file, Path.Combine(_shipped, "Tables", Path.GetFileName(file)), true);
            File.WriteAllBytes(Path.Combine(_scaled, "Tables", Path.GetFileName(file)), Repeat(bytes, perTable));
        }
    }

    // The records of a table file repeated until the file holds about targetBytes.
    private static byte[] Repeat(byte[] file, long targetBytes)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(file);
        var records = file.AsSpan(4);
        int times = (int)Math.Max(1, targetBytes / Math.Max(1, records.Length));
        var result = new byte[4 + (long)records.Length * times];
        BinaryPrimitives.WriteInt32LittleEndian(result, count * times);
        for (int i = 0; i < times; i++) records.CopyTo(result.AsSpan(4 + i * records.Length));
        return result;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, true);

    [Benchmark]
    public bool LoadContentSet()
    {
        AppPaths.ResourcesPath = _shipped;
        return TableManager.InitTable();
    }

    [Benchmark]
    public int ParseScaled()
    {
        AppPaths.ResourcesPath = _scaled;
        return TableUtility.LoadBinaryTable<TableGameConfig>("GameConfig")!.Length
             + TableUtility.LoadBinaryTable<TableStrDictionary>("StrDictionary")!.Length
             + TableUtility.LoadBinaryTable<TableUIPath>("UIPath")!.Length
             + TableUtility.LoadBinaryTable<TableResoures>("Resoures")!.Length
             + TableUtility.LoadBinaryTable<TableSceneClass>("SceneClass")!.Length
             + TableUtility.LoadBinaryTable<TableEffect>("Effect")!.Length;
    }
}
