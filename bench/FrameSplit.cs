using System.Globalization;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// Where a headless frame of the sprite swarm goes: the whole step, its logic alone and its drawing
/// alone, each the least CPU time of interleaved batches (-- ratios split); the time and garbage of each
/// slot of the frame (-- ratios slots N); and a plain stepping loop for an outside sampler such as perf
/// (-- ratios spin N SECONDS).
/// </summary>
public static class FrameSplit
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

    /// <summary>Steps the swarm for the given seconds of wall time and nothing else, for an outside sampler (-- ratios spin N SECONDS).</summary>
    public static void Spin(int sprites, double seconds)
    {
        using var host = HeadlessHost.Start();
        ShowcaseSwarm.Create(sprites);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        long frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds) { host.Step(); frames++; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sprites} sprites: {frames} frames, {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs wall each"));
    }

    /// <summary>The CPU time and the allocation of each slot of the frame, over the given frames (-- ratios slots N).</summary>
    public static void Slots(int sprites)
    {
        using var host = HeadlessHost.Start();
        ShowcaseSwarm.Create(sprites);
        host.StepFrames(300);
        var cpu = new double[Enum.GetValues<FrameSlot>().Length + 1];
        var bytes = new long[cpu.Length];
        int current = cpu.Length - 1;
        double at = CpuClock.Seconds();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        void Mark(int next)
        {
            double now = CpuClock.Seconds();
            long b = GC.GetAllocatedBytesForCurrentThread();
            cpu[current] += now - at;
            bytes[current] += b - allocated;
            current = next;
            at = CpuClock.Seconds();
            allocated = GC.GetAllocatedBytesForCurrentThread();
        }
        Action<FrameSlot> starting = slot => Mark((int)slot);
        const int frames = 500;
        FrameSchedule.SlotStarting = starting;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            Mark(cpu.Length - 1);
        }
        FrameSchedule.SlotStarting = null;
        for (int i = 0; i < cpu.Length; i++)
        {
            string name = i == cpu.Length - 1 ? "(host, between slots)" : ((FrameSlot)i).ToString();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sprites} sprites, {name}: {cpu[i] * 1e6 / frames:F1} µs, {bytes[i] / frames} B per frame"));
        }
    }
}
