using Engine;
using Engine.Tweens;

// The world's own state machine: one current state, the one before it kept until the next change
// (then returned to its pool), gestures handed to the current state.
public partial class SceneLogic_MainWorld
{
    [NotCopied] private IMainWorldState? mCurMainWorldState;
    [NotCopied] private IMainWorldState? mPreMainWorldState;

    public EMainWorldState PreMainWorldState { get; private set; }
    public EMainWorldState CurentMainWorldState { get; private set; }
    public bool IsTouristState => CurentMainWorldState == EMainWorldState.E_Tourist;

    /// <summary>Raised after every change of state, with the scene logic.</summary>
    [NotCopied] public Action<SceneLogic_MainWorld>? OnMainWorldStateChange;

    /// <summary>The zoom tween of entering or leaving a stage; one at a time.</summary>
    [NotCopied] public Tween? ZoomTween;

    public bool TryEnterState(EMainWorldState state, IMainWorldStateEvent? stateEvent = null)
    {
        if (mCurMainWorldState != null && state is < EMainWorldState.E_Tourist or > EMainWorldState.E_ExitStage)
        {
            Log.Error("TryEnterState 没有实现的世界地图状态类型：" + state);
            return false;
        }
        ChangeMainWorldState(state, stateEvent);
        return true;
    }

    private void ChangeMainWorldState(EMainWorldState state, IMainWorldStateEvent? stateEvent)
    {
        mPreMainWorldState?.CleanUpState();
        mPreMainWorldState = mCurMainWorldState;
        var next = NewState(state);
        if (mPreMainWorldState != null && !mPreMainWorldState.Exit(this)) return;
        mCurMainWorldState = next;
        PreMainWorldState = CurentMainWorldState;
        CurentMainWorldState = state;
        next?.Enter(this, stateEvent);
        OnMainWorldStateChange?.Invoke(this);
    }

    private static IMainWorldState? NewState(EMainWorldState state) => state switch
    {
        EMainWorldState.E_Tourist => MainWorldTouristState.Get(),
        EMainWorldState.E_MapItemControl => MainWorldMapItemControlState.Get(),
        EMainWorldState.E_FloatItemControl => MainWorldFloatItemControlState.Get(),
        EMainWorldState.E_EnterStage => MainWorldEnterStageState.Get(),
        EMainWorldState.E_ExitStage => MainWorldExitStageState.Get(),
        _ => null,
    };

    /// <summary>Hands the event to the current state; false when no state is set.</summary>
    public bool ProcessStateEvent(IMainWorldStateEvent stateEvent)
        => mCurMainWorldState != null && mCurMainWorldState.ProcessStateEvent(stateEvent, this);

    private void UpdateMainWorldState(float seconds) => mCurMainWorldState?.Update(this, seconds);

    public void KillZoomTween()
    {
        var running = ZoomTween;
        ZoomTween = null;
        running?.Kill(true);
    }

    public void ForgetZoomTween(Tween? tween)
    {
        if (ReferenceEquals(ZoomTween, tween)) ZoomTween = null;
    }

    private void OnEnterStageEvent() => TryEnterState(EMainWorldState.E_EnterStage, null);
}
