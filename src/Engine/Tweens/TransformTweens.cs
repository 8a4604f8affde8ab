using System.Numerics;

namespace Engine.Tweens;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    private static T On<T>(this T t, Transform target) where T : Tween => t.SetTarget(target);

    // Walks tween a step a cell: the position tweens capture nothing.
    public static ValueTweener<Vector3> TweenMove(this Transform t, Vector3 end, float duration)
        => Tweening.To(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration).On(t);

    /// <summary>
    /// As <see cref="TweenMove"/>, but the tween is taken from a pool and goes back to it once killed (at
    /// its end too), after the frame's tween pass: whoever keeps it must let go of it by then (its
    /// OnComplete or OnKill is the place), since a later call may hand out the same object. Walks take
    /// one such tween a step, so a step makes nothing new.
    /// </summary>
    public static ValueTweener<Vector3> TweenMoveRecycled(this Transform t, Vector3 end, float duration)
        => Tweening.Recycled(t, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, end, duration).On(t);

    public static ValueTweener<float> TweenMoveX(this Transform t, float end, float duration)
        => Tweening.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, end, duration).On(t);

    public static ValueTweener<float> TweenMoveY(this Transform t, float end, float duration)
        => Tweening.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, end, duration).On(t);

    public static ValueTweener<float> TweenMoveZ(this Transform t, float end, float duration)
        => Tweening.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, end, duration).On(t);

    public static ValueTweener<Vector3> TweenLocalMove(this Transform t, Vector3 end, float duration)
        => Tweening.To(t, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, end, duration).On(t);

    public static ValueTweener<float> TweenLocalMoveX(this Transform t, float end, float duration)
        => Tweening.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, end, duration).On(t);

    public static ValueTweener<float> TweenLocalMoveY(this Transform t, float end, float duration)
        => Tweening.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, end, duration).On(t);

    public static ValueTweener<float> TweenLocalMoveZ(this Transform t, float end, float duration)
        => Tweening.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, end, duration).On(t);

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static RotationTweener TweenRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => new(t, endEuler, duration, mode, local: false);

    public static RotationTweener TweenLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => new(t, endEuler, duration, mode, local: true);

    /// <summary>As <see cref="TweenLocalRotate"/>, from the pool of <see cref="TweenMoveRecycled"/> and under its terms.</summary>
    public static RotationTweener TweenLocalRotateRecycled(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => Tweening.RecycledRotation(t, endEuler, duration, mode, local: true);

    public static ValueTweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration)
        => Tweening.To(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration).On(t);

    /// <summary>As <see cref="TweenScale(Transform, Vector3, float)"/>, from the pool of <see cref="TweenMoveRecycled"/> and under its terms.</summary>
    public static ValueTweener<Vector3> TweenScaleRecycled(this Transform t, Vector3 end, float duration)
        => Tweening.Recycled(t, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, end, duration).On(t);

    /// <summary>
    /// The x and y of the local scale tweened together from the x they start at, the z set to 1 at every
    /// step, from the pool of <see cref="TweenMoveRecycled"/> and under its terms. The tween has no target,
    /// as one made of delegates over the transform has none: the calls by target leave it alone.
    /// </summary>
    public static ValueTweener<float> TweenScaleXYRecycled(this Transform t, float end, float duration)
        => Tweening.Recycled(t, static o => ((Transform)o).LocalScale.X, static (o, v) => ((Transform)o).LocalScale = new Vector3(v, v, 1), end, duration);

    public static ValueTweener<Vector3> TweenScale(this Transform t, float end, float duration)
        => t.TweenScale(new Vector3(end, end, end), duration);

    public static ValueTweener<float> TweenScaleX(this Transform t, float end, float duration)
        => Tweening.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, end, duration).On(t);

    public static ValueTweener<float> TweenScaleY(this Transform t, float end, float duration)
        => Tweening.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, end, duration).On(t);

    public static JumpTweener TweenJump(this Transform t, Vector3 end, float jumpPower, int jumps, float duration)
        => new(t, end, jumpPower, jumps, duration, local: false);

    public static JumpTweener TweenLocalJump(this Transform t, Vector3 end, float jumpPower, int jumps, float duration)
        => new(t, end, jumpPower, jumps, duration, local: true);

    public static ShakeTweener TweenShakePosition(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
        => t.TweenShakePosition(duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut);

    public static ShakeTweener TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
        => new(() => t.Position, v => t.Position = v, duration, strength, vibrato, randomness, snapping, fadeOut, t);

    public static ShakeTweener TweenShakeScale(this Transform t, float duration, float strength = 1, int vibrato = 10,
        float randomness = 90, bool fadeOut = true)
        => new(() => t.LocalScale, v => t.LocalScale = v, duration, new Vector3(strength, strength, strength), vibrato, randomness, false, fadeOut, t);
}
