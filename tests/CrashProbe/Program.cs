using Engine;
using Engine.Hosting;
using GameLocalize.MapItem;

namespace CrashProbe;

// Usage: CrashProbe <save file> <seed> <first step> [All|Merge|Purchase]
// Prints "ready", then the number of every step once its call has returned, until killed.
// Usage: CrashProbe open <save file> [repair step]
// Prints "ready" and opens the save (repairing it when it is damaged); with a step named, prints
// the step's name once the repair has done it and waits there to be killed; else prints "opened".
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is 2 or 3 && args[0] == "open") return OpenOnly(args[1], args.Length == 3 ? args[2] : null);
        if (args.Length is not (3 or 4)) return 2;
        var mix = args.Length == 4 ? Enum.Parse<CrashScript.Mix>(args[3]) : CrashScript.Mix.All;
        Log.ConsoleEnabled = false;
        PlayerPrefs.AccountKey = GameIdentity.HostOptions.SaveAccountKey;
        PlayerPrefs.Open(args[0]);
        var seed = int.Parse(args[1]);
        using var host = HeadlessHost.Start();
        CrashScript.OpenAccount();
        var stats = ServerStatistical.Instance;
        var store = new LocalizeMapItemDataCache();
        var stdout = Console.Out;
        stdout.WriteLine("ready");
        stdout.Flush();
        for (var step = int.Parse(args[2]); step < 1_000_000; step++)
        {
            CrashScript.Apply(seed, step, store, stats, mix);
            stdout.WriteLine(step);
            stdout.Flush();
        }
        return 0;
    }

    private static int OpenOnly(string file, string? stopAfter)
    {
        Log.ConsoleEnabled = false;
        var stdout = Console.Out;
        SqliteKeyValueStore.RepairStepDone = step =>
        {
            if (step != stopAfter) return;
            stdout.WriteLine(step);
            stdout.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
        stdout.WriteLine("ready");
        stdout.Flush();
        using var store = SqliteKeyValueStore.Open(file, GameIdentity.HostOptions.SaveAccountKey);
        stdout.WriteLine("opened");
        stdout.Flush();
        return 0;
    }
}
