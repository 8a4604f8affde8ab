using Engine;
using Engine.Tweens;

/// <summary>
/// Base of the stage zoom states: the lens tweens to a size with an accelerating ease, the world
/// keeps the tween as its zoom (so a new zoom or gesture can end it) and forgets it when it is over.
/// </summary>
public abstract class MainWorldZoomState<T> : AbstractMainWorldState<T> where T : MainWorldZoomState<T>, new()
{
    public SceneLogic_MainWorld? m_MainWorld;
    public Tween? tt;

    /// <summary>Starts the zoom of the world's camera; <paramref name="then"/> runs when it is over.</summary>
    protected void ZoomTo(SceneLogic_MainWorld owner, VirtualCamera camera, float lensSize, float seconds, Action? then = null)
        => owner.ZoomTween = tt = Tweening.To(() => camera.LensOrthographicSize, v => camera.LensOrthographicSize = v, lensSize, seconds)
            .SetEase(Ease.InExpo)
            .OnComplete(() =>
            {
                owner.ForgetZoomTween(tt);
                then?.Invoke();
            });

    public override bool Exit(SceneLogic_MainWorld owner)
    {
        m_MainWorld = null;
        return true;
    }

    protected override void DoCleanUpState()
    {
        m_MainWorld = null;
        tt = null;
    }
}
