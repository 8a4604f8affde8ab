/*
 * Checks how routines started on a behaviour advance, wait and end, by driving a headless engine
 * frame by frame. Each test adds a component to a new object, starts iterators on it and moves the
 * host on by frames or seconds. The iterators write to a list as they resume, so its entries and
 * their order show which waits have ended. Starting a routine already runs it to its first yield,
 * so entries can appear before any step.
 */
using System.Collections;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one starts its own host
    /// and disposes it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();
    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour { }

    /// <summary>
    /// Logs "0" before the first wait and the next number after each wait ends, so n waits run to
    /// the end leave n + 1 entries.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add((i + 1).ToString());
        }
    }

    // The routines of a frame are those running as it began, whatever they start or stop while stepped,
    // and the next frame's step sees the set as it is then, fewer or more.
    [Fact]
    public void AStepTakesTheRoutinesRunningAsItBeganWhateverTheyStartOrStop()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        // Declared ahead of First, which captures it. First reads it only after its first yield,
        // and by the first step it has been assigned.
        Routine? second = null;
        IEnumerator First()
        {
            for (int i = 0; ; i++)
            {
                yield return null;
                log.Add("first " + i);
                if (i == 0)
                {
                    second!.Stop();
                    // Starting "late" runs it only to its first yield, which comes before its log
                    // line, so it adds nothing in this frame.
                    h.StartRoutine(Named("late", 2));
                }
            }
        }
        IEnumerator Named(string name, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                yield return null;
                log.Add(name + " " + i);
            }
        }
        var first = h.StartRoutine(First());
        second = h.StartRoutine(Named("second", 5));
        h.StartRoutine(Named("third", 1));
        _host.Step();
        // The second was stopped by the first before its turn; the late one waits for the next frame.
        Assert.Equal(new[] { "first 0", "third 0" }, log);
        log.Clear();
        _host.Step();
        Assert.Equal(new[] { "first 1", "late 0" }, log);
        log.Clear();
        first.Stop();
        _host.Step();
        // The first of these two steps logs "late 1" and ends that routine; the second shows that
        // nothing more follows.
        _host.Step();
        Assert.Equal(new[] { "late 1" }, log);
        Assert.True(first.IsDone && second.IsDone);
    }

    [Fact]
    public void FirstStepRunsInsideStartAndNullWaitsOneFrame()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "0" }, log);
        _host.Step();
        Assert.Equal(new[] { "0", "1" }, log);
        _host.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void WaitForSecondsFollowsScaledGameTime()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Steps(log, new WaitForSeconds(1f)));
        Time.TimeScale = 0.5f;
        // At half speed 1.5 seconds give 0.75 of game time, short of the 1 second wait; the next
        // 0.6 add 0.3 and pass it.
        _host.StepSeconds(1.5f);
        Assert.Single(log);
        _host.StepSeconds(0.6f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void RealtimeWaitIgnoresTimeScale()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        _host.StepSeconds(0.55f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void NestedRoutinesAndConditionsAndOperations()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        bool flag = false;
        var op = new FakeOp();
        IEnumerator Outer()
        {
            // The explicit array gives one null wait. A bare null would be taken as the params
            // array itself, and reading its Length would throw.
            yield return Steps(log, new object?[] { null });
            log.Add("after-nested");
            yield return new WaitUntil(() => flag);
            log.Add("after-flag");
            yield return op;
            log.Add("after-op");
        }
        var r = h.StartRoutine(Outer());
        Assert.Equal(new[] { "0" }, log);
        _host.StepFrames(3);
        Assert.Equal(new[] { "0", "1", "after-nested" }, log);
        flag = true;
        _host.Step();
        Assert.Equal("after-flag", log[^1]);
        // The operation is still unfinished, so these frames must leave the routine waiting.
        _host.StepFrames(2);
        Assert.False(r.IsDone);
        op.IsDone = true;
        _host.Step();
        Assert.Equal("after-op", log[^1]);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Lets the test choose the frame in which the operation finishes.
    /// </summary>
    private sealed class FakeOp : IYieldOperation { public bool IsDone { get; set; } }

    [Fact]
    public void RoutineWaitsForAnotherRoutine()
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        var inner = h.StartRoutine(Steps(log, new WaitForSeconds(0.1f)));
        IEnumerator Waiter() { yield return inner; log.Add("done"); }
        h.StartRoutine(Waiter());
        _host.StepSeconds(0.2f);
        Assert.Equal(new[] { "0", "1", "done" }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    public void RoutineStopsWithItsHost(string how)
    {
        var h = new GameObject().AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Steps(log, null, null, null));
        switch (how)
        {
            case "destroy": EngineObject.DestroyImmediate(h.GameObject); break;
            case "deactivate": h.GameObject.SetActive(false); break;
            default: h.StopAllRoutines(); break;
        }
        // Four frames are more than the three waits need, so a routine that was still running
        // would have logged more than "0".
        _host.StepFrames(4);
        Assert.Equal(new[] { "0" }, log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void ExceptionInARoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var h = new GameObject().AddComponent<Host>();
        // The yield comes first so that the exception is thrown during a step, not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var log = new List<string>();
        using var capture = Log.Capture();
        var bad = h.StartRoutine(Bad());
        var good = h.StartRoutine(Steps(log, null, null));
        _host.StepFrames(3);
        Assert.True(bad.IsDone);
        // Two waits make three entries, so the good routine ran to its end despite the other's
        // exception.
        Assert.Equal(3, log.Count);
        Assert.Contains(capture.Errors, e => e.Contains("bad step"));
    }
}
