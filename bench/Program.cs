using BenchmarkDotNet.Running;

namespace Bench;

// Run with: dotnet run -c Release --project bench -- --filter '*'
public static class BenchMain
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchMain).Assembly).Run(args);
}
