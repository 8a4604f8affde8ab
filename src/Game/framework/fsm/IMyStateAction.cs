/*
 * Contract for an action that a state starts in answer to an event and can stop later.
 */
namespace GameStruct.MyStateMachine;

public interface IMyStateAction<TState, TStateEvent>
    where TState : struct, Enum
    where TStateEvent : struct, Enum
{
    /// <summary>
    /// MyBaseState.ProcessStateEvent passes this result on as its own.
    /// </summary>
    bool DoIt(IMyStateEvent<TState, TStateEvent> stateEvent, IMyStateOwner<TState, TStateEvent> owner);

    bool IsInAction();

    void StopAction(IMyStateOwner<TState, TStateEvent> owner);
}
