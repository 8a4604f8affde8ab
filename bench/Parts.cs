using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Where a headless frame of the sprite swarm goes: the whole step, its logic alone and its drawing
/// alone, each the least CPU time of interleaved batches (-- ratios parts).
/// </summary>
public static class Parts
{
    public static void Run(int sprites)
    {
        using var host = HeadlessHost.Start();
        ShowcaseSwarm.Create(sprites);
        host.StepFrames(300);
        int frames = sprites >= 10000 ? 100 : 500;
        var least = CpuClock.LeastOfInterleaved(7,
            () => { for (int i = 0; i < frames; i++) host.Step(); },
            () => { for (int i = 0; i < frames; i++) Runtime.Step(1f / 60); },
            () => { for (int i = 0; i < frames; i++) Runtime.Render(); });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{sprites} sprites: frame {least[0] * 1000 / frames:F1} µs, logic {least[1] * 1000 / frames:F1} µs, drawing {least[2] * 1000 / frames:F1} µs"));
    }
}
