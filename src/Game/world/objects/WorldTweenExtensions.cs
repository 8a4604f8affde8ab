/*
 * Builds WorldTween chains that scale or move a transform. The Do methods create a chain and play
 * it at once, while the Append methods add a step to a chain the caller plays. Each step reads its
 * starting value when it begins and skips its updates once the transform is gone.
 */
using System.Numerics;
using Engine;

/// <summary>The tweens world objects play on their transforms.</summary>
public static class WorldTweenExtensions
{
    public static WorldTween DoScale(this Transform t, Vector3 to, float duration)
    {
        var tween = WorldTween.Create();
        Vector3 from = default;
        // With no delay, Play begins the step before returning, so the start scale is read here
        // and now.
        return tween.Append(duration, p => { if (t) t.LocalScale = Vector3.Lerp(from, to, p); }, () => from = t ? t.LocalScale : to).Play();
    }

    public static WorldTween DoMove(this Transform t, Vector3 to, float duration, float delay = 0)
    {
        var tween = WorldTween.Create();
        Vector3 from = default;
        tween.Append(duration, p => { if (t) t.Position = Vector3.Lerp(from, to, p); }, () => from = t ? t.Position : to);
        // A positive delay postpones reading the start position too.
        return tween.SetDelay(delay).Play();
    }

    public static WorldTween DoLocalMove(this Transform t, Vector3 to, float duration)
    {
        var tween = WorldTween.Create();
        Vector3 from = default;
        return tween.Append(duration, p => { if (t) t.LocalPosition = Vector3.Lerp(from, to, p); }, () => from = t ? t.LocalPosition : to).Play();
    }

    /// <summary>A step of a chain that scales the transform from wherever it is when the step begins.</summary>
    public static WorldTween AppendScale(this WorldTween tween, Transform t, Vector3 to, float duration)
    {
        // Read again on each round of a looping chain: a lone scale step to 2 runs from 2 to 2 the
        // second time.
        Vector3 from = default;
        return tween.Append(duration, p => { if (t) t.LocalScale = Vector3.Lerp(from, to, p); }, () => from = t ? t.LocalScale : to);
    }

    public static WorldTween AppendLocalMove(this WorldTween tween, Transform t, Vector3 to, float duration)
    {
        Vector3 from = default;
        return tween.Append(duration, p => { if (t) t.LocalPosition = Vector3.Lerp(from, to, p); }, () => from = t ? t.LocalPosition : to);
    }
}
