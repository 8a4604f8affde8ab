namespace Engine;

/// <summary>Frame time. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the start.</summary>
    public static float TimeSinceStart => (float)TimeSinceStartPrecise;
    public static float UnscaledTime => (float)UnscaledTimePrecise;
    /// <summary>Real seconds since the start (wall clock in a window, the stepped clock headless).</summary>
    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupPrecise;
    public static int FrameCount { get; private set; }
    /// <summary>The longest frame that game time follows; a longer stall counts as this.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static double TimeSinceStartPrecise { get; private set; }
    internal static double UnscaledTimePrecise { get; private set; }
    internal static double RealtimeSinceStartupPrecise => RealtimeSource?.Invoke() ?? UnscaledTimePrecise;
    internal static Func<double>? RealtimeSource { get; set; }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTimePrecise += unscaledDelta;
        TimeSinceStartPrecise += DeltaTime;
    }

    internal static void Reset()
    {
        DeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStartPrecise = UnscaledTimePrecise = 0;
        FrameCount = 0;
        _timeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
    }
}

/// <summary>Application-wide settings and state.</summary>
public static class Application
{
    /// <summary>Frames per second the window host aims at; -1 means the default of 60.</summary>
    public static int TargetFrameRate { get; set; } = -1;
    /// <summary>Asks the platform to keep the screen from sleeping (kept for the game's settings).</summary>
    public static bool NeverSleep { get; set; }
    public static bool IsHeadless { get; internal set; } = true;
    public static string Version { get; set; } = "1.0.4";
    public static bool IsQuitting { get; private set; }
    public static event Action? Quitting;

    public static void Quit() => IsQuitting = true;

    /// <summary>The process exit code the host returns when the game ends; non-zero after a failure the game could not get past.</summary>
    public static int ExitCode { get; set; }

    internal static void RaiseQuitting() { IsQuitting = true; Quitting?.Invoke(); }

    internal static void Reset()
    {
        TargetFrameRate = -1;
        NeverSleep = false;
        IsQuitting = false;
        ExitCode = 0;
        Quitting = null;
    }
}

/// <summary>The system clock, replaceable in tests.</summary>
public static class SystemTime
{
    private static Func<DateTime>? _utcSource;

    public static DateTime UtcNow => _utcSource?.Invoke() ?? DateTime.UtcNow;
    public static DateTime Now => UtcNow.ToLocalTime();

    public static void UseSource(Func<DateTime> utcNow) => _utcSource = utcNow;
    public static void Reset() => _utcSource = null;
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
    public static IRandom Current { get; private set; } = new SeededRandom();

    public static void Use(IRandom random) => Current = random;
    public static void Reset() => Current = new SeededRandom();

    public static int Next(int minInclusive, int maxExclusive) => Current.Next(minInclusive, maxExclusive);
    public static double NextDouble() => Current.NextDouble();
    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Current.NextDouble() * (max - min);
}

/// <summary>Work handed to the main thread from other threads; run at the start of the next frame.</summary>
public static class MainThread
{
    private static readonly Queue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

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

    internal static void Reset()
    {
        lock (Queue) Queue.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
