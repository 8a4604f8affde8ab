/*
 * Entering first brings the item's separate exists state machine to where the save record left it,
 * then arms the countdown and runs the event's action. Update spends the countdown from the tick
 * deltas; the tick that uses it up moves the item's own machine to idle and calls StartFunctions.
 * OnExit zeroes the countdown, which makes later Update calls return at once.
 */
using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>A new item: restores its saved exists state, plays its arrival and after 0.3 s goes idle and starts its functions.</summary>
public class MapItemState_Borning : AbstractMapItemState<MapItemState_Borning>
{
    private const float k_BornTime = 0.3f;
    private float m_TimeCount;

    public MapItemState_Borning()
    {
        AddAction(EMainWorldMapItemStateEvent.E_Move, new MIStateAction_Move());
        AddAction(EMainWorldMapItemStateEvent.E_Borning, new MIStateAction_Borning());
    }

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        RestoreExistsState(item);
        m_TimeCount = k_BornTime;
        RunEventAction(item, e);
    }

    /// <summary>
    /// A record decides alone, even when it holds E_Non; the build check at the end is reached only
    /// by an item without one.
    /// </summary>
    private static void RestoreExistsState(Obj_MapItem item)
    {
        var machine = item.GetExistsStateMachine();
        if (machine == null || item.BaseData == null) return;
        var record = MainWorldMapItemManager.MapItemStore.GetMapItemData(item.BaseData.playerPrefsKey);
        if (record != null)
        {
            var saved = record.currentExistsState;
            if (saved == EMainWorldMapItemExistsState.E_Non) return;
            if (saved == EMainWorldMapItemExistsState.E_ProduceCD)
            {
                // An end time of 1000 at time 990 leaves 10, handed on as the event's data; from
                // 1000 on the item goes straight to E_PrepareForHavest.
                var remaining = record.operateEndTime - MainWorldMapItemManager.SystemTime();
                if (remaining <= 0)
                {
                    machine.TryEnterState(EMainWorldMapItemExistsState.E_PrepareForHavest, null);
                    item.SaveOperateTime(0, 0);
                    return;
                }
                var cd = MapItemExistsState_Event.Get();
                cd.data = (float)remaining;
                machine.TryEnterState(EMainWorldMapItemExistsState.E_ProduceCD, cd);
                cd.Release();
                return;
            }
            // Relies on the enum's order: a value outside this span is logged and the machine left
            // as it is.
            if (saved is < EMainWorldMapItemExistsState.E_Building or > EMainWorldMapItemExistsState.E_PrepareForBeAdd)
            {
                Engine.Log.Warning($"map item {item.BaseData.DataId}: saved exists state {(int)saved} is unknown and stays normal");
                return;
            }
            machine.TryEnterState(saved, null);
            return;
        }
        var build = item.GetMapItemFunction<MapItemFunction_Build>(EMapItemFunctionType.E_Build);
        if (item.TableMapItem is { BuildTime: > 0 } && build is { BuildingTime: > 0 } && item.BaseData.needBuild)
            machine.TryEnterState(EMainWorldMapItemExistsState.E_WaitingBuild, null);
    }

    public override bool UpdatesInTick => true;

    public override void Update(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? owner, float deltaTime)
    {
        if (m_TimeCount <= 0 || owner is not Obj_MapItem item) return;
        m_TimeCount -= deltaTime;
        // With ticks of 0.2 s the count runs 0.3, 0.1, -0.1, so the second tick gets past this
        // line.
        if (m_TimeCount > 0) return;
        item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Idle, null);
        item.StartFunctions();
    }

    protected override void OnExit(Obj_MapItem item) => m_TimeCount = 0;
}
