using Engine.Tweens;

/// <summary>
/// Zooming back out after a stage, to the lens size the player's zoom gives (not a fixed size, so the
/// next pinch does not jump), then looking around again.
/// </summary>
public sealed class MainWorldExitStageState : AbstractMainWorldState<MainWorldExitStageState>
{
    public SceneLogic_MainWorld? m_MainWorld;
    public Tween? tt;

    public override void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
        m_MainWorld = owner;
        owner.KillZoomTween();
        var camera = owner.CMMainCamera;
        if (camera == null)
        {
            owner.TryEnterState(EMainWorldState.E_Tourist, null);
            return;
        }
        owner.ZoomTween = tt = Tweening.To(() => camera.LensOrthographicSize, v => camera.LensOrthographicSize = v, owner.ZoomedLensSize, 2f)
            .SetEase(Ease.InExpo)
            .OnComplete(() =>
            {
                owner.ForgetZoomTween(tt);
                owner.TryEnterState(EMainWorldState.E_Tourist, null);
            });
    }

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
