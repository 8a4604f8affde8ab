/*
 * Holds the short life states, which mostly set the look of an item on entry and, where needed,
 * put it back on exit. Those with an action register it in their constructor and run it from
 * OnEnter when the item enters with a matching event. Dropping leads on to E_Idle by itself; the
 * others stay until something else changes the state. The empty classes give their enum values a
 * state to enter.
 */
using System.Numerics;
using Engine.Tweens;
using GameStruct.MyStateMachine;

// The life states whose behaviour is a line or two each.

public class MapItemState_Non : AbstractMapItemState<MapItemState_Non>
{
}

public class MapItemState_Locked : AbstractMapItemState<MapItemState_Locked>
{
    /// <summary>
    /// Hides the whole object, not just its picture; OnExit has to switch it on again or the item
    /// stays gone from the map.
    /// </summary>
    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e) => item.GameObject.SetActive(false);

    protected override void OnExit(Obj_MapItem item) => item.GameObject.SetActive(true);
}

public class MapItemState_Sleep : AbstractMapItemState<MapItemState_Sleep>
{
    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        item.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1);
        item.DimmedBySleep = true;
        item.IsShowBuildConditionPanel = false;
    }

    protected override void OnExit(Obj_MapItem item)
    {
        // Goes back to full size and not to a saved scale, so an item that had another scale
        // before it slept does not get it back.
        item.Transform.LocalScale = Vector3.One;
        item.DimmedBySleep = false;
        item.IsShowBuildConditionPanel = true;
    }
}

public class MapItemState_PickedUp : AbstractMapItemState<MapItemState_PickedUp>
{
    /// <summary>
    /// Lets a picked-up item be moved by an event without leaving for another state kind.
    /// </summary>
    public MapItemState_PickedUp() => AddAction(EMainWorldMapItemStateEvent.E_Move, new MIStateAction_Move());

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        item.SetPickUpSortingLayer();
        // There is no OnExit to undo this growth: dropping the item brings the scale back to 1.
        item.Transform.TweenScale(new Vector3(1.1f), 0.1f).SetEase(Ease.Linear).SetOutliveTarget();
        RunEventAction(item, e);
    }
}

public class MapItemState_PrepareForMerge : AbstractMapItemState<MapItemState_PrepareForMerge>
{
}

public class MapItemState_PrepareForBeMerged : AbstractMapItemState<MapItemState_PrepareForBeMerged>
{
    public MapItemState_PrepareForBeMerged() => AddAction(EMainWorldMapItemStateEvent.E_PrepareForBeMerged, new MIStateAction_PrepareForBeMerged());

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        // An entry with no event compares null with the kind, which is false, so the item just
        // waits in this state.
        if (e?.GetStateEventType() == EMainWorldMapItemStateEvent.E_PrepareForBeMerged) RunEventAction(item, e);
    }

    /// <summary>
    /// Ends a running action when the merge is called off or goes on, so that it does not act on an
    /// item in another state.
    /// </summary>
    protected override void OnExit(Obj_MapItem item) => StopAllAction(item);
}

public class MapItemState_BeMerging : AbstractMapItemState<MapItemState_BeMerging>
{
    public MapItemState_BeMerging() => AddAction(EMainWorldMapItemStateEvent.E_BeMerging, new MIStateAction_BeMerging());

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        // Events of another kind are ignored, and so is an entry without one.
        if (e?.GetStateEventType() == EMainWorldMapItemStateEvent.E_BeMerging) RunEventAction(item, e);
    }
}

public class MapItemState_Merging : AbstractMapItemState<MapItemState_Merging>
{
    public MapItemState_Merging() => AddAction(EMainWorldMapItemStateEvent.E_Merging, new MIStateAction_Merging());

    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        if (e?.GetStateEventType() == EMainWorldMapItemStateEvent.E_Merging) RunEventAction(item, e);
    }
}

public class MapItemState_MergingOver : AbstractMapItemState<MapItemState_MergingOver>
{
}

public class MapItemState_PrepareForAdd : AbstractMapItemState<MapItemState_PrepareForAdd>
{
}

public class MapItemState_PrepareForBeAdded : AbstractMapItemState<MapItemState_PrepareForBeAdded>
{
}

/// <summary>
/// Does not play a move: the base OnEnter is empty, so an E_Move event given here has no effect.
/// Moves run as an action of the borning, idle and picked-up states.
/// </summary>
public class MapItemState_Moving : AbstractMapItemState<MapItemState_Moving>
{
}

public class MapItemState_Dropping : AbstractMapItemState<MapItemState_Dropping>
{
    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        item.SetNormalSortingLayer();
        var t = item.Transform;
        // Squeezes the item from its picked-up size of 1.1 to 0.8 and lets it settle at 1, 0.1 s
        // each. Idle follows after 0.2 s, unless the item was destroyed meanwhile, which the check
        // in the callback covers.
        Tweening.Sequence()
            .Append(t.TweenScale(new Vector3(0.8f), 0.1f).SetEase(Ease.Linear))
            .Append(t.TweenScale(Vector3.One, 0.1f).SetEase(Ease.Linear))
            .SetTarget(t).SetOutliveTarget()
            .OnComplete(() => { if (item) item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Idle, null); });
    }
}

public class MapItemState_Dead : AbstractMapItemState<MapItemState_Dead>
{
    protected override void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? e)
    {
        // Hides the item first, so it is out of sight even when there is no manager to take it off
        // the tile map.
        item.GameObject.SetActive(false);
        GameManager.mainWorldMapItemManager?.RemoveMapItemFromTileMap(item, 0, true);
    }
}
