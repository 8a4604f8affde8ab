using System.Diagnostics;
using CrashProbe;
using Engine;
using Engine.Hosting;
using GameLocalize.MapItem;
using GameServer;
using GameServer.User;

namespace Game.Tests.Server;

/// <summary>
/// A child process plays a scripted run on a real save file and is killed with SIGKILL at random
/// moments. After each kill the file must open sound and hold every step the child reported done:
/// the state of exactly the reported steps, or of one more (the step under way may have committed).
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const int Kills = 20;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-crash-" + Guid.NewGuid().ToString("N"));

    public CrashTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        Directory.Delete(_dir, true);
    }

    // Beside the mixed run, runs of only merges (two items go, their result comes) and only
    // purchases (a spend and its goods): a kill keeps each whole or not at all, so no item is lost
    // or doubled and no price is spent without its goods.
    [Theory]
    [InlineData(CrashScript.Mix.All)]
    [InlineData(CrashScript.Mix.Merge)]
    [InlineData(CrashScript.Mix.Purchase)]
    public void Every_acknowledged_step_survives_a_kill_at_a_random_moment(CrashScript.Mix mix)
    {
        var file = Path.Combine(_dir, "prefs.db");
        var seed = Environment.TickCount;
        var rnd = new Random(seed);
        var done = 0;
        var maxAcked = 0;
        for (var round = 0; round < Kills; round++)
        {
            var acked = RunAndKill(file, seed, done, mix, TimeSpan.FromMilliseconds(20 + rnd.Next(180)));
            maxAcked = Math.Max(maxAcked, acked - done);

            using var log = Log.Capture();
            PlayerPrefs.Open(file);
            var actual = Fingerprint();
            PlayerPrefs.Close();
            Assert.True(log.Errors.ToList() is [], $"seed {seed}, round {round}: {log}");

            var (expectedAcked, expectedNext) = Replay(seed, acked, mix);
            if (actual == expectedAcked) done = acked;
            else
            {
                Assert.True(actual == expectedNext, $"seed {seed}, round {round}, {acked} steps acknowledged:\n  saved    {actual}\n  expected {expectedAcked}");
                done = acked + 1;
            }
        }
        Assert.True(done > Kills, $"the child made too little progress ({done} steps) to test anything");
    }

    /// <summary>Starts the child from a step, kills it after the delay, returns the steps it had acknowledged in total.</summary>
    private static int RunAndKill(string file, int seed, int firstStep, CrashScript.Mix mix, TimeSpan runFor)
    {
        var probe = typeof(CrashScript).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { probe, file, seed.ToString(), firstStep.ToString(), mix.ToString() }) psi.ArgumentList.Add(a);
        using var child = Process.Start(psi)!;
        var acked = firstStep;
        var ready = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (line == "ready") ready.Set();
                else if (int.TryParse(line, out var step)) Volatile.Write(ref acked, step + 1);
            }
            ready.Set();
        });
        reader.Start();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(20)), "the child did not start");
        Thread.Sleep(runFor);
        // Process.Kill sends SIGKILL on Unix: no handler, no flush, no clean-up runs in the child.
        child.Kill();
        child.WaitForExit();
        reader.Join();
        return Volatile.Read(ref acked);
    }

    /// <summary>The saved state after exactly n steps and after n + 1, by replaying the script in memory.</summary>
    private static (string AfterN, string AfterNext) Replay(int seed, int n, CrashScript.Mix mix)
    {
        // The replay has no tables, so every currency lookup logs its missing icon row.
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        PlayerPrefs.UseInMemory();
        ResetAccount();
        try
        {
            using var host = HeadlessHost.Start(game: GameIdentity.HostOptions);
            CrashScript.OpenAccount();
            var stats = ServerStatistical.Instance;
            var store = new LocalizeMapItemDataCache();
            for (var step = 0; step < n; step++) CrashScript.Apply(seed, step, store, stats, mix);
            var afterN = CrashScript.Fingerprint(store, stats);
            CrashScript.Apply(seed, n, store, stats, mix);
            return (afterN, CrashScript.Fingerprint(store, stats));
        }
        finally
        {
            PlayerPrefs.Close();
            ResetAccount();
            Log.ConsoleEnabled = console;
        }
    }

    private static void ResetAccount()
    {
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<ServerStatistical>();
        Singletons.Reset<ServerUser>();
        Singletons.Reset<ServerItemTool>();
    }

    private static string Fingerprint()
    {
        var stats = new ServerStatistical();
        stats.Init();
        return CrashScript.Fingerprint(new LocalizeMapItemDataCache(), stats);
    }
}
