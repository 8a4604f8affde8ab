using Engine;
using GameTable;

/// <summary>
/// Zooming into a stage: the lens closes in to 2 over a second, and on the first frame it is below
/// 2.2 the canteen scene is loaded over the world, once. Gestures are ignored meanwhile.
/// </summary>
public sealed class MainWorldEnterStageState : MainWorldZoomState<MainWorldEnterStageState>
{
    public const float TargetLensSize = 2f;
    public const float LoadBelowLensSize = 2.2f;

    public bool m_IsStart;

    public override void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
        m_IsStart = true;
        m_MainWorld = owner;
        owner.KillZoomTween();
        var camera = owner.CMMainCamera;
        if (camera == null) return;
        ZoomTo(owner, camera, TargetLensSize, 1f);
    }

    public override void Update(SceneLogic_MainWorld owner, float seconds)
    {
        if (!m_IsStart) return;
        var camera = owner.CMMainCamera;
        if (camera != null && camera.LensOrthographicSize >= LoadBelowLensSize) return;
        m_IsStart = false;
        var canteenId = GameServer.ServerMission.Instance.StageRun?.currentCanteenId ?? 0;
        var canteen = TableManager.GetMapCanteenByID(canteenId);
        if (canteen == null)
        {
            // Without the canteen there is no stage to show: zoom back out rather than leave the world frozen.
            Log.Error("EnterStage: no canteen row " + canteenId);
            owner.TryEnterState(EMainWorldState.E_ExitStage, null);
            return;
        }
        GameManager.SceneModule?.LoadScene(canteen.SceneId, LoadShowType.Animation, LoadSceneMode.Additive);
    }

    protected override void DoCleanUpState()
    {
        base.DoCleanUpState();
        m_IsStart = false;
    }
}
