namespace GameStruct.MyStateMachine;

public interface IMyStateOwner<TState, TStateEvent>
    where TState : struct, Enum
    where TStateEvent : struct, Enum
{
    bool CheckStateChangeable(TState curState, TState newState);

    /// <summary>A fresh instance from the state class's pool; none for a state the owner does not know.</summary>
    IMyState<TState, TStateEvent>? GetStateInstance(TState state);

    MyStateMachine<TState, TStateEvent> GetStateMachine();
}
