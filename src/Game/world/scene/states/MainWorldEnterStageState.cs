using Engine;
using Engine.Tweens;
using GameTable;

/// <summary>
/// Zooming into a stage: the lens closes in to 2 over a second, and on the first frame it is below
/// 2.2 the canteen scene is loaded over the world, once. Gestures are ignored meanwhile.
/// </summary>
public sealed class MainWorldEnterStageState : AbstractMainWorldState<MainWorldEnterStageState>
{
    public const float TargetLensSize = 2f;
    public const float LoadBelowLensSize = 2.2f;

    public bool m_IsStart;
    public SceneLogic_MainWorld? m_MainWorld;
    public Tween? tt;

    public override void Enter(SceneLogic_MainWorld owner, IMainWorldStateEvent? stateEvent)
    {
        m_IsStart = true;
        m_MainWorld = owner;
        owner.KillZoomTween();
        var camera = owner.CMMainCamera;
        if (camera == null) return;
        owner.ZoomTween = tt = Tweening.To(() => camera.LensOrthographicSize, v => camera.LensOrthographicSize = v, TargetLensSize, 1f)
            .SetEase(Ease.InExpo)
            .OnComplete(() => owner.ForgetZoomTween(tt));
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

    public override bool Exit(SceneLogic_MainWorld owner)
    {
        m_MainWorld = null;
        return true;
    }

    protected override void DoCleanUpState()
    {
        m_MainWorld = null;
        tt = null;
        m_IsStart = false;
    }
}
