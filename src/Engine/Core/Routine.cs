using System.Collections;

namespace Engine;

/// <summary>Something a routine can wait for: it is polled once per frame until it is done.</summary>
public interface IYieldOperation
{
    bool IsDone { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>
/// Waits until the condition returns true. It is first polled on a later frame, so a condition
/// already true still costs one frame.
/// </summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// Waits as long as the condition returns true; Advance stores its negation, so Ready has a single
/// kind of condition to poll.
/// </summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A routine running on a behaviour: an iterator stepped once per frame after the updates.
/// Its first step runs inside <see cref="Behaviour.StartRoutine"/>. It stops when its host is
/// destroyed or deactivated, when it ends, or when stopped.
/// </summary>
public sealed class Routine : IYieldOperation
{
    /// <summary>
    /// The body lies at the bottom and nested iterators above it; only the top one is stepped.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    private int _waitFrame;
    /// <summary>
    /// Negative infinity means no wait, since every clock reading is past it.
    /// </summary>
    private double _waitUntilScaled = double.NegativeInfinity;
    private double _waitUntilReal = double.NegativeInfinity;
    private Func<bool>? _waitCondition;
    private IYieldOperation? _waitOperation;

    internal Routine(Behaviour host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Behaviour Host { get; }
    public bool IsDone { get; private set; }
    public bool IsRunning => !IsDone;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
        _waitCondition = null;
        _waitOperation = null;
    }

    /// <summary>
    /// Enabled is not consulted: a disabled behaviour on an active object keeps its routines
    /// running.
    /// </summary>
    internal bool HostAlive => !Host.IsDestroyed && Host.Owner != null && Host.Owner.ActiveInHierarchy;

    internal bool Ready
    {
        get
        {
            // A routine that yielded in frame 10 runs again in frame 11 at the earliest, even if
            // Step comes later in frame 10.
            if (Time.FrameCount <= _waitFrame) return false;
            if (Time.TimeSinceStartPrecise < _waitUntilScaled) return false;
            if (Time.RealtimeSinceStartupPrecise < _waitUntilReal) return false;
            if (_waitOperation != null && !_waitOperation.IsDone) return false;
            if (_waitCondition != null)
            {
                // The condition is caller code; if it throws, the routine is logged and ended
                // rather than failing again each frame.
                try { if (!_waitCondition()) return false; }
                catch (Exception e) { Log.Exception(e, $"routine wait condition on '{Host.Name}'"); Stop(); return false; }
            }
            return true;
        }
    }

    /// <summary>Runs the routine until its next wait.</summary>
    internal void Advance()
    {
        // The old wait is over and must not linger, as the next yield sets only its own field.
        _waitCondition = null;
        _waitOperation = null;
        _waitUntilScaled = double.NegativeInfinity;
        _waitUntilReal = double.NegativeInfinity;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {Host.GetType().Name} '{Host.Name}'");
                Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack, and the Pop
            // below would then throw.
            if (IsDone) return;
            if (!moved)
            {
                // The outer iterator resumes in this same frame when a nested one ends.
                _stack.Pop();
                continue;
            }
            _waitFrame = Time.FrameCount;
            switch (top.Current)
            {
                case null:
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // At time 12 a wait of 1.5 is due on the first frame at or after 13.5; zero or
                    // less means the next frame.
                    _waitUntilScaled = Time.TimeSinceStartPrecise + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    _waitUntilReal = Time.RealtimeSinceStartupPrecise + w.Seconds;
                    return;
                case WaitUntil w:
                    _waitCondition = w.Condition;
                    return;
                case WaitWhile w:
                    var cond = w.Condition;
                    _waitCondition = () => !cond();
                    return;
                // A Routine is such an operation itself, so one routine can wait for another, and
                // is released too when that one is stopped.
                case IYieldOperation op:
                    _waitOperation = op;
                    return;
                default:
                    return;
            }
        }
        if (_stack.Count == 0) IsDone = true;
    }
}

/// <summary>The set of running routines, stepped in the order they were started.</summary>
internal static class Routines
{
    internal sealed class State
    {
        public readonly List<Routine> Running = new();

        // The frame's copy of the running routines, kept between frames: a routine started while they
        // are stepped waits for the next frame, and one stopped meanwhile is skipped.
        public Routine[] Stepping = Array.Empty<Routine>();
        public bool InStep;
    }

    private static List<Routine> Running => EngineContext.Current.Routines.Running;

    internal static void Start(Routine r)
    {
        // Added before its first step, so a step that deactivates or destroys the host finds the
        // routine in the list and stops it.
        Running.Add(r);
        r.Advance();
    }

    internal static void Step()
    {
        var state = EngineContext.Current.Routines;
        var running = state.Running;
        if (running.Count == 0) return;
        // A step from inside a step (a routine pumping the frame) copies apart, so the outer one's copy stays whole.
        bool outer = !state.InStep;
        int count = running.Count;
        Routine[] snapshot;
        if (outer)
        {
            if (state.Stepping.Length < count) state.Stepping = new Routine[Math.Max(count, state.Stepping.Length * 2)];
            snapshot = state.Stepping;
            running.CopyTo(snapshot);
            state.InStep = true;
        }
        else snapshot = running.ToArray();
        try
        {
            for (int i = 0; i < count; i++)
            {
                var r = snapshot[i];
                if (r.IsDone) continue;
                if (!r.HostAlive) { r.Stop(); continue; }
                if (r.Ready) r.Advance();
            }
        }
        finally
        {
            if (outer)
            {
                Array.Clear(snapshot, 0, count);
                state.InStep = false;
            }
        }
        running.RemoveAll(r => r.IsDone);
    }

    internal static void StopAll(Behaviour host)
    {
        foreach (var r in Running)
            if (ReferenceEquals(r.Host, host)) r.Stop();
    }

    internal static void StopAllOn(GameObject go)
    {
        foreach (var r in Running)
            if (ReferenceEquals(r.Host.Owner, go)) r.Stop();
    }

    /// <summary>
    /// Stopped routines stay in the list until the next prune, so they are left out here.
    /// </summary>
    internal static int Count => Running.Count(r => !r.IsDone);

    /// <summary>Stops every routine of the current context.</summary>
    internal static void StopEverything()
    {
        foreach (var r in Running) r.Stop();
        Running.Clear();
    }
}
