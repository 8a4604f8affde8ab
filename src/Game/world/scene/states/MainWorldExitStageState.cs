/// <summary>
/// Zooming back out after a stage, to the lens size the player's zoom gives (not a fixed size, so the
/// next pinch does not jump), then looking around again.
/// </summary>
public sealed class MainWorldExitStageState : MainWorldZoomState<MainWorldExitStageState>
{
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
        ZoomTo(owner, camera, owner.ZoomedLensSize, 2f, () => owner.TryEnterState(EMainWorldState.E_Tourist, null));
    }
}
