using BenchmarkDotNet.Running;

namespace Bench;

// Run with: dotnet run -c Release --project bench -- --filter '*'
// The tile layers' drawing while the camera pans: -- tiles.
// What a map item and a guest hold and allocate: -- footprint [items|guests].
// The ratios against the raw libraries: bash bench/ratios (or -- ratios [cpu|split|slots N|spin N SECONDS|tables|save|growth|tick|path|stagepath] for the in-process ones).
public static class BenchMain
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "ratios") return Ratios.Run(args[1..]);
        if (args.Length > 0 && args[0] == "tiles") return TilemapPan.Run();
        if (args.Length > 0 && args[0] == "footprint") return Footprint.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
        return 0;
    }
}
