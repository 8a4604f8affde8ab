/*
 * Carries the data that goes with a change of a map item's life state, one class per kind of
 * event. Each class pairs a fixed event type with the fields for that kind, and its CleanUp
 * readies the instance for another use. Because the sender releases an event right after handing
 * it over, a receiver copies what it needs while handling it and keeps no reference to the event.
 */
using System.Numerics;
using Engine;
using GameStruct.MyStateMachine;

/// <summary>Base of the pooled life state events: the sender fills one, hands it over and releases it right after.</summary>
public abstract class MIStateEventBase<T> : ReferenceObject<T>, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>
    where T : MIStateEventBase<T>, new()
{
    /// <summary>
    /// Each subclass returns one constant, so the value also tells which class, and so which
    /// fields, the event has.
    /// </summary>
    public abstract EMainWorldMapItemStateEvent GetStateEventType();
}

public class MIStateEvent_Move : MIStateEventBase<MIStateEvent_Move>
{
    public Vector3Int TargetCellP;
    public Vector3 StartWorldP;
    public Vector3 TargetWorldP;
    public float Duration = 0.3f;
    public float Delay = 0.05f;
    public Action? MoveStartCallback;
    public Action? MoveCompleteCallback;
    /// <summary>A new item's fly-in from where it was won: it shows once the move ends (see <see cref="Obj_MapItem.BeginFlyIn"/>), with no callback made for it.</summary>
    public bool FliesIn;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_Move;

    /// <summary>
    /// The target cell and both world positions keep their last values here, so a sender sets all
    /// three for every move.
    /// </summary>
    public override void CleanUp()
    {
        // Field initialisers run only at construction, so a reused event gets its defaults from
        // here: a default changed above must change here too.
        Duration = 0.3f;
        Delay = 0.05f;
        MoveStartCallback = null;
        MoveCompleteCallback = null;
        FliesIn = false;
    }
}

public class MIStateEvent_PrepareForBeBerged : MIStateEventBase<MIStateEvent_PrepareForBeBerged>
{
    public Vector3Int TargetCellP;
    public Vector3 TargetCellWorldP;
    public EMainWorldMapItemState CurMapItemStateType;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_PrepareForBeMerged;

    public override void CleanUp()
    {
        TargetCellP = default;
        TargetCellWorldP = default;
        CurMapItemStateType = EMainWorldMapItemState.E_Non;
    }
}

public class MIStateEvent_BeMerging : MIStateEventBase<MIStateEvent_BeMerging>
{
    public Vector3 TargetWorldP;
    public Action<Obj_MapItem>? CompleteCallback;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_BeMerging;

    /// <summary>
    /// Dropping the callback keeps an idle event from holding on to whatever the delegate captured;
    /// TargetWorldP stays as it was, so each sender sets it.
    /// </summary>
    public override void CleanUp() => CompleteCallback = null;
}

public class MIStateEvent_Merging : MIStateEventBase<MIStateEvent_Merging>
{
    public Action<Obj_MapItem>? CompleteCallback;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_Merging;

    public override void CleanUp() => CompleteCallback = null;
}

public class MIStateEvent_Borning : MIStateEventBase<MIStateEvent_Borning>
{
    public float Delay = 0.2f;
    public float StartScale = 0.5f;
    public float ExpandDuration = 0.3f;
    public float EndScale = 1.2f;
    public float RestoreDuration = 0.4f;
    public bool IsForceBuildOver;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_Borning;

    /// <summary>
    /// Repeats the initial values above, so a sender that changes one timing or scale, or forces
    /// the build over, doesn't affect the next birth.
    /// </summary>
    public override void CleanUp()
    {
        Delay = 0.2f;
        StartScale = 0.5f;
        ExpandDuration = 0.3f;
        EndScale = 1.2f;
        RestoreDuration = 0.4f;
        IsForceBuildOver = false;
    }
}

public class MIStateEvent_Adding : MIStateEventBase<MIStateEvent_Adding>
{
    public Vector3 TargetPosition;

    public override EMainWorldMapItemStateEvent GetStateEventType() => EMainWorldMapItemStateEvent.E_Adding;

    public override void CleanUp() => TargetPosition = default;
}
