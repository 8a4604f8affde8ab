extern alias stock;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Hosting;
using GameTable;
using Google.Protobuf;
using Microsoft.Data.Sqlite;

namespace Bench;

/// <summary>
/// The side-by-side ratios against the raw libraries that run in one process: the engine's CPU per
/// headless frame of the sprite swarm (1,000 and 10,000 sprites) against a hand-written update and
/// vertex fill, once with a sort of every sprite every frame and once without; the game's table reader
/// against the stock protoc classes over the same bytes; one saved value against a plain upsert on a
/// file with the same journal settings; and the growth tables (<see cref="Growth"/>). Work is timed by
/// this thread's CPU time, which the machine's other load disturbs far less than the wall clock; the
/// CPU pairs run as interleaved batches and keep the least of each. The save write waits on the disk,
/// so it alone is timed by the wall clock. bench/ratios adds the window frames.
/// </summary>
public static class Ratios
{
    private const int Pairs = 5;
    // Interleaved batches of the CPU pairs; the least of them is kept.
    private const int Batches = 7;

    public static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var which = args.Length > 0 ? args[0] : "all";
        if (which is "all" or "cpu") { Cpu(1000); Cpu(10000); }
        if (which is "split") { FrameSplit.Run(1000); FrameSplit.Run(10000); }
        if (which is "slots") FrameSplit.Slots(int.Parse(args[1], CultureInfo.InvariantCulture));
        if (which is "spin") FrameSplit.Spin(int.Parse(args[1], CultureInfo.InvariantCulture), double.Parse(args[2], CultureInfo.InvariantCulture));
        if (which is "all" or "tables") Tables(4.8);
        if (which is "all" or "save") Save(1000);
        if (which is "all" or "growth" or "tick") Growth.WorldTick(100, 1000, 10000);
        if (which is "all" or "growth" or "path") Growth.PathFinder(16, 32, 64, 128, 256, 384);
        if (which is "stagepath") Growth.StagePath();
        return 0;
    }

    private static void Cpu(int sprites)
    {
        int frames = sprites >= 10000 ? 100 : 500;
        using var host = HeadlessHost.Start();
        ShowcaseSwarm.Create(sprites);
        var plain = new RawSwarm(sprites, sort: false);
        var sorting = new RawSwarm(sprites, sort: true);
        host.StepFrames(300);
        for (int i = 0; i < 300; i++) { plain.Frame(1f / 60f); sorting.Frame(1f / 60f); }
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(100);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 100;

        // CPU time of this thread, the three in turn, the least of the batches.
        var least = CpuClock.LeastOfInterleaved(Batches,
            () => host.StepFrames(frames),
            () => { for (int i = 0; i < frames; i++) plain.Frame(1f / 60f); },
            () => { for (int i = 0; i < frames; i++) sorting.Frame(1f / 60f); });
        double engine = least[0] * 1000 / frames, hand = least[1] * 1000 / frames, sorted = least[2] * 1000 / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| engine CPU per headless frame, {sprites} sprites, vs a hand loop that sorts every frame | {engine:F1} µs | {sorted:F1} µs | {engine / sorted:F2}× |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| engine CPU per headless frame, {sprites} sprites, vs a hand loop that never sorts | {engine:F1} µs | {hand:F1} µs | {engine / hand:F2}× |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    engine allocation per frame: {perFrame} B ({RenderPipeline.LastDrawnCount} drawn)"));
    }

    private static void Tables(double mebibytes)
    {
        var dir = ScaledTables((long)(mebibytes * 1024 * 1024), out long bytes, out var names);
        try
        {
            AppPaths.ResourcesPath = dir;
            var gameAssembly = typeof(TableUtility).Assembly;
            var stockAssembly = typeof(stock::GameTable.TableGameConfig).Assembly;
            var load = typeof(TableUtility).GetMethod(nameof(TableUtility.LoadBinaryTable))!;
            var gameLoads = names.Select(n => load.MakeGenericMethod(gameAssembly.GetType("GameTable.Table" + n, true)!)).ToArray();
            var stockParsers = names.Select(n => (MessageParser)stockAssembly.GetType("GameTable.Table" + n, true)!
                .GetProperty("Parser", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!).ToArray();
            var files = names.Select(n => Path.Combine(dir, "Tables", n + ".bytes")).ToArray();

            int Game()
            {
                int rows = 0;
                for (int i = 0; i < gameLoads.Length; i++) rows += ((Array)gameLoads[i].Invoke(null, [names[i]])!).Length;
                return rows;
            }
            int Stock()
            {
                int rows = 0;
                for (int i = 0; i < files.Length; i++) rows += StockParse(File.ReadAllBytes(files[i]), stockParsers[i]).Length;
                return rows;
            }
            if (Game() != Stock()) throw new InvalidOperationException("the two readers disagree on the row count");

            var game = new List<double>();
            var raw = new List<double>();
            for (int p = 0; p < Pairs; p++)
            {
                // A sample is the best of three reads, which keeps a busy machine's pauses out of it.
                game.Add(bytes / 1e3 / Enumerable.Range(0, 3).Min(_ => Time(() => Game())));
                raw.Add(bytes / 1e3 / Enumerable.Range(0, 3).Min(_ => Time(() => Stock())));
            }
            Print(string.Create(CultureInfo.InvariantCulture, $"table parsing, {bytes / 1024.0 / 1024.0:F1} MiB"), game, raw, "MB/s", lowerIsBetter: false);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static void Save(int writes)
    {
        var dir = Path.Combine(Path.GetTempPath(), "tw-ratios-save-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            PlayerPrefs.Open(Path.Combine(dir, "prefs.db"));
            using var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, "raw.db"), Pooling = false }.ToString());
            raw.Open();
            foreach (var sql in new[] { "PRAGMA journal_mode=WAL", "PRAGMA synchronous=FULL", "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID" })
            {
                using var c = raw.CreateCommand();
                c.CommandText = sql;
                c.ExecuteNonQuery();
            }
            using var upsert = raw.CreateCommand();
            upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, 1, $value)";
            var key = upsert.Parameters.Add("$key", SqliteType.Text);
            var value = upsert.Parameters.Add("$value", SqliteType.Integer);
            upsert.Prepare();
            int n = 0;

            var game = new List<double>();
            var plain = new List<double>();
            for (int p = 0; p < Pairs; p++)
            {
                game.Add(P50(writes, () => PlayerPrefs.SetInt("AllServingGuest", ++n)));
                plain.Add(P50(writes, () =>
                {
                    key.Value = "AllServingGuest";
                    value.Value = ++n;
                    upsert.ExecuteNonQuery();
                }));
            }
            Print("one save write, WAL + synchronous=FULL, p50", game, plain, "µs", lowerIsBetter: true);
        }
        finally
        {
            PlayerPrefs.Close();
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    // The median time of one call, in microseconds.
    private static double P50(int calls, Action call)
    {
        var times = new List<double>(calls);
        for (int i = 0; i < calls; i++)
        {
            long start = Stopwatch.GetTimestamp();
            call();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMicroseconds);
        }
        return Median(times);
    }

    // The stock way to read the same framing: a count, then length-prefixed messages.
    private static IMessage[] StockParse(byte[] file, MessageParser parser)
    {
        int count = BinaryPrimitives.ReadInt32LittleEndian(file);
        var rows = new IMessage[count];
        int at = 4;
        for (int i = 0; i < count; i++)
        {
            int length = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(at));
            rows[i] = parser.ParseFrom(file.AsSpan(at + 4, length));
            at += 4 + length;
        }
        return rows;
    }

    // Every shipped table with its records repeated so that all of them together hold about targetBytes.
    private static string ScaledTables(long targetBytes, out long total, out string[] names)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Resources", "Tables");
        var files = Directory.GetFiles(source, "*.bytes").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new InvalidOperationException("no table files in " + source);
        var dir = Path.Combine(Path.GetTempPath(), "tw-ratios-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "Tables"));
        long shipped = files.Sum(f => new FileInfo(f).Length);
        int times = (int)Math.Max(1, targetBytes / Math.Max(1, shipped));
        total = 0;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes);
            var records = bytes.AsSpan(4);
            var result = new byte[4 + (long)records.Length * times];
            BinaryPrimitives.WriteInt32LittleEndian(result, count * times);
            for (int i = 0; i < times; i++) records.CopyTo(result.AsSpan(4 + i * records.Length));
            File.WriteAllBytes(Path.Combine(dir, "Tables", Path.GetFileName(file)), result);
            total += result.Length;
        }
        names = files.Select(Path.GetFileNameWithoutExtension).ToArray()!;
        return dir;
    }

    private static double Time(Action work) => CpuClock.Milliseconds(work);

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static void Print(string work, List<double> ours, List<double> raw, string unit, bool lowerIsBetter)
    {
        var ratios = ours.Zip(raw, (o, r) => lowerIsBetter ? o / r : r / o).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {work} | {Median(ours):F1} {unit} | {Median(raw):F1} {unit} | {Median(ratios):F2}× |"));
    }

    /// <summary>The hand-written counterpart of a headless swarm frame: move, bounce, and fill the quads' vertices in draw order.</summary>
    private sealed class RawSwarm
    {
        private readonly Vector2[] _positions, _speeds;
        private readonly int[] _order;
        private readonly float[] _vertices;
        private readonly bool _sort;
        private readonly int[] _layer, _orderInLayer;
        private readonly ulong[] _keys;

        public RawSwarm(int count, bool sort)
        {
            _sort = sort;
            _layer = new int[count];
            _orderInLayer = new int[count];
            _keys = new ulong[count];
            for (int i = 0; i < count; i++) { _layer[i] = i % 2; _orderInLayer[i] = i % 10; }
            var random = new Random(7);
            _positions = new Vector2[count];
            _speeds = new Vector2[count];
            for (int i = 0; i < count; i++)
            {
                _positions[i] = new Vector2(random.NextSingle() * 17 - 8.5f, random.NextSingle() * 9.6f - 4.8f);
                _speeds[i] = new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            }
            _order = Enumerable.Range(0, count).OrderBy(i => i % 2).ThenBy(i => i % 10).ThenBy(i => i).ToArray();
            // Per corner: x, y, u, v and the packed tint.
            _vertices = new float[count * 4 * 5];
        }

        public void Frame(float dt)
        {
            for (int i = 0; i < _positions.Length; i++)
            {
                var p = _positions[i] + _speeds[i] * dt;
                if (MathF.Abs(p.X) > 8.5f) _speeds[i].X = -_speeds[i].X;
                if (MathF.Abs(p.Y) > 4.8f) _speeds[i].Y = -_speeds[i].Y;
                _positions[i] = p;
            }
            if (_sort)
            {
                // What a renderer that cannot know the order stayed does: a key per sprite from its
                // layer, its order in layer and its place, sorted every frame.
                for (int i = 0; i < _keys.Length; i++)
                    _keys[i] = ((ulong)(uint)_layer[i] << 48) | ((ulong)(uint)_orderInLayer[i] << 32) | (uint)i;
                Array.Sort(_keys);
                for (int i = 0; i < _keys.Length; i++) _order[i] = (int)(uint)_keys[i];
            }
            const float ppu = 72, half = 9;
            float white = BitConverter.Int32BitsToSingle(-1);
            int o = 0;
            foreach (int i in _order)
            {
                float x = 640 + _positions[i].X * ppu, y = 360 - _positions[i].Y * ppu;
                float u0 = i % 4 * 0.25f, u1 = u0 + 0.25f;
                Corner(ref o, x - half, y - half, u0, 0, white);
                Corner(ref o, x - half, y + half, u0, 1, white);
                Corner(ref o, x + half, y + half, u1, 1, white);
                Corner(ref o, x + half, y - half, u1, 0, white);
            }
        }

        private void Corner(ref int o, float x, float y, float u, float v, float tint)
        {
            _vertices[o] = x; _vertices[o + 1] = y; _vertices[o + 2] = u; _vertices[o + 3] = v; _vertices[o + 4] = tint;
            o += 5;
        }
    }
}
