/*
 * Rules on the life states of an item: which change from one to another may go ahead, and which
 * object does the work of a state. The item passes itself to its life machine as owner, and these
 * methods answer in that role. A change is judged by the item's own condition first and by a table
 * of allowed successors second. Handing out the machine also wakes the item for the world's tick.
 */
using Engine;
using GameStruct.MyStateMachine;

// The life machine's questions: which change is allowed, and which state object serves a state.
public partial class Obj_MapItem
{
    public bool CheckStateChangeable(EMainWorldMapItemState curState, EMainWorldMapItemState newState)
    {
        // Runs before the table because several states below allow any successor. A locked item
        // asked to go to E_PickedUp would pass the switch, but IsCanBePickup refuses it here. That
        // test reads the live CurrentState and the control config, not curState.
        if (newState == EMainWorldMapItemState.E_PickedUp && !IsCanBePickup()) return false;
        switch (curState)
        {
            case EMainWorldMapItemState.E_Non or EMainWorldMapItemState.E_Locked or EMainWorldMapItemState.E_Sleep
                or EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Dropping or EMainWorldMapItemState.E_Dead:
                return true;
            // A birth cannot be cut short by a pickup, merge or death, even where the pickup test
            // above passes.
            case EMainWorldMapItemState.E_Borning:
                return newState is EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Locked or EMainWorldMapItemState.E_Sleep;
            // Only a second pickup is refused: E_Moving to E_Idle passes, E_Moving to E_PickedUp
            // does not.
            case EMainWorldMapItemState.E_PickedUp or EMainWorldMapItemState.E_Moving:
                return newState != EMainWorldMapItemState.E_PickedUp;
            // A preparation either falls back to E_Idle or goes forward on its own side, so
            // E_PrepareForMerge cannot lead to E_BeMerging.
            case EMainWorldMapItemState.E_PrepareForMerge:
                return newState is EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Merging;
            case EMainWorldMapItemState.E_PrepareForBeMerged:
                return newState is EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_BeMerging;
            // Once the merge itself runs there is no way back to E_Idle.
            case EMainWorldMapItemState.E_Merging or EMainWorldMapItemState.E_BeMerging:
                return newState == EMainWorldMapItemState.E_MergingOver;
            case EMainWorldMapItemState.E_PrepareForAdd:
                return newState is EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_Adding;
            case EMainWorldMapItemState.E_PrepareForBeAdded:
                return newState is EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_BeAdding;
            case EMainWorldMapItemState.E_Adding or EMainWorldMapItemState.E_BeAdding:
                return newState is EMainWorldMapItemState.E_AddingOver or EMainWorldMapItemState.E_Dead;
            default:
                Log.Error("没有定义的地图物品状态类型：" + curState);
                return false;
        }
    }

    /// <summary>
    /// Returns null, after logging, for a state without a case, so callers must be ready for no
    /// instance.
    /// </summary>
    public IMyState<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? GetStateInstance(EMainWorldMapItemState state)
    {
        switch (state)
        {
            case EMainWorldMapItemState.E_Non: return MapItemState_Non.Get();
            case EMainWorldMapItemState.E_Locked: return MapItemState_Locked.Get();
            case EMainWorldMapItemState.E_Sleep: return MapItemState_Sleep.Get();
            case EMainWorldMapItemState.E_Borning: return MapItemState_Borning.Get();
            case EMainWorldMapItemState.E_Idle: return MapItemState_Idle.Get();
            case EMainWorldMapItemState.E_PickedUp: return MapItemState_PickedUp.Get();
            case EMainWorldMapItemState.E_PrepareForMerge: return MapItemState_PrepareForMerge.Get();
            case EMainWorldMapItemState.E_PrepareForBeMerged: return MapItemState_PrepareForBeMerged.Get();
            case EMainWorldMapItemState.E_Merging: return MapItemState_Merging.Get();
            case EMainWorldMapItemState.E_BeMerging: return MapItemState_BeMerging.Get();
            case EMainWorldMapItemState.E_MergingOver: return MapItemState_MergingOver.Get();
            case EMainWorldMapItemState.E_PrepareForAdd: return MapItemState_PrepareForAdd.Get();
            case EMainWorldMapItemState.E_PrepareForBeAdded: return MapItemState_PrepareForBeAdded.Get();
            case EMainWorldMapItemState.E_Adding: return MapItemState_Adding.Get();
            case EMainWorldMapItemState.E_Moving: return MapItemState_Moving.Get();
            case EMainWorldMapItemState.E_Dropping: return MapItemState_Dropping.Get();
            case EMainWorldMapItemState.E_Dead: return MapItemState_Dead.Get();
            default:
                Log.Error("无法获取状态实例。没有定义的地图物品状态：" + state);
                return null;
        }
    }

    public MyStateMachine<EMainWorldMapItemState, EMainWorldMapItemStateEvent> GetStateMachine()
    {
        // The caller may be about to start work, so the item joins the ticking list first; reading
        // CurrentState does not do this. Init must have made the machine, or the result is null
        // despite its type.
        WantTick();
        return m_StateMachine!;
    }
}
