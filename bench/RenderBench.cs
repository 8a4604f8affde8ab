using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// One frame of drawing 2,000 sprites from one atlas on two sorting layers: collecting, sorting and
/// projecting them, without a GPU; with <see cref="HalfGrey"/>, every other pair drawn grey. The frame rate in a window is printed by
/// tests/RenderShowcase with --sprites 2000.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    private HeadlessHost? _host;

    [Params(2000)]
    public int Sprites;

    [Params(false, true)]
    public bool HalfGrey;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.Start();
        ShowcaseSwarm.Create(Sprites, HalfGrey);
        _host.Step();
    }

    [Benchmark]
    public void DrawFrame() => Runtime.Render();

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
