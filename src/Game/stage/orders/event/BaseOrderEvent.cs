namespace GameStruct.Order.OrderEvent;

using GameDefine;

/// <summary>
/// What an order tells its holder to do, with its codes. A key event marks the step of a staff
/// group at which the group's sequence number is taken down.
/// </summary>
public class BaseOrderEvent
{
    public EOrderEventType OrderEventType;
    public readonly List<double> OrderEventCodes = new();
    public BaseOrder? OwnOrder;
    public bool IsKeyEvent;

    public virtual void SetConfigData(double[]? configData) => SetConfigDataWithParam(configData);

    /// <summary>The codes become exactly the given values, zeros included.</summary>
    public virtual void SetConfigDataWithParam(ReadOnlySpan<double> configParam)
    {
        OrderEventCodes.Clear();
        OrderEventCodes.AddRange(configParam);
    }
}
