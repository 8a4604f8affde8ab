/*
 * Lets an event name its type, by which MyBaseState finds the action to run.
 */
namespace GameStruct.MyStateMachine;

public interface IMyStateEvent<TState, TStateEvent>
    where TState : struct, Enum
    where TStateEvent : struct, Enum
{
    TStateEvent GetStateEventType();
}
