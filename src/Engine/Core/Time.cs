namespace Engine;

/// <summary>Frame time. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public static class Time
{
    /// <summary>The clock of one engine context.</summary>
    internal sealed class State
    {
        public float TimeScale = 1f;
        public float DeltaTime, UnscaledDeltaTime;
        public int FrameCount;
        public float MaximumDeltaTime = 1f / 3f;
        public float FixedDeltaTime = 0.02f;
        public double FixedAccumulator;
        public double TimeSinceStart, UnscaledTime;
        public Func<double>? RealtimeSource;
    }

    private static State S => EngineContext.Current.Clock;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since the start.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartPrecise;
    public static float UnscaledTime => (float)UnscaledTimePrecise;
    /// <summary>Real seconds since the start (wall clock in a window, the stepped clock headless).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;
    public static int FrameCount => S.FrameCount;
    /// <summary>The longest frame that game time follows; a longer stall counts as this.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }
    /// <summary>Game seconds of one physics step.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value > 0 ? value : S.FixedDeltaTime; }

    /// <summary>How many physics steps fall due in this frame: the frame's game time plus what the last frame left over.</summary>
    internal static int TakeFixedSteps()
    {
        var s = S;
        s.FixedAccumulator += s.DeltaTime;
        // A hair under a whole step counts: frame times summed in floats fall just short of it.
        int steps = (int)Math.Floor(s.FixedAccumulator / s.FixedDeltaTime + 1e-4);
        s.FixedAccumulator = Math.Max(0, s.FixedAccumulator - steps * (double)s.FixedDeltaTime);
        return steps;
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 ? 0 : value;
    }

    internal static double TimeSinceStartPrecise => S.TimeSinceStart;
    internal static double UnscaledTimePrecise => S.UnscaledTime;
    internal static double RealtimeSinceStartupPrecise => RealtimeSource?.Invoke() ?? UnscaledTimePrecise;
    internal static Func<double>? RealtimeSource { get => S.RealtimeSource; set => S.RealtimeSource = value; }

    internal static void Advance(float unscaledDelta)
    {
        var s = S;
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > s.MaximumDeltaTime) unscaledDelta = s.MaximumDeltaTime;
        s.FrameCount++;
        s.UnscaledDeltaTime = unscaledDelta;
        s.DeltaTime = unscaledDelta * s.TimeScale;
        s.UnscaledTime += unscaledDelta;
        s.TimeSinceStart += s.DeltaTime;
    }
}

/// <summary>Application-wide settings and state.</summary>
public static class Application
{
    /// <summary>What one engine context knows of the application's run.</summary>
    internal sealed class State
    {
        public int TargetFrameRate = -1;
        public float RedrawInterval;
        public bool NeverSleep, IsQuitting;
        public int ExitCode;
        public Action? Quitting;
        public Action<bool>? Paused, Focused;
        public bool IsHeadless = true;
        public string? RunUntil;
        // A milestone that is reached once the frame under way has put its picture on the screen.
        public string? ShownMilestone;
    }

    private static State S => EngineContext.Current.Run;

    /// <summary>Frames per second the window host aims at; -1 means the default of 60.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>
    /// Seconds a picture drawn while this is set stays on screen at least before a change of it is
    /// drawn; the frames meanwhile still run, and the last change shows once the time is up. The first
    /// picture drawn after it is set comes at once, and so does every picture once it is back to 0 (the
    /// default: every frame whose picture changed is drawn). For a screen whose only change is a slow
    /// progress, which need not be drawn on every frame of a software renderer.
    /// </summary>
    public static float RedrawInterval { get => S.RedrawInterval; set => S.RedrawInterval = Math.Max(0, value); }
    /// <summary>Asks the platform to keep the screen from sleeping (kept for the game's settings).</summary>
    public static bool NeverSleep { get => S.NeverSleep; set => S.NeverSleep = value; }
    public static bool IsHeadless { get => S.IsHeadless; internal set => S.IsHeadless = value; }
    public static string Version { get; set; } = "1.0.4";
    public static bool IsQuitting => S.IsQuitting;
    public static event Action? Quitting { add => S.Quitting += value; remove => S.Quitting -= value; }
    /// <summary>The app went to the background (true) or came back; heard after the behaviours' pause hooks.</summary>
    public static event Action<bool>? Paused { add => S.Paused += value; remove => S.Paused -= value; }
    /// <summary>The app lost (false) or gained the focus; heard after the behaviours' focus hooks.</summary>
    public static event Action<bool>? Focused { add => S.Focused += value; remove => S.Focused -= value; }

    public static void Quit() => S.IsQuitting = true;

    /// <summary>The milestone given with --until: the run ends when the game reports it.</summary>
    public static string? RunUntil { get => S.RunUntil; internal set => S.RunUntil = value; }

    /// <summary>
    /// Logs that the game reached a point of its start-up (how long after the process started, the peak
    /// memory so far, the managed heap and the run-time compilation so far), and ends the run when it is
    /// the milestone the host was asked to stop at.
    /// </summary>
    public static void ReportMilestone(string name) => ReportMilestone(name, shown: false);

    /// <summary>
    /// Reports a milestone that is a picture: it is logged (and ends a run stopping there) once the frame
    /// under way has put its picture on the screen, so what it took counts that picture's drawing too.
    /// Without a window it is reported when the frame ends.
    /// </summary>
    public static void ReportMilestoneWhenShown(string name) => S.ShownMilestone = name;

    /// <summary>The host: the frame's picture reached the screen (headless: the frame ended).</summary>
    internal static void FramePresented()
    {
        var name = S.ShownMilestone;
        if (name == null) return;
        S.ShownMilestone = null;
        ReportMilestone(name, shown: true);
    }

    private static DateTime? s_processStart;

    private static DateTime ProcessStart()
    {
        if (s_processStart is { } known) return known;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (s_processStart = process.StartTime).Value;
    }

    // The process's peak and present memory in bytes: on Linux from its status file, which is one
    // read, elsewhere from the process object.
    private static (long Peak, long Resident) Memory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                long peak = -1, resident = -1;
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kilobytes(line);
                    else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line);
                }
                if (peak >= 0 && resident >= 0) return (peak, resident);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return (process.PeakWorkingSet64, process.WorkingSet64);

        static long Kilobytes(string line) =>
            long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture) * 1024;
    }

    private static void ReportMilestone(string name, bool shown)
    {
        // The processor time, which a busy machine stretches far less than the time since the start;
        // read first, so that what asking the process for the rest costs is not counted in it.
        var cpu = Environment.CpuUsage.TotalTime.TotalMilliseconds;
        var clock = DateTime.Now;
        var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        var methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        var ms = (clock - ProcessStart()).TotalMilliseconds;
        var (peak, resident) = Memory();
        var mb = peak / (1024.0 * 1024.0);
        var now = resident / (1024.0 * 1024.0);
        var heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"milestone {name}: {ms:F0} ms after the process started, {cpu:F0} ms of processor time, frame {Time.FrameCount}{(shown ? " drawn" : "")}, peak memory {mb:F1} MB (now {now:F1} MB, managed heap {heap:F1} MB; {methods} methods compiled at run time, in {jit:F0} ms)"));
        if (name == RunUntil) Quit();
    }

    /// <summary>The process exit code the host returns when the game ends; non-zero after a failure the game could not get past.</summary>
    public static int ExitCode { get => S.ExitCode; set => S.ExitCode = value; }

    internal static void RaiseQuitting()
    {
        S.IsQuitting = true;
        S.Quitting?.Invoke();
    }

    internal static void RaisePaused(bool paused) => S.Paused?.Invoke(paused);
    internal static void RaiseFocused(bool focused) => S.Focused?.Invoke(focused);
}

/// <summary>The system clock, replaceable in tests.</summary>
public static class SystemTime
{
    public static DateTime UtcNow => EngineContext.Current.UtcSource?.Invoke() ?? DateTime.UtcNow;
    public static DateTime Now => UtcNow.ToLocalTime();

    public static void UseSource(Func<DateTime> utcNow) => EngineContext.Current.UtcSource = utcNow;
    public static void Reset() => EngineContext.Current.UtcSource = null;
}

public interface IRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Next(int minInclusive, int maxExclusive);
    /// <summary>A number in [0, 1).</summary>
    double NextDouble();
}

public sealed class SeededRandom : IRandom
{
    private readonly Random _random;
    public SeededRandom(int seed) => _random = new Random(seed);
    public SeededRandom() => _random = new Random();
    public int Next(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    public double NextDouble() => _random.NextDouble();
}

/// <summary>The random source of the game, replaceable in tests.</summary>
public static class RandomSource
{
    public static IRandom Current => EngineContext.Current.Random;

    public static void Use(IRandom random) => EngineContext.Current.Random = random;
    public static void Reset() => EngineContext.Current.Random = new SeededRandom();

    public static int Next(int minInclusive, int maxExclusive) => Current.Next(minInclusive, maxExclusive);
    public static double NextDouble() => Current.NextDouble();
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Current.NextDouble() * (max - min);
}

/// <summary>Work handed to the main thread from other threads; run at the start of the next frame.</summary>
public static class MainThread
{
    /// <summary>The queue of one engine context and the thread that made it.</summary>
    internal sealed class State
    {
        public readonly Queue<Action> Queue = new();
        public readonly int MainThreadId = Environment.CurrentManagedThreadId;
    }

    private static Queue<Action> Queue => EngineContext.Current.Posted.Queue;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == EngineContext.Current.Posted.MainThreadId;

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Queue) Queue.Enqueue(action);
    }

    /// <summary>Runs everything posted so far, in order. Called once per frame by the engine.</summary>
    public static void Drain()
    {
        while (true)
        {
            Action next;
            lock (Queue)
            {
                if (Queue.Count == 0) return;
                next = Queue.Dequeue();
            }
            try { next(); }
            catch (Exception e) { Log.Exception(e, "main-thread callback"); }
        }
    }
}
