/*
 * Types the events a time machine state can receive; E_Normal is the only value.
 */
namespace GameStruct.TimeMachine;

public enum ETimeMachineStateEventType
{
    E_Normal = 0,
}
