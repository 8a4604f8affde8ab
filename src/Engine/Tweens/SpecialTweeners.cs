/*
 * Tweens that need more than one value blended from start to end: rotating a transform, moving it
 * along hops, and shaking a vector read and written through delegates. Constructors only store
 * settings; Startup reads the start state when the tween first leaves its delay, and Apply then
 * computes each step from that state and the loop fraction, so steps do not build on one another
 * and can be played backwards. Startup must therefore come before Apply. Rotations can also be
 * pooled, passing through Revive, Adopt and GoBackToPool.
 */
using System.Numerics;

namespace Engine.Tweens;

/// <summary>
/// The first two modes take the angles as an end rotation, the last two as an amount to turn.
/// </summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation.</summary>
    Fast,
    /// <summary>Euler angles interpolated as numbers, so turns beyond 360 degrees are kept.</summary>
    FastBeyond360,
    /// <summary>The angles are added to the start rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>The angles are added to the start rotation about the local axes.</summary>
    LocalAxisAdd,
}

/// <summary>Rotation of a transform (world or local) in one of the <see cref="RotateMode"/>s.</summary>
public sealed class RotationTweener : Tweener
{
    private Transform _transform;
    private bool _local;
    private RotateMode _mode;
    private Vector3 _endEuler;
    private Quaternion _startRotation;
    private Vector3 _startEuler;

    internal RotationTweener(Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool local) : base(duration)
    {
        _transform = transform;
        _endEuler = endEuler;
        _mode = mode;
        _local = local;
        Target = transform;
    }

    /// <summary>A pooled rotation made anew, as the constructor makes one.</summary>
    internal void Revive(Transform transform, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        // Comes first because reviving a tween clears its Target, which is set again below.
        Revive(duration);
        _transform = transform;
        _endEuler = endEuler;
        _mode = mode;
        _local = local;
        _startRotation = default;
        _startEuler = default;
        Target = transform;
    }

    private Stack<RotationTweener>? _pool;

    /// <summary>Makes the rotation one that goes back to <paramref name="pool"/> once killed.</summary>
    internal void Adopt(Stack<RotationTweener> pool)
    {
        _pool = pool;
        // Sequence.Insert clears this flag, so a reused rotation needs adopting again to return to
        // its pool by itself.
        Recycled = true;
    }

    // The transform is let go of while the tween waits.
    internal override void GoBackToPool()
    {
        _transform = null!;
        _pool!.Push(this);
    }

    /// <summary>
    /// Startup reads and Apply writes through this one property, so both stay in the same space,
    /// local or world.
    /// </summary>
    private Quaternion Current { get => _local ? _transform.LocalRotation : _transform.Rotation; set { if (_local) _transform.LocalRotation = value; else _transform.Rotation = value; } }

    protected override void Startup()
    {
        _startRotation = Current;
        _startEuler = _local ? _transform.LocalEulerAngles : _transform.EulerAngles;
        // Adds the start once only, since a restart does not run Startup again: from 30 degrees, a
        // relative 90 ends at 120. The add modes are relative already.
        if (IsRelative && _mode is RotateMode.Fast or RotateMode.FastBeyond360) _endEuler += _startEuler;
    }

    internal override void MakeFrom()
    {
        Log.Warning("rotation tweens do not run from a value; the tween plays forwards");
    }

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        float k = Eased(fraction);
        switch (_mode)
        {
            case RotateMode.Fast:
                // Slerp takes the shorter arc, so 350 to 10 degrees turns by 20 through 0.
                Current = Quaternion.Slerp(_startRotation, Transform.FromEuler(_endEuler), k);
                break;
            case RotateMode.FastBeyond360:
                // Blends the numbers before making a rotation: from 0 to 720, halfway is 360, a
                // full turn.
                Current = Transform.FromEuler(_startEuler + (_endEuler - _startEuler) * k);
                break;
            case RotateMode.WorldAxisAdd:
                // Concatenate applies its first argument first. Turning after the start rotation
                // goes about the outer axes; the swapped order below goes about the object's own.
                Current = Quaternion.Concatenate(_startRotation, Transform.FromEuler(_endEuler * k));
                break;
            case RotateMode.LocalAxisAdd:
                Current = Quaternion.Concatenate(Transform.FromEuler(_endEuler * k), _startRotation);
                break;
        }
    }
}

/// <summary>A jump: horizontal movement to the end point while the height bounces a number of times.</summary>
public sealed class JumpTweener : Tweener
{
    private readonly Transform _transform;
    private readonly bool _local;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _end;
    private Vector3 _start;

    internal JumpTweener(Transform transform, Vector3 end, float power, int jumps, float duration, bool local) : base(duration)
    {
        _transform = transform;
        _end = end;
        _power = power;
        // Zero or negative counts still give one hop.
        _jumps = Math.Max(1, jumps);
        _local = local;
        Target = transform;
    }

    protected override void Startup()
    {
        _start = _local ? _transform.LocalPosition : _transform.Position;
        if (IsRelative) _end += _start;
    }

    internal override void MakeFrom() => Log.Warning("jump tweens do not run from a value; the tween plays forwards");

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        float k = Eased(fraction);
        var p = Vector3.Lerp(_start, _end, k);
        // Hops follow the uneased fraction, so they take equal time whatever the ease does to the
        // travel. With 2 jumps, fraction 0.25 gives hop 0.5, and 4 * 0.5 * 0.5 = 1 lifts by the
        // full power.
        float hop = fraction * _jumps % 1f;
        if (fraction >= 1) hop = 0;
        p.Y += _power * 4 * hop * (1 - hop);
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}

/// <summary>A shake: random offsets around the start value, fading out and ending on the start value.</summary>
public sealed class ShakeTweener : Tweener
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomness;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private Vector3 _start;
    /// <summary>
    /// Offsets from the start value, filled by Startup; Apply needs at least two.
    /// </summary>
    private Vector3[] _points = Array.Empty<Vector3>();

    internal ShakeTweener(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato,
        float randomness, bool snapping, bool fadeOut, object target) : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = randomness;
        _snapping = snapping;
        _fadeOut = fadeOut;
        Target = target;
        Ease = Ease.Linear;
    }

    protected override void Startup()
    {
        _start = _getter();
        // Vibrato counts points per second: 10 over 0.5 seconds gives 5 segments and 6 points. The
        // minimums keep two segments even at zero duration.
        int n = Math.Max(2, (int)MathF.Ceiling(_vibrato * Math.Max(Duration, 0.01f)));
        _points = new Vector3[n + 1];
        float angle = RandomSource.Range(0, 360);
        for (int i = 0; i < n; i++)
        {
            float fade = _fadeOut ? 1 - (float)i / n : 1;
            // Half a turn plus a random deviation throws each point to roughly the opposite side
            // of the last.
            angle += 180 + RandomSource.Range(-_randomness, _randomness);
            float rad = angle * Mathf.Deg2Rad;
            var dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), RandomSource.Range(-1, 1));
            // The first and last offsets are zero, so the shake leaves from and returns to the
            // start value even without fading.
            _points[i] = i == 0 ? Vector3.Zero : dir * _strength * fade;
        }
        _points[n] = Vector3.Zero;
    }

    internal override void MakeFrom() => Log.Warning("shake tweens do not run from a value; the tween plays forwards");

    protected override void Apply(float fraction, int loop, bool forward, bool callbacks)
    {
        float k = Eased(fraction) * (_points.Length - 1);
        // Stops at the last segment so that i + 1 stays in the array when k reaches the end. With
        // 6 points, fraction 0.5 under a linear ease gives k 2.5, halfway between points 2 and 3.
        int i = Math.Min((int)k, _points.Length - 2);
        var offset = Vector3.Lerp(_points[i], _points[i + 1], k - i);
        var v = _start + offset;
        if (_snapping) v = new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
        // The end writes the exact start value, which snapping would otherwise have rounded.
        _setter(fraction >= 1 ? _start : v);
    }
}
