using BenchmarkDotNet.Attributes;
using Engine;
using GameStruct.Order;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;

namespace Bench;

/// <summary>
/// One frame of the order engine in a busy stage: 40 holders (their order systems and patience
/// clocks) and 500 live orders waiting in the order centre for their conditions. The frame is the
/// order manager's tick (time machines, then orders) followed by every holder's system tick.
/// Goal: under 0.5 ms and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class OrderTickBench
{
    private const int Holders = 40;
    private const int LiveOrders = 500;

    private TimeMachineCenter _machines = null!;
    private OrderCenter _center = null!;
    private readonly List<TimeDriverOrderSystem> _systems = new();
    private TimeInfo _info;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        TimeMachineCenter.DestroyCurInstace();
        OrderCenter.DestroyInstance();
        _machines = TimeMachineCenter.CreateInstance();
        _center = OrderCenter.CreateInstance();
        _info = new TimeInfo(1, 1f / 60);

        var all = new List<BaseOrder>();
        for (var h = 0; h < Holders; h++)
        {
            var system = (TimeDriverOrderSystem)_center.CreateOrderSystem(1)!;
            var orders = new List<BaseOrder>();
            var count = LiveOrders / Holders + (h < LiveOrders % Holders ? 1 : 0);
            for (var i = 0; i < count; i++)
            {
                // Walks and product requests that nobody answers during the run: they stay live.
                var device = 100 + (i % 7);
                orders.Add(OrderManager.CreateOrder(i % 2 == 0
                    ? StageManager_GuestDataTools.CreateTotoDeviceData(device)
                    : StageManager_GuestDataTools.CreateRequireProductData([3010001 + i % 5, 3010002]))!);
            }
            system.OrderList = orders;
            system.EventOnOrderChanged += (_, _) => { };
            system.Start();
            all.AddRange(orders);
            _systems.Add(system);

            var patience = _machines.CreateTimeMachine();
            patience.EventOnTimeCount = (_, _) => { };
            patience.StartMachine(1_000_000);
        }
        for (var i = 0; i < 3; i++) Frame();
        // Every order of every holder is live in the centre, not only each holder's current one.
        foreach (var order in all)
            if (!order.IsActive) order.OrderStart(_center);
        for (var i = 0; i < 3; i++) Frame();
        if (_center.TickedCount != LiveOrders) throw new InvalidOperationException("expected " + LiveOrders + " live orders, got " + _center.TickedCount);
        if (_machines.TickedCount != Holders) throw new InvalidOperationException("expected " + Holders + " patience clocks, got " + _machines.TickedCount);
    }

    [Benchmark]
    public void Frame()
    {
        _machines.LogicUpdate(_info);
        _center.OrderCenterLogicUpdate(_info);
        for (var i = 0; i < _systems.Count; i++) _systems[i].LogicUpdate(_info);
    }
}
