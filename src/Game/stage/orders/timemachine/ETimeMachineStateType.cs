/*
 * Names a time machine's states; its centre drops machines found in E_End or E_Stop.
 */
namespace GameStruct.TimeMachine;

public enum ETimeMachineStateType
{
    E_Non = 0,
    E_Ready = 1,
    E_Play = 2,
    E_Pause = 3,
    E_End = 4,
    E_Stop = 5,
}
