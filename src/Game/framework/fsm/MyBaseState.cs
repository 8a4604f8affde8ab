/*
 * Routes a state's events to actions looked up by event type, while concrete states supply the
 * enter, update and reset steps. AddAction fills a map for that lookup and a list for stopping
 * actions in registration order. The state machine drives the instance through Enter, Update and
 * Exit, then CleanUpState.
 */
using Engine;

namespace GameStruct.MyStateMachine;

/// <summary>
/// Pooled base of the concrete states. Actions registered in a state's constructor stay with the
/// instance through every trip to the pool and back.
/// </summary>
public abstract class MyBaseState<TStateClass, TStateId, TStateEvent> : ReferenceObject<TStateClass>, IMyState<TStateId, TStateEvent>
    where TStateClass : MyBaseState<TStateClass, TStateId, TStateEvent>, new()
    where TStateId : struct, Enum
    where TStateEvent : struct, Enum
{
    protected readonly Dictionary<TStateEvent, IMyStateAction<TStateId, TStateEvent>> m_ActionMap = new(EnumBits<TStateEvent>.Instance);
    protected readonly List<IMyStateAction<TStateId, TStateEvent>> M_ActionList = new();

    /// <summary>
    /// False when event or owner is null, when no action has that event type, or when the action
    /// itself declines.
    /// </summary>
    public virtual bool ProcessStateEvent(IMyStateEvent<TStateId, TStateEvent>? stateEvent, IMyStateOwner<TStateId, TStateEvent>? owner)
    {
        if (stateEvent == null || owner == null) return false;
        return m_ActionMap.TryGetValue(stateEvent.GetStateEventType(), out var action) && action.DoIt(stateEvent, owner);
    }

    public abstract void Enter(IMyStateOwner<TStateId, TStateEvent> owner, IMyStateEvent<TStateId, TStateEvent>? stateEvent);

    public abstract void Update(IMyStateOwner<TStateId, TStateEvent>? owner, float deltaTime);

    /// <summary>
    /// An override returning false keeps this state current, and the machine cleans up the one
    /// about to enter.
    /// </summary>
    public virtual bool Exit(IMyStateOwner<TStateId, TStateEvent> owner) => true;

    /// <summary>The concrete state resets its own fields here.</summary>
    protected abstract void DoCleanUpState();

    public override void CleanUp()
    {
    }

    public void CleanUpState(IMyStateOwner<TStateId, TStateEvent> owner)
    {
        Release();
        DoCleanUpState();
    }

    public void AddAction(TStateEvent stateEventType, IMyStateAction<TStateId, TStateEvent> stateAction)
    {
        // The first action for a key wins; a duplicate reaches neither collection.
        if (!m_ActionMap.TryAdd(stateEventType, stateAction))
        {
            Log.Error("状态机中已经存在Key=" + stateEventType + "的动作了。");
            return;
        }
        M_ActionList.Add(stateAction);
    }

    /// <summary>
    /// Neither Exit nor CleanUpState calls this here. An action registered under two keys is
    /// stopped twice.
    /// </summary>
    public void StopAllAction(IMyStateOwner<TStateId, TStateEvent> owner)
    {
        foreach (var action in M_ActionList) action.StopAction(owner);
    }
}
