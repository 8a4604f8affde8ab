namespace GameDefine
{
    /// <summary>The roads of a canteen: where guests, the waiter and the chef start.</summary>
    public enum ERoadType
    {
        E_EatIn_Guest = 0,
        E_Server = 1,
        E_Chef = 2,
        E_TakeOut_Guest = 3,
    }
}
