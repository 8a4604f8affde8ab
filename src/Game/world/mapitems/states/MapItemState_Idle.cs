/*
 * Starts an item's resting effect, chosen by its data ID, and stops it when the item leaves rest.
 * If a build is waiting or running on entry, the state subscribes to the exists machine and
 * OnExistsChanged starts the effect once the build is over. OnExit stops the effect and ends the
 * subscription, whichever of the two was reached.
 */
using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>An item at rest: plays its idle effect, waiting first for a build to be over.</summary>
public class MapItemState_Idle : AbstractMapItemState<MapItemState_Idle>
{
    // One list starts and stops the breathing, so that no item breathes on after it leaves rest.
    private static readonly int[] BreathingIds = [4, 13, 20, 30, 35, 40];
    /// <summary>
    /// Read by both start and stop, like the list above. Breathing is checked first, so an ID in
    /// both lists would only breathe.
    /// </summary>
    private static readonly int[] LightingIds = [19, 43, 46, 48];

    private Obj_MapItem? m_Owner;
    private bool m_Listening;

    public MapItemState_Idle() => AddAction(EMainWorldMapItemStateEvent.E_Move, new MIStateAction_Move());

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        m_Owner = item;
        item.StopTrailEffect();
        var exists = item.GetExistsStateMachine();
        // An item without an exists machine counts as normal and gets its effect at once.
        var state = exists?.CurentState ?? EMainWorldMapItemExistsState.E_Normal;
        if (state is EMainWorldMapItemExistsState.E_WaitingBuild or EMainWorldMapItemExistsState.E_Building)
        {
            // The machine cannot be null here: without one the state would be E_Normal.
            exists!.OnStateChange += OnExistsChanged;
            m_Listening = true;
        }
        else
            StartIdleEffect(item);
        RunEventAction(item, e);
    }

    private void OnExistsChanged(IMyStateOwner<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent> owner)
    {
        var item = m_Owner;
        if (item == null) return;
        var state = item.GetExistsStateMachine()?.CurentState;
        // Going from E_WaitingBuild to E_Building is not the end of the build, so the subscription
        // stays.
        if (state is EMainWorldMapItemExistsState.E_WaitingBuild or EMainWorldMapItemExistsState.E_Building) return;
        // Unsubscribing first keeps later changes, such as a cooldown, from starting the effect
        // again.
        StopListening(item);
        StartIdleEffect(item);
    }

    private void StopListening(Obj_MapItem item)
    {
        if (!m_Listening) return;
        var exists = item.GetExistsStateMachine();
        if (exists != null) exists.OnStateChange -= OnExistsChanged;
        m_Listening = false;
    }

    private static void StartIdleEffect(Obj_MapItem item)
    {
        var id = item.BaseData?.DataId ?? 0;
        if (Array.IndexOf(BreathingIds, id) >= 0) item.PlayBreathe();
        else if (Array.IndexOf(LightingIds, id) >= 0) item.PlayLightingEffect();
    }

    protected override void OnExit(Obj_MapItem item)
    {
        // Runs even if the item left during a build and the effect was not started yet.
        var id = item.BaseData?.DataId ?? 0;
        if (Array.IndexOf(BreathingIds, id) >= 0) item.StopBreathe();
        else if (Array.IndexOf(LightingIds, id) >= 0) item.StopPlayLightingEffect();
        StopListening(item);
    }

    protected override void DoCleanUpState() => m_Owner = null;
}
