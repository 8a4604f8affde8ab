using GameDefine;
using GameStruct.MyStateMachine;

public enum EMainWorldMapItemExistsStateEvent
{
    E_Non = 0,
    E_Normal = 1,
}

/// <summary>The pooled event of the exists machine; its payload is a boxed cool-down length when entering a cool-down.</summary>
public class MapItemExistsState_Event : ReferenceObject<MapItemExistsState_Event>, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>
{
    /// <summary>
    /// MapItemExistsState_ProductCD accepts only a boxed float here: 30f is a length, while a boxed
    /// int 30 counts as 0 and ends the cool-down at once.
    /// </summary>
    public object? data;

    public EMainWorldMapItemExistsStateEvent GetStateEventType() => EMainWorldMapItemExistsStateEvent.E_Normal;

    public override void CleanUp() => data = null;
}

public interface IMapItemExistsState
{
    bool CheckFunctionEnableByExistsState(EMapItemFunctionType functionType);
}

/// <summary>Base of the exists states: what the item may do in it, and what entering and leaving it show.</summary>
public abstract class AbstractMapItemExistsState<T> : MyBaseState<T, EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>, IMapItemExistsState, IMapItemStateUpdates
    where T : AbstractMapItemExistsState<T>, new()
{
    /// <summary>Whether the update does anything: a state that gives <see cref="Update"/> or <see cref="OnUpdate"/> work says so here too.</summary>
    public virtual bool UpdatesInTick => false;

    public override void CleanUp()
    {
    }

    public override void Enter(IMyStateOwner<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent> owner,
        IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? stateEvent)
    {
        // An item that tests false gets no hook, so overrides can use adapter.MapItem without
        // testing it again.
        if (owner is Obj_MapItemExistStateAdapter adapter && adapter.MapItem) OnEnter(adapter, stateEvent);
    }

    public override void Update(IMyStateOwner<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? owner, float deltaTime)
    {
        if (owner is Obj_MapItemExistStateAdapter adapter && adapter.MapItem) OnUpdate(adapter);
    }

    public override bool Exit(IMyStateOwner<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent> owner)
    {
        if (owner is Obj_MapItemExistStateAdapter adapter && adapter.MapItem) OnExit(adapter);
        // True whether or not OnExit ran; the hook returns nothing and so cannot refuse the
        // change.
        return true;
    }

    protected virtual void OnEnter(Obj_MapItemExistStateAdapter adapter, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e)
    {
    }

    protected virtual void OnUpdate(Obj_MapItemExistStateAdapter adapter)
    {
    }

    protected virtual void OnExit(Obj_MapItemExistStateAdapter adapter)
    {
    }

    protected override void DoCleanUpState()
    {
    }

    /// <summary>
    /// Has no default, so a new state must decide which functions it lets through.
    /// </summary>
    public abstract bool CheckFunctionEnableByExistsState(EMapItemFunctionType functionType);
}
