using Engine;
using Engine.Hosting;
using GameLocalize.MapItem;

namespace CrashProbe;

// Usage: CrashProbe <save file> <seed> <first step> [All|Merge|Purchase]
// Prints "ready", then the number of every step once its call has returned, until killed.
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is not (3 or 4)) return 2;
        var mix = args.Length == 4 ? Enum.Parse<CrashScript.Mix>(args[3]) : CrashScript.Mix.All;
        Log.ConsoleEnabled = false;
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
}
