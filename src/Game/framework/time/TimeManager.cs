using System.Collections;
using Engine;

/// <summary>
/// The sixth module manager. Each frame it publishes the frame's <see cref="TimeInfo"/> for the
/// managers after it, measures real time, runs the interval timers on real time and fires the
/// once-a-second callbacks on real time; it also runs delayed calls and answers the device clock.
/// </summary>
public class TimeManager : BaseManager
{
    public const float HOUR_SECOND = 3600;
    public const float MSEC_SECOND = 1000;

    private static readonly DateTime LocalEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The frame's time: scale 1 and the engine's frame delta time.</summary>
    internal static TimeInfo TimeInfo { get => GameContext.Current.TimeInfo; set => GameContext.Current.TimeInfo = value; }

    /// <summary>Scale 1 and the real seconds since the previous tick.</summary>
    internal static TimeInfo RealTimeInfo { get => GameContext.Current.RealTimeInfo; set => GameContext.Current.RealTimeInfo = value; }

    /// <summary>Real seconds since start, as read at the last tick.</summary>
    public float RealTime;

    private readonly List<TimeInterval> mTimeIntervals = new();
    private readonly List<Action> perSecondTimerActionList = new();
    private float secoundCounter;
    private TimeSpan? m_LastUtcOffset;

    public override void Awake()
    {
        // One time service per run: the first frames after it is made see no time at all.
        TimeInfo = default;
        RealTimeInfo = default;
    }

    protected override void Tick(TimeInfo info)
    {
        RealTimeInfo = new TimeInfo(1, Time.RealtimeSinceStartup - RealTime);
        RealTime = Time.RealtimeSinceStartup;
        TimeInfo = new TimeInfo(1, Time.DeltaTime);

        // Timers added while this runs wait for the next frame.
        var count = mTimeIntervals.Count;
        for (var i = 0; i < count; i++)
        {
            var interval = mTimeIntervals[i];
            if (interval.m_OnWorking) interval.UpdateTime(RealTimeInfo);
        }

        // Counted on real time: the frame time is capped, so a slow frame would stretch the second.
        // The part above one second is dropped, so a long frame fires the callbacks once, not once
        // per second it lasted.
        secoundCounter += RealTimeInfo.ElapseSecond;
        if (secoundCounter < 1) return;
        secoundCounter = 0;
        for (var i = 0; i < perSecondTimerActionList.Count; i++) perSecondTimerActionList[i]();
    }

    /// <summary>A free pooled timer, or a new one; the pool never shrinks.</summary>
    public TimeInterval GetInterval()
    {
        foreach (var interval in mTimeIntervals)
        {
            if (interval.m_Used) continue;
            interval.m_Used = true;
            return interval;
        }
        var created = new TimeInterval();
        mTimeIntervals.Add(created);
        return created;
    }

    public void AddPerSecondFunction(Action f)
    {
        if (perSecondTimerActionList.Contains(f))
        {
            Log.Error("【TimeManager】 添加了相同的 function");
            return;
        }
        perSecondTimerActionList.Add(f);
    }

    public void RemovePerSecondFunction(Action f) => perSecondTimerActionList.Remove(f);

    private readonly List<Action<bool>> pauseActionList = new();
    private readonly List<Action> quitActionList = new();

    /// <summary>Called with true when the app is paused (minimised) and false when it resumes; added once.</summary>
    public void AddPauseFunction(Action<bool> f)
    {
        if (!pauseActionList.Contains(f)) pauseActionList.Add(f);
    }

    /// <summary>Called when the app quits; added once.</summary>
    public void AddQuitFunction(Action f)
    {
        if (!quitActionList.Contains(f)) quitActionList.Add(f);
    }

    public override void OnApplicationPause(bool paused)
    {
        foreach (var f in pauseActionList.ToArray()) f(paused);
    }

    public override void OnApplicationQuit()
    {
        foreach (var f in quitActionList.ToArray()) f();
    }

    public void StartDelayInvoke(Action act, float delayTime) => StartRoutine(DelayToInvokeDo(act, delayTime));

    private static IEnumerator DelayToInvokeDo(Action act, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        act();
    }

    /// <summary>
    /// Whole seconds from local 1970-01-01 00:00 to the local now. Saved timers rely on local
    /// seconds, so a change of the UTC offset (daylight saving, travel) shifts them; it is logged.
    /// </summary>
    public double GetSystemTime() => Math.Floor((LocalNow() - LocalEpoch).TotalSeconds);

    public double GetSystemTimeForNextDay() => Math.Floor((LocalNow().Date.AddDays(1) - LocalEpoch).TotalSeconds);

    public bool DiffRealTime(float timeInterval, float logicTime) => RealTime - logicTime > timeInterval;

    public uint RealTimeMic => (uint)(RealTime * MSEC_SECOND);

    public static uint SecondToMsec(float second) => (uint)(second * MSEC_SECOND);

    public static float MsecToSec(float msec) => msec / MSEC_SECOND;

    public static float SecondToHour(float second) => second / HOUR_SECOND;

    public static TimeSpan ToTimeSpan(double msec) => TimeSpan.FromMilliseconds(msec);

    public static TimeSpan ToTimeSpan(long msec_1, long msec_2) => TimeSpan.FromMilliseconds(msec_1 - msec_2);

    public static string MsecToStr(int msec)
    {
        var seconds = msec / 1000;
        var minutes = seconds / 60;
        var hours = minutes / 60;
        return $"{hours:00}:{minutes % 60:00}:{seconds % 60:00}";
    }

    private DateTime LocalNow()
    {
        var now = SystemTime.Now;
        var offset = now - SystemTime.UtcNow;
        offset = TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes));
        if (m_LastUtcOffset is { } last && last != offset)
            Log.Warning($"The device's UTC offset changed from {last} to {offset}; saved local times shift by the difference");
        m_LastUtcOffset = offset;
        return DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
    }
}
