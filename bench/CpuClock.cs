using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The CPU time of the calling thread, which other programs on a shared machine do not inflate as they
/// do the wall clock. Linux reads the thread's own clock; elsewhere the process's processor time stands in.
/// </summary>
public static class CpuClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool Native = OperatingSystem.IsLinux() && Probe();

    private static bool Probe()
    {
        try { return ClockGetTime(ThreadCpuTime, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    /// <summary>The thread's CPU seconds so far.</summary>
    public static double Seconds()
    {
        if (Native && ClockGetTime(ThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The CPU milliseconds one run of <paramref name="work"/> takes on this thread.</summary>
    public static double Milliseconds(Action work)
    {
        var start = Seconds();
        work();
        return (Seconds() - start) * 1000;
    }

    /// <summary>
    /// Runs the contestants in turn, <paramref name="batches"/> times over, so that a change of load hits
    /// them alike, and gives each one's least batch: the batch least disturbed is the closest to its cost.
    /// </summary>
    public static double[] LeastOfInterleaved(int batches, params Action[] contestants)
    {
        var least = Enumerable.Repeat(double.MaxValue, contestants.Length).ToArray();
        for (int b = 0; b < batches; b++)
            for (int c = 0; c < contestants.Length; c++)
                least[c] = Math.Min(least[c], Milliseconds(contestants[c]));
        return least;
    }
}
