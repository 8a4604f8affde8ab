/*
 * Sets up a game world without a window, for benchmarks to fill and tick. The constructor starts
 * the host and points AppPaths.ResourcesPath at a fresh temporary folder; WriteTable puts table
 * files there, and Build then loads the tables and creates the scene objects, so tables have to be
 * written before Build. Build also assigns static GameManager fields. Dispose ends the host before
 * it deletes the folder.
 */
using System.Buffers.Binary;
using CustomTiles;
using Engine;
using Engine.Hosting;
using GameTable;
using Google.Protobuf;

namespace Bench;

/// <summary>A headless world for the world benchmarks: its tables in a temporary folder, the map item manager and a grid of item cells.</summary>
public sealed class BenchWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tw-bench-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Build has run, as is World.
    /// </summary>
    public MainWorldMapItemManager Manager = null!;
    public SceneLogic_MainWorld World = null!;

    public BenchWorld()
    {
        Log.ConsoleEnabled = false;
        Host = HeadlessHost.Start(game: GameIdentity.HostOptions);
        PlayerPrefs.UseInMemory();
        Directory.CreateDirectory(Path.Combine(Root, "Tables"));
        AppPaths.ResourcesPath = Root;
    }

    /// <summary>
    /// Lays the file out as a row count, then each row's byte length and bytes, the numbers as
    /// little-endian 32-bit integers: rows of 5 and 7 bytes give 4 + 4 + 5 + 4 + 7 = 24 bytes. A
    /// second call with the same name replaces the file.
    /// </summary>
    public void WriteTable(string name, params IMessage[] rows)
    {
        var ms = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, rows.Length);
        ms.Write(four);
        foreach (var r in rows)
        {
            var bytes = r.ToByteArray();
            BinaryPrimitives.WriteInt32LittleEndian(four, bytes.Length);
            ms.Write(four);
            ms.Write(bytes);
        }
        File.WriteAllBytes(Path.Combine(Root, "Tables", name + ".bytes"), ms.ToArray());
    }

    /// <summary>Starts the tables, the manager and a world of width × height item cells.</summary>
    public void Build(int width, int height)
    {
        TableManager.InitTable();
        var gm = new GameObject("GameManager");
        GameManager.eventModule = gm.AddComponent<EventManager>();
        Manager = GameManager.mainWorldMapItemManager = gm.AddComponent<MainWorldMapItemManager>();
        Manager.StartLogic();
        var grid = new GameObject("Grid").AddComponent<Grid>();
        var items = new GameObject("Items").AddComponent<Tilemap>();
        items.Transform.SetParent(grid.Transform, false);
        var cell = new MapTile { TileType = EMapTileType.E_MapItemContainer };
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                items.SetTile(new Vector3Int(x, y), cell);
        var holder = new GameObject("World");
        // Inactive until the tile map and item root are assigned, so activation finds both set.
        holder.SetActive(false);
        World = holder.AddComponent<SceneLogic_MainWorld>();
        World.m_MainWorldTileMap = items;
        World.m_MapItemRoot = new GameObject("MapItemRoot");
        holder.SetActive(true);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerPrefs.Close();
        // An IOException leaves the folder behind; other exceptions propagate.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
