namespace GameDefine
{
    /// <summary>The steps of an order. Nothing enters <see cref="E_LOCK"/>.</summary>
    public enum EOrderStateType
    {
        E_LOCK = 0,
        E_Ready = 1,
        E_Start = 2,
        E_Process = 3,
        E_Over = 4,
    }
}
