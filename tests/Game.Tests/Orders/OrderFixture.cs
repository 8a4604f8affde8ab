using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;

namespace Game.Tests.Orders;

/// <summary>
/// Fresh time machine and order centres, ticked in the game's frame order: the time machines,
/// then the orders, then the characters' systems. Collects the log while it lives.
/// </summary>
public sealed class OrderFixture : IDisposable
{
    public readonly TimeMachineCenter Machines;
    public readonly OrderCenter Center;
    public readonly LogCapture Log;
    public readonly List<BaseOrderSystem> Systems = new();

    public OrderFixture()
    {
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
        Machines = TimeMachineCenter.CreateInstance();
        Center = OrderCenter.CreateInstance();
        Log = Engine.Log.Capture();
    }

    public static TimeInfo Step(float seconds = 0.1f) => new(1, seconds);

    /// <summary>One frame: the centres first, then every system this fixture made.</summary>
    public void Frame(float seconds = 0.1f)
    {
        Machines.LogicUpdate(Step(seconds));
        Center.OrderCenterLogicUpdate(Step(seconds));
        foreach (var system in Systems.ToArray()) system.LogicUpdate(Step(seconds));
    }

    public void Frames(int count, float seconds = 0.1f)
    {
        for (var i = 0; i < count; i++) Frame(seconds);
    }

    public TimeDriverOrderSystem System(params EOrderConditionType[] abilities)
    {
        var system = (TimeDriverOrderSystem)Center.CreateOrderSystem(1)!;
        if (abilities.Length > 0) system.SetOrderHandleAbility(abilities);
        Systems.Add(system);
        return system;
    }

    public static BaseOrder Order(params double[][] parts) => OrderManager.CreateOrder(parts)!;

    /// <summary>An order that posts nothing and waits on the process for an achieve condition [type, codes…].</summary>
    public static BaseOrder Waiting(params double[] achieve) => Order([0], [0], [0, 0], [0], achieve, [0]);

    public void Post(EOrderConditionType type, params double[] codes)
    {
        var condition = OrderConditionFactory.CreateOrderCondition(type, codes);
        Center.PostCondition(condition);
        condition.Release();
    }

    /// <summary>Records every event an order posts as "type[codes]".</summary>
    public static List<string> Record(BaseOrder order)
    {
        var seen = new List<string>();
        order.EventOnPostEvent += e => seen.Add(Text(e));
        return seen;
    }

    public static string Text(BaseOrderEvent? e)
        => e == null ? "-" : $"{e.OrderEventType}[{string.Join(",", e.OrderEventCodes)}]{(e.IsKeyEvent ? "!" : "")}";

    public static string Text(IOrderCondition? c)
        => c == null ? "-" : $"{c.GetConditionType()}[{string.Join(",", c.GetConditionData())}]";

    public void Dispose()
    {
        Log.Dispose();
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
    }
}
