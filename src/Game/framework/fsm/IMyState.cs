namespace GameStruct.MyStateMachine;

public interface IMyState<TState, TStateEvent>
    where TState : struct, Enum
    where TStateEvent : struct, Enum
{
    /// <summary>The owner is missing only after the machine was destroyed.</summary>
    void Update(IMyStateOwner<TState, TStateEvent>? owner, float deltaTime);

    void CleanUpState(IMyStateOwner<TState, TStateEvent> owner);

    void Enter(IMyStateOwner<TState, TStateEvent> owner, IMyStateEvent<TState, TStateEvent>? stateEvent);

    /// <summary>Whether the state may be left now.</summary>
    bool Exit(IMyStateOwner<TState, TStateEvent> owner);

    /// <summary>Whether the event was handled.</summary>
    bool ProcessStateEvent(IMyStateEvent<TState, TStateEvent>? myStateEvent, IMyStateOwner<TState, TStateEvent>? owner);
}
