namespace Engine.Tweens;

/// <summary>A tween of one value from its start (read when the tween starts) to an end value.</summary>
public abstract class Tweener : Tween
{
    protected Tweener(float duration) : base(Tween.DefaultEase) => Duration = Math.Max(0, duration);

    /// <summary>The end value is added to the start value.</summary>
    public bool IsRelative { get; internal set; }

    internal override bool LeavesTargetAlone => TargetDestroyed;

    /// <summary>Makes the tween run from the given value to the current one; the value is set at once.</summary>
    internal abstract void MakeFrom();

    protected float Eased(float fraction) => Easing.Evaluate(Ease, fraction);
}

/// <summary>Tweens a value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public sealed class ValueTweener<T> : Tweener
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly Func<T, T, T> _subtract;
    private T _start = default!;
    private T _end;
    private T _change = default!;

    internal ValueTweener(Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    protected override void Startup()
    {
        _start = _getter();
        if (IsRelative) _end = _add(_start, _end);
        _change = _subtract(_end, _start);
    }

    internal override void MakeFrom()
    {
        var current = _getter();
        _start = IsRelative ? _add(current, _end) : _end;
        _end = current;
        _change = _subtract(_end, _start);
        MarkStarted();
        _setter(_start);
    }

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        var from = _start;
        if (LoopType == LoopType.Incremental)
            for (int i = 0; i < loop; i++) from = _add(from, _change);
        _setter(_lerp(from, _add(from, _change), Eased(fraction)));
    }
}
