using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using CrashProbe;
using Engine;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Game.Tests.Server;

/// <summary>
/// A child process repairs a damaged or lost save and is killed with SIGKILL in the middle: after
/// each kill the next open must end with the same save as a repair that was never stopped.
/// </summary>
[Collection("Global")]
public sealed class SalvageCrashTests(ITestOutputHelper output) : IDisposable
{
    private const string AccountKey = "user_data_key";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-salvage-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // A save of the player's account and the given number of records, cleanly closed.
    private static void MakeSave(string path, int records)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var store = SqliteKeyValueStore.Open(path, AccountKey);
        using var scope = store.BeginScope();
        store.SetString(AccountKey, "{\"Level\":5,\"Gold\":1200}");
        for (var i = 0; i < records; i++) store.SetString($"mapitem_{i}", $"{{\"dataId\":{1000 + i % 50},\"cellPositionX\":{i % 40},\"pad\":\"{new string('p', 120)}\"}}");
        scope.Complete();
    }

    // A leaf page in the middle of the file is lost.
    private static void DamageMiddlePage(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var pageSize = bytes[16] << 8 | bytes[17];
        Array.Clear(bytes, bytes.Length / pageSize / 2 * pageSize, pageSize);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Every row of the save file, as one hash; the file is read as SQLite reads it, log and all.</summary>
    private static string Fingerprint(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs ORDER BY key";
        using var reader = cmd.ExecuteReader();
        var sb = new StringBuilder();
        var n = 0;
        while (reader.Read())
        {
            sb.Append(reader.GetString(0)).Append('\u0001').Append(reader.GetInt64(1)).Append('\u0001').Append(reader.GetValue(2)).Append('\u0002');
            n++;
        }
        return $"{n} rows {Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16]}";
    }

    // What the next start makes of the save the killed child left.
    private static string OpenAgain(string path)
    {
        using (var store = SqliteKeyValueStore.Open(path, AccountKey))
            Assert.NotNull(store.GetString(AccountKey));
        return Fingerprint(path);
    }

    /// <summary>Runs the child on the save; kills it once it reports the step, or after the delay; false when it finished first.</summary>
    private static bool RunAndKill(string file, string? step, TimeSpan? after = null)
    {
        var probe = typeof(CrashScript).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { probe, "open", file }) psi.ArgumentList.Add(a);
        if (step != null) psi.ArgumentList.Add(step);
        using var child = Process.Start(psi)!;
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        var killed = true;
        if (step != null) Assert.Equal(step, child.StandardOutput.ReadLine());
        else if (child.WaitForExit(after!.Value)) killed = false;
        // Process.Kill sends SIGKILL on Unix: no handler, no flush, no clean-up runs in the child.
        if (killed) child.Kill();
        child.WaitForExit();
        return killed;
    }

    private string Fresh(string name, Action<string> make)
    {
        var dir = Path.Combine(_dir, name);
        var path = Path.Combine(dir, "prefs.db");
        make(path);
        return path;
    }

    public static TheoryData<string> SalvageSteps => new() { "read", "kept aside", "salvage written", "replacement ready", "log removed", "swapped" };

    [Theory]
    [MemberData(nameof(SalvageSteps))]
    public void A_kill_at_any_step_of_a_salvage_ends_in_the_salvage_at_the_next_start(string step)
    {
        var reference = Fresh("reference", p => { MakeSave(p, 3000); DamageMiddlePage(p); });
        var damaged = File.ReadAllBytes(reference);
        var expected = OpenAgain(reference);

        var path = Fresh("killed", p => { Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, damaged); });
        Assert.True(RunAndKill(path, step));
        Assert.Equal(expected, OpenAgain(path));
        // The player's file as they had it is kept, whichever step the kill came at.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && File.ReadAllBytes(f).SequenceEqual(damaged));
    }

    public static TheoryData<string> RestoreSteps => new() { "read", "kept aside", "salvage written", "backup copied", "replacement ready", "log removed", "swapped" };

    [Theory]
    [MemberData(nameof(RestoreSteps))]
    public void A_kill_at_any_step_of_a_restore_ends_in_the_backup_at_the_next_start(string step)
    {
        // Two starts: the second takes the backup of the first's save; then the file is emptied.
        var path = Fresh("killed", p => { MakeSave(p, 200); SqliteKeyValueStore.Open(p, AccountKey).Dispose(); });
        var expected = Fingerprint(path);
        File.WriteAllBytes(path, []);

        Assert.True(RunAndKill(path, step));
        Assert.Equal(expected, OpenAgain(path));
    }

    [Fact]
    public void Kills_at_random_moments_of_a_large_salvage_never_cost_the_save()
    {
        var rounds = int.TryParse(Environment.GetEnvironmentVariable("TILEWOOD_SALVAGE_KILLS"), out var n) ? n : 8;
        var reference = Fresh("reference", p => { MakeSave(p, 60_000); DamageMiddlePage(p); });
        var damaged = File.ReadAllBytes(reference);
        var expected = OpenAgain(reference);
        // How long a child takes from its start to the end of its salvage, measured on one left to finish.
        var timing = Fresh("timing", p => { Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, damaged); });
        var timer = Stopwatch.StartNew();
        Assert.False(RunAndKill(timing, null, TimeSpan.FromMinutes(2)));
        var salvage = timer.Elapsed;
        Assert.Equal(expected, Fingerprint(timing));

        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        int lost = 0, killed = 0;
        for (var round = 0; round < rounds; round++)
        {
            var path = Fresh($"round{round}", p => { Directory.CreateDirectory(Path.GetDirectoryName(p)!); File.WriteAllBytes(p, damaged); });
            var delay = TimeSpan.FromMilliseconds(rnd.Next(1, (int)salvage.TotalMilliseconds));
            if (RunAndKill(path, null, delay)) killed++;
            if (OpenAgain(path) != expected) lost++;
            Directory.Delete(Path.GetDirectoryName(path)!, true);
        }
        output.WriteLine($"seed {seed}: a child salvaging 60,000 records ran {salvage.TotalMilliseconds:F0} ms; {killed} of {rounds} children killed before they finished; {lost} saves lost");
        Assert.Equal(0, lost);
    }
}
