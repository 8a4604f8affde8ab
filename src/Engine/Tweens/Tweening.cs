using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// Makes tweens and sequences, runs them in the tweens' slot of each frame, and controls
/// them by target or id. Operations by target or id reach tweens that play on their own (not the
/// tweens inside a sequence).
/// </summary>
public static class Tweening
{
    /// <summary>The tweens of one engine context and the ease new tweeners take.</summary>
    internal sealed class State
    {
        public readonly List<Tween> Running = new();
        // The tweens of the pass under way: those running when it began, as a copy the pass may outlive.
        public readonly List<Tween> Ticking = new();
        public Ease DefaultEase = Ease.OutQuad;
        // Recycled position tweens: killed ones wait for the end of the tween pass, then are free to be taken.
        public readonly List<Tween> Released = new();
        public readonly Stack<ValueTweener<Vector3>> FreeMoves = new();
        public readonly Stack<ValueTweener<float>> FreeFloats = new();
        public readonly Stack<RotationTweener> FreeRotations = new();
        public readonly Stack<Sequence> FreeSequences = new();
    }

    private static List<Tween> Running => EngineContext.Current.Tweens.Running;

    internal static void Register(Tween t) => Running.Add(t);
    internal static void Unregister(Tween t) => Running.Remove(t);

    /// <summary>Number of tweens playing on their own or waiting (diagnostics and tests).</summary>
    public static int Count => Running.Count;

    internal static void Update()
    {
        var state = EngineContext.Current.Tweens;
        // A pass inside a pass (never in a frame) gets a copy of its own.
        var ticking = state.Ticking.Count == 0 ? state.Ticking : new List<Tween>();
        ticking.AddRange(state.Running);
        try
        {
            foreach (var t in ticking) t.Tick();
        }
        finally
        {
            ticking.Clear();
            if (ticking == state.Ticking) GiveBack(state);
        }
    }

    internal static void Release(Tween t) => EngineContext.Current.Tweens.Released.Add(t);

    private static void GiveBack(State state)
    {
        foreach (var t in state.Released)
        {
            // A tween killed and then put back to use cannot be (a pass never revives one), but a sequence may have taken it.
            if (t.IsActive || !t.Recycled) continue;
            t.GoBackToPool();
        }
        state.Released.Clear();
    }

    /// <summary>
    /// Has at least <paramref name="count"/> recycled move tweens waiting in their pool, so that as many moves
    /// playing at once make none. Each is made and killed as a move would be, and joins the pool as any killed
    /// one does, at the end of the next tween pass.
    /// </summary>
    public static void ReadyMoves(int count)
    {
        var state = EngineContext.Current.Tweens;
        var waiting = state.FreeMoves.Count;
        foreach (var t in state.Released)
            if (t is ValueTweener<Vector3> { IsActive: false, Recycled: true }) waiting++;
        for (var i = waiting; i < count; i++)
        {
            var t = new ValueTweener<Vector3>(state, static _ => default, static (_, _) => { }, default, 0, LerpVector3, AddVector3, SubtractVector3);
            t.Adopt(state.FreeMoves);
            t.Kill();
        }
    }

    /// <summary>A vector tween of a target's value that goes back to a pool once killed; see <see cref="TransformTweens.TweenMoveRecycled"/>.</summary>
    internal static ValueTweener<Vector3> Recycled(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
        => Recycled(EngineContext.Current.Tweens.FreeMoves, target, getter, setter, end, duration, LerpVector3, AddVector3, SubtractVector3);

    /// <summary>A number tween of a target's value from the pool of the vector ones, under their terms.</summary>
    internal static ValueTweener<float> Recycled(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration)
        => Recycled(EngineContext.Current.Tweens.FreeFloats, target, getter, setter, end, duration, LerpFloat, AddFloat, SubtractFloat);

    /// <summary>A rotation from the pool of the vector tweens, under their terms.</summary>
    internal static RotationTweener RecycledRotation(Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        var free = EngineContext.Current.Tweens.FreeRotations;
        RotationTweener t;
        if (free.Count > 0)
        {
            t = free.Pop();
            t.Revive(transform, endEuler, duration, mode, local);
        }
        else t = new(transform, endEuler, duration, mode, local);
        t.Adopt(free);
        return t;
    }

    private static ValueTweener<T> Recycled<T>(Stack<ValueTweener<T>> free, object target, Func<object, T> getter, Action<object, T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
    {
        ValueTweener<T> t;
        if (free.Count > 0)
        {
            t = free.Pop();
            t.Revive(target, getter, setter, end, duration, lerp, add, subtract);
        }
        else t = new(target, getter, setter, end, duration, lerp, add, subtract);
        t.Adopt(free);
        return t;
    }

    // The same steps as those of a number tween made by To.
    private static readonly Func<float, float, float, float> LerpFloat = (a, b, k) => a + (b - a) * k;
    private static readonly Func<float, float, float> AddFloat = (a, b) => a + b;
    private static readonly Func<float, float, float> SubtractFloat = (a, b) => a - b;

    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = (a, b, k) => a + (b - a) * k;
    private static readonly Func<Vector3, Vector3, Vector3> AddVector3 = (a, b) => a + b;
    private static readonly Func<Vector3, Vector3, Vector3> SubtractVector3 = (a, b) => a - b;

    public static Sequence Sequence() => new();

    /// <summary>
    /// As <see cref="Sequence()"/>, but taken from a pool and given back to it once killed (at its end too,
    /// unless its auto-kill is off), after the frame's tween pass, under the terms of
    /// <see cref="TransformTweens.TweenMoveRecycled"/>: whoever keeps it must let go of it by then (its
    /// OnKill is the place). The pooled tweens placed in it go back with it; so must whoever keeps them.
    /// </summary>
    public static Sequence RecycledSequence()
    {
        var free = EngineContext.Current.Tweens.FreeSequences;
        Sequence s;
        if (free.Count > 0)
        {
            s = free.Pop();
            s.Revive();
        }
        else s = new();
        s.Adopt(free);
        return s;
    }

    public static ValueTweener<float> To(Func<float> getter, Action<float> setter, float end, float duration)
        => new(getter, setter, end, duration, (a, b, k) => a + (b - a) * k, (a, b) => a + b, (a, b) => a - b);

    /// <summary>An integer tween: the value is rounded at every step.</summary>
    public static ValueTweener<int> To(Func<int> getter, Action<int> setter, int end, float duration)
        => new(getter, setter, end, duration, (a, b, k) => (int)MathF.Round(a + (b - a) * k, MidpointRounding.AwayFromZero), (a, b) => a + b, (a, b) => a - b);

    public static ValueTweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => new(getter, setter, end, duration, (a, b, k) => a + (b - a) * k, (a, b) => a + b, (a, b) => a - b);

    public static ValueTweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => new(getter, setter, end, duration, (a, b, k) => a + (b - a) * k, (a, b) => a + b, (a, b) => a - b);

    /// <summary>A vector tween of a target's value, read and written by delegates that capture nothing.</summary>
    internal static ValueTweener<Vector3> To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration)
        => new(target, getter, setter, end, duration, LerpVector3, AddVector3, SubtractVector3);

    public static ValueTweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => new(getter, setter, end, duration,
            (a, b, k) => new Color(a.R + (b.R - a.R) * k, a.G + (b.G - a.G) * k, a.B + (b.B - a.B) * k, a.A + (b.A - a.A) * k),
            (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A),
            (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A));

    /// <summary>A tween that only waits (useful for delayed callbacks).</summary>
    public static ValueTweener<float> Delay(float seconds)
    {
        float v = 0;
        return To(() => v, x => v = x, 1, seconds).SetEase(Ease.Linear);
    }

    private static List<Tween> Matching(Func<Tween, bool> match) => Running.Where(t => t.IsActive && match(t)).ToList();

    private static Func<Tween, bool> ByTarget(object target) => t => t.Target != null && Equals(t.Target, target);
    private static Func<Tween, bool> ById(object id) => t => t.Id != null && Equals(t.Id, id);

    public static IReadOnlyList<Tween> TweensOf(object target) => Matching(ByTarget(target));
    public static bool IsTweening(object target) => Running.Any(t => t.IsActive && t.IsPlaying && ByTarget(target)(t));

    public static int Kill(object target, bool complete = false) => ForEach(Matching(ByTarget(target)), t => t.Kill(complete));
    public static int KillById(object id, bool complete = false) => ForEach(Matching(ById(id)), t => t.Kill(complete));
    public static int Complete(object target, bool withCallbacks = true) => ForEach(Matching(ByTarget(target)), t => t.Complete(withCallbacks));
    public static int CompleteById(object id, bool withCallbacks = true) => ForEach(Matching(ById(id)), t => t.Complete(withCallbacks));
    public static int Pause(object target) => ForEach(Matching(ByTarget(target)), t => t.Pause());
    public static int PauseById(object id) => ForEach(Matching(ById(id)), t => t.Pause());
    public static int Play(object target) => ForEach(Matching(ByTarget(target)), t => t.Play());
    public static int PlayById(object id) => ForEach(Matching(ById(id)), t => t.Play());
    public static int PlayBackwards(object target) => ForEach(Matching(ByTarget(target)), t => t.PlayBackwards());
    public static int PlayForward(object target) => ForEach(Matching(ByTarget(target)), t => t.PlayForward());
    public static int Restart(object target, bool includeDelay = true) => ForEach(Matching(ByTarget(target)), t => t.Restart(includeDelay));
    public static int RestartById(object id, bool includeDelay = true) => ForEach(Matching(ById(id)), t => t.Restart(includeDelay));
    public static int Rewind(object target, bool includeDelay = true) => ForEach(Matching(ByTarget(target)), t => t.Rewind(includeDelay));

    public static int KillAll(bool complete = false) => ForEach(Running.ToList(), t => t.Kill(complete));

    private static int ForEach(List<Tween> tweens, Action<Tween> action)
    {
        foreach (var t in tweens) action(t);
        return tweens.Count;
    }
}
