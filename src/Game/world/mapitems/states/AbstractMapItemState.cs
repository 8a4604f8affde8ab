using GameStruct.MyStateMachine;

/// <summary>Base of the life states; each state enters, leaves and cleans up in its own way.</summary>
public abstract class AbstractMapItemState<T> : MyBaseState<T, EMainWorldMapItemState, EMainWorldMapItemStateEvent>, IMapItemStateUpdates
    where T : AbstractMapItemState<T>, new()
{
    /// <summary>Whether the update does anything: a state that gives <see cref="Update"/> work says so here too.</summary>
    public virtual bool UpdatesInTick => false;

    public override void Update(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? owner, float deltaTime)
    {
    }

    protected override void DoCleanUpState()
    {
    }

    public override void Enter(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner,
        IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? stateEvent)
    {
        if (owner is Obj_MapItem item) OnEnter(item, stateEvent);
    }

    public override bool Exit(IMyStateOwner<EMainWorldMapItemState, EMainWorldMapItemStateEvent> owner)
    {
        if (owner is Obj_MapItem item) OnExit(item);
        return true;
    }

    protected virtual void OnEnter(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? stateEvent)
    {
    }

    protected virtual void OnExit(Obj_MapItem item)
    {
    }

    /// <summary>Entering with an event that has an action here runs that action.</summary>
    protected void RunEventAction(Obj_MapItem item, IMyStateEvent<EMainWorldMapItemState, EMainWorldMapItemStateEvent>? stateEvent)
    {
        if (stateEvent != null) ProcessStateEvent(stateEvent, item);
    }
}

/// <summary>
/// A map item's state that tells whether its update does anything, so that an item whose states'
/// updates do nothing needs no tick for them.
/// </summary>
public interface IMapItemStateUpdates
{
    bool UpdatesInTick { get; }
}
