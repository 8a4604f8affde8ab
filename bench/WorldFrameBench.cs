using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The two measures of a headless world: the world's logic tick alone, and one whole frame of it.
/// Each subclass lays out its own world in its set-up.
/// </summary>
public abstract class WorldFrameBench
{
    protected BenchWorld _w = null!;
    protected TimeInfo _info;

    [Benchmark]
    public void WorldLogicTick() => _w.World.LogicTick(_info);

    [Benchmark]
    public void WholeFrame()
    {
        _w.World.LogicTick(_info);
        _w.Host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _w.Dispose();
}
