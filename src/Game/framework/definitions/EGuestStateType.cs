namespace GameDefine
{
    /// <summary>The states of a walking character; <see cref="E_Wait"/> has no state and is never asked for.</summary>
    public enum EGuestStateType
    {
        E_Idle = 0,
        E_FlashAppear = 1,
        E_GotoPosition = 2,
        E_OperateMachine = 3,
        E_Eat = 4,
        E_ClearDevice = 5,
        E_Block = 6,
        E_Patrol = 7,
        E_Wait = 8,
        E_Fail = 9,
        E_Dead = 10,
    }

    /// <summary>What a character tells its current state.</summary>
    public enum EGuestStateEventType
    {
        E_Non = 0,
        E_GotoPosition = 1,
        E_PopBubble = 2,
        E_OnPutInProduct = 3,
        E_OnPickUpProduct = 4,
        E_Partrol = 5,
        E_LookAtChange = 6,
    }
}
