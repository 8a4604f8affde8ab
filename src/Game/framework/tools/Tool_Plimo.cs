/*
 * Starts single tweens on transforms and images and returns them, so that the caller can go on
 * configuring them. Each tween passes through Setup, which adds the loops, the callback and the
 * delay in one place. A start value, where a method takes one, is written before the tween is made
 * and therefore shows during the delay as well. The rotations and the shake take none and begin
 * from the transform's current state.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>Tween shortcuts: each sets its start value at once, then starts one tween with incremental loops.</summary>
public static class Tool_Plimo
{
    public static void DoKill(Transform tran) => Tweening.Kill(tran);

    /// <summary>
    /// A loopTime of 0 becomes 1, while a negative one is passed on: -1 loops for ever, so cb is
    /// then never reached. A delay of zero or less is ignored.
    /// </summary>
    private static T Setup<T>(T tween, Action? cb, float delayTime, int loopTime) where T : Tween
    {
        tween.SetLoops(loopTime == 0 ? 1 : loopTime, LoopType.Incremental);
        if (cb != null) tween.OnComplete(cb);
        if (delayTime > 0) tween.SetDelay(delayTime);
        return tween;
    }

    /// <summary>
    /// Unlike the other methods, this one turns any loopTime below 2 into 1, so -1 plays once here
    /// instead of for ever.
    /// </summary>
    public static Tween DoMove(Transform tran, Vector3 startPos, Vector3 endPos, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        tran.LocalPosition = startPos;
        return Setup(tran.TweenMove(endPos, duration), cb, delayTime, loopTime < 2 ? 1 : loopTime);
    }

    public static Tween DoLocalMove(Transform tran, Vector3 startPos, Vector3 endPos, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        tran.LocalPosition = startPos;
        return Setup(tran.TweenLocalMove(endPos, duration), cb, delayTime, loopTime);
    }

    /// <summary>
    /// startPos sets all three axes but only x is tweened, so y and z stay at their start values.
    /// </summary>
    public static Tween DoLocalMoveX(Transform tran, Vector3 startPos, float endX, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        tran.LocalPosition = startPos;
        return Setup(tran.TweenLocalMoveX(endX, duration), cb, delayTime, loopTime);
    }

    public static Tween DoLocalMoveY(Transform tran, Vector3 startPos, float endY, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        tran.LocalPosition = startPos;
        return Setup(tran.TweenLocalMoveY(endY, duration), cb, delayTime, loopTime);
    }

    public static Tween DoLocalRot(Transform tran, Vector3 endRot, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
        => Setup(tran.TweenLocalRotate(endRot, duration, RotateMode.FastBeyond360).SetEase(Ease.Linear), cb, delayTime, loopTime);

    /// <summary>
    /// With WorldAxisAdd, endRot is an amount to turn by and not a rotation to reach: (0, 90, 0)
    /// adds a quarter turn about the world's y axis.
    /// </summary>
    public static Tween DoRot(Transform tran, Vector3 endRot, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
        => Setup(tran.TweenRotate(endRot, duration, RotateMode.WorldAxisAdd).SetEase(Ease.Linear), cb, delayTime, loopTime);

    /// <summary>
    /// The tween call takes the duration before the strength, the reverse of this method's own
    /// parameters.
    /// </summary>
    public static Tween DoShakePosition(Transform tran, float strength, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
        => Setup(tran.TweenShakePosition(duration, strength, 10, 90, false, true).SetEase(Ease.Linear), cb, delayTime, loopTime);

    public static Tween DoScale(Transform tran, Vector3 startScale, Vector3 endScale, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        tran.LocalScale = startScale;
        return Setup(tran.TweenScale(endScale, duration), cb, delayTime, loopTime);
    }

    public static Tween DoColor(Image img, Color startValeu, Color endValue, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        img.Color = startValeu;
        return Setup(img.TweenColor(endValue, duration), cb, delayTime, loopTime);
    }

    public static Tween DoFillAmount(Image img, float startValeu, float endValue, float duration, Action? cb = null, float delayTime = 0, int loopTime = 1)
    {
        img.FillAmount = startValeu;
        return Setup(img.TweenFillAmount(endValue, duration), cb, delayTime, loopTime);
    }
}
