/*
 * Checks the game's timing by running a headless game and stepping its frames by hand: callbacks
 * or timers are registered first, then a known number of frames passes, then the calls are
 * counted. Simulated frames stand in for waiting, so results depend on the lengths given to the
 * host. The later tests cover the text side, turning seconds into clock strings and dates into
 * stamps; two of them also measure that a running countdown allocates nothing.
 */
using System.Globalization;
using Engine;
using GameTools;

namespace Game.Tests.Framework;

public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own game
    /// and its registered callbacks do not carry over.
    /// </summary>
    private readonly GameFixture _game = GameFixture.Create();
    private TimeManager Time => GameManager.timeModule;

    public TimeManagerTests()
    {
        // One frame has already passed when a test body begins, so the frame counts below start
        // after it.
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Per_second_callbacks_fire_about_once_a_second_and_a_long_frame_fires_them_once()
    {
        var calls = 0;
        Time.AddPerSecondFunction(() => calls++);

        _game.Host.StepFrames(125);
        Assert.Equal(2, calls);

        _game.Host.Step(1.5f);
        _game.Host.Step(1 / 60f);
        Assert.Equal(3, calls);

        // The counter restarted at 0 after the long frame rather than keeping the half second.
        _game.Host.StepFrames(55);
        // From 0, the short frame and these 55 come to about 0.93 s, under a second; with the half
        // second kept they would reach about 1.43 s and make a fourth call.
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Per_second_callbacks_follow_real_time_when_frames_are_slower_than_the_frame_time_cap()
    {
        var calls = 0;
        Time.AddPerSecondFunction(() => calls++);

        // Six frames of one second each must give six calls; counting by a capped frame time would
        // give fewer.
        _game.Host.StepFrames(6, 1f);

        Assert.Equal(6, calls);
    }

    [Fact]
    public void An_equal_per_second_action_is_refused_with_an_error()
    {
        var calls = 0;
        // Each use of Count as an argument converts it to a delegate; the two are equal because
        // they share method and captured target, which is what the refusal goes by.
        void Count() => calls++;
        using var log = Log.Capture();

        Time.AddPerSecondFunction(Count);
        Time.AddPerSecondFunction(Count);
        _game.Host.StepFrames(62);

        Assert.Single(log.Errors, "【TimeManager】 添加了相同的 function");
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_action_removed_during_the_pass_lets_the_next_one_miss_that_second()
    {
        var seen = new List<string>();
        // Declared before its lambda is assigned, since the lambda has to name itself to be
        // removed.
        Action? first = null;
        first = () => { seen.Add("first"); Time.RemovePerSecondFunction(first!); };
        Time.AddPerSecondFunction(first);
        Time.AddPerSecondFunction(() => seen.Add("second"));
        Time.AddPerSecondFunction(() => seen.Add("third"));

        _game.Host.StepFrames(62);

        // "second" is still registered but is passed over: once "first" has gone, "third" is the
        // next one called.
        Assert.Equal(new[] { "first", "third" }, seen);
    }

    [Fact]
    public void A_tick_timer_after_a_long_frame_catches_up_one_interval_per_frame()
    {
        var counts = new List<float>();
        Time.GetInterval().SetInterval(0.5f).SetSecond(0, Define_Common.ETime_UpdateType.Tick)
            .SetIntervalAction((_, count) => counts.Add(count)).Start();

        _game.Host.Step(2f);
        Assert.Equal(new[] { 1f }, counts);
        _game.Host.StepFrames(5);

        // Two seconds hold four intervals of 0.5 s: one is paid in the long frame, three in the
        // next three frames, and the last two frames owe nothing.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, counts);
    }

    [Fact]
    public void A_count_down_started_at_zero_calls_both_callbacks_on_its_first_update()
    {
        var calls = new List<string>();
        var timer = Time.GetInterval().SetSecond(0, Define_Common.ETime_UpdateType.Countdown)
            .SetIntervalAction((s, n) => calls.Add($"interval {s} {n}"))
            .SetEndAction((s, n) => calls.Add($"end {s} {n}"))
            .Start();

        _game.Host.StepFrames(3);

        // Three frames give a single pair of calls, the interval before the end, and the timer
        // then stops working.
        Assert.Equal(new[] { "interval 0 0", "end 0 0" }, calls);
        Assert.False(timer.m_OnWorking);
    }

    [Fact]
    public void A_count_down_ends_the_frame_after_its_seconds_ran_out()
    {
        float? ended = null;
        Time.GetInterval().SetInterval(10).SetSecond(0.5f, Define_Common.ETime_UpdateType.Countdown)
            .SetEndAction((s, _) => ended = s).Start();

        _game.Host.StepFrames(30);
        Assert.Null(ended);
        _game.Host.StepFrames(2);

        Assert.NotNull(ended);
        // The end callback receives what is left of the time, which may have run slightly below
        // zero in the last frame.
        Assert.True(ended <= 0);
    }

    [Fact]
    public void A_cleaned_up_timer_is_handed_out_again_with_interval_zero()
    {
        var timer = Time.GetInterval().SetInterval(2);
        var other = Time.GetInterval();
        Assert.NotSame(timer, other);

        timer.CleanUp();

        // This call also takes the timer out again, so the last assertion must get a different
        // one.
        Assert.Same(timer, Time.GetInterval());
        Assert.Equal(0, timer.m_Interval);
        Assert.NotSame(timer, Time.GetInterval());
    }

    [Fact]
    public void A_delayed_call_waits_seconds_of_game_time()
    {
        var called = 0;
        Time.StartDelayInvoke(() => called++, 0.5f);

        _game.Host.StepSeconds(0.45f);
        Assert.Equal(0, called);
        _game.Host.StepSeconds(0.1f);
        Assert.Equal(1, called);
    }

    /// <summary>
    /// Minutes never roll over into hours: 6125 s is 102 minutes and 5 seconds, and the minutes
    /// simply grow to three digits.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(3600, "60:00")]
    [InlineData(5999, "99:59")]
    [InlineData(6000, "100:00")]
    [InlineData(6125, "102:05")]
    [InlineData(-5, "00:0-5")]
    public void SecondToString_gives_minutes_and_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, TimeTool.SecondToString(seconds));
        // Asked twice so that a repeated request is held to the same text as the first.
        Assert.Equal(expected, TimeTool.SecondToString(seconds));
    }

    [Fact]
    public void A_labelled_countdown_shows_its_label_before_the_count_and_builds_no_text_once_begun()
    {
        var texts = new PrefixedSecondTexts("Time limit ");
        // A count above the first shown, and those past the kept ones, are made as they come.
        foreach (var s in new[] { 90, 0, 59, 3600, 5999, 6000, 6125, -5 })
        {
            Assert.Equal("Time limit " + TimeTool.SecondToString(s), texts.Get(s));
            Assert.Equal(texts.Get(s), texts.Get(s));
        }

        // The first request is made before measuring, so whatever it builds is left out of the
        // count. The count covers this thread only, so tests running beside this one do not
        // disturb it.
        texts.Get(3000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 3000; s >= 0; s--) texts.Get(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("Time limit 33:20", texts.Get(2000));
    }

    [Fact]
    public void A_countdown_under_100_minutes_makes_its_texts_at_its_start_and_the_ui_clock_shows_the_same()
    {
        TimeTool.SecondToString(4321);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var s = 4321; s >= 0; s--) TimeTool.SecondToString(s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        for (var s = 0; s < 6000; s++)
        {
            var text = TimeTool.SecondToString(s);
            // The same instance must come back, not merely an equal text, for each second below
            // 6000 (100 minutes).
            Assert.Same(text, TimeTool.SecondToString(s));
            Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"{s / 60:00}:{s % 60:00}"), text);
            if (s < 3600) Assert.Equal(text, ToolsForUI.SecondsToTimeFormat(s, false));
        }
    }

    /// <summary>
    /// Units the style leaves out are cut, not rounded: 40000 s is 11 h 6 min 40 s and shows as
    /// 11:06.
    /// </summary>
    [Theory]
    [InlineData(3725, TimeStringStyle.HourMinuteSecond, "01:02:05")]
    [InlineData(3725, TimeStringStyle.HourMinute, "01:02")]
    [InlineData(40000, TimeStringStyle.HourMinute, "11:06")]
    [InlineData(65, TimeStringStyle.MinuteSecond, "01:05")]
    [InlineData(65, (TimeStringStyle)7, "")]
    public void SecondToStringExpend_follows_its_style(int seconds, TimeStringStyle style, string expected)
        => Assert.Equal(expected, TimeTool.SecondToStringExpend(seconds, style));

    [Fact]
    public void MsecToStr_splits_hours_minutes_and_seconds()
    {
        Assert.Equal("00:01:05", TimeManager.MsecToStr(65000));
        Assert.Equal("01:00:00", TimeManager.MsecToStr(3600000));
    }

    [Fact]
    public void Date_stamps_and_the_system_time_count_local_seconds_from_1970()
    {
        var utc = new DateTime(2026, 3, 1, 12, 0, 30, DateTimeKind.Utc);
        // Fixes the clock, so the current time and date read below are known.
        SystemTime.UseSource(() => utc);
        var local = utc.ToLocalTime();

        var stamp = TimeTool.DateToTimeStamp(local);

        // Both sides count from the local wall clock, so the test holds in whatever time zone the
        // machine is set to.
        Assert.Equal(stamp, Time.GetSystemTime());
        Assert.Equal(local, TimeTool.TimeStampToDate(stamp));
        Assert.Equal(local.Year * 10000 + local.Month * 100 + local.Day, TimeTool.GetCurrentDateInt());
    }
}
