namespace Engine.Tweens;

/// <summary>A tween of one value from its start (read when the tween starts) to an end value.</summary>
public abstract class Tweener : Tween
{
    protected Tweener(float duration) : base(Tween.DefaultEase) => Duration = Math.Max(0, duration);

    private protected void Revive(float duration)
    {
        Revive(Tween.DefaultEase);
        Duration = Math.Max(0, duration);
        IsRelative = false;
    }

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
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    // Or the value of a target read and written by delegates that capture nothing: a tween made for
    // every step of a walk then builds no closure.
    private object? _target;
    private Func<object, T>? _targetGetter;
    private Action<object, T>? _targetSetter;
    private Func<T, T, float, T> _lerp;
    private Func<T, T, T> _add;
    private Func<T, T, T> _subtract;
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

    internal ValueTweener(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract) : base(duration)
    {
        _target = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _end = end;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    /// <summary>A pooled tween of a target's value made anew, as the constructor above makes one.</summary>
    internal void Revive(object target, Func<object, T> getter, Action<object, T> setter, T end, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
    {
        Revive(duration);
        _target = target;
        _targetGetter = getter;
        _targetSetter = setter;
        _end = end;
        _start = _change = default!;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    private Stack<ValueTweener<T>>? _pool;

    /// <summary>Makes the tween one that goes back to <paramref name="pool"/> once killed.</summary>
    internal void Adopt(Stack<ValueTweener<T>> pool)
    {
        _pool = pool;
        Recycled = true;
    }

    // The target is let go of while the tween waits.
    internal override void GoBackToPool()
    {
        _target = null;
        _targetGetter = null;
        _targetSetter = null;
        _pool!.Push(this);
    }

    public T StartValue => _start;
    public T EndValue => _end;

    private T Get() => _targetGetter != null ? _targetGetter(_target!) : _getter!();

    private void Set(T value)
    {
        if (_targetSetter != null) _targetSetter(_target!, value);
        else _setter!(value);
    }

    protected override void Startup()
    {
        _start = Get();
        if (IsRelative) _end = _add(_start, _end);
        _change = _subtract(_end, _start);
    }

    internal override void MakeFrom()
    {
        var current = Get();
        _start = IsRelative ? _add(current, _end) : _end;
        _end = current;
        _change = _subtract(_end, _start);
        MarkStarted();
        Set(_start);
    }

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        var from = _start;
        if (LoopType == LoopType.Incremental)
            for (int i = 0; i < loop; i++) from = _add(from, _change);
        Set(_lerp(from, _add(from, _change), Eased(fraction)));
    }
}
