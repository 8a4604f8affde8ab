namespace GameStruct.Order;

/// <summary>What an order does between its start and its achieve: code 1 runs for a time, any other code waits.</summary>
public sealed class BaseOrderProcess
{
    public const int k_TimedProcessCode = 1;

    public int ProcessCode;
    public float ProcessTimeCount;
    public BaseOrder? Owner;

    public bool IsTimed => ProcessCode == k_TimedProcessCode;
}
