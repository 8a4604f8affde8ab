/*
 * Checks how an object that carries an order system binds to its current order, passes events and
 * codes on, and lets go of everything when it is destroyed. RecordingHolder writes what reaches it
 * into Seen, and its ProbeAnimation adds a line when the object itself ticks, so the order of
 * entries shows who acted first. Holder builds such an object and Tick runs the centres before it,
 * as in a game frame. Two dispatchers are counted: OrderDispatcher for posted order lists, and
 * OrderConditionDispatcher for the conditions that running orders wait on.
 */
using Engine;
using Engine.Hosting;
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderSystem;
using Kvb.Ui.GameModule.Obj;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

/// <summary>A holder that records what reaches it and when it ticks.</summary>
public sealed class RecordingHolder : Obj_WithOrder
{
    /// <summary>
    /// One shared list for events, codes and ticks, so their relative order can be asserted. Tests
    /// that care only about orders filter out entries starting with "tick".
    /// </summary>
    public readonly List<string> Seen = new();

    public override void OnGetOrderEvent(BaseOrderEvent orderEvent) => Seen.Add(Text(orderEvent));

    public override void OnCurOrderConditionCodeAchieve(double conditionCode) => Seen.Add("code " + conditionCode);

    // The object's own tick is its animation's tick: record what the order system has done by then.
    public override void InitAnimation() => C_Animation = new ProbeAnimation(() =>
        Seen.Add("tick with " + (OrderSystem is TimeDriverOrderSystem s ? s.RunningOrder?.CurState.ToString() ?? "none" : "no system")));
}

/// <summary>
/// Only Tick does anything: it runs the callback. The other members are inert, and PlayAnim answers
/// false.
/// </summary>
public sealed class ProbeAnimation(Action onTick) : IObjAnimation
{
    public AnimatorCtrl? AnimatorCtrl => null;
    public void AddAnimationLoadOverListener(Action<bool> callback) { }
    public void InitAnimation(Obj obj) { }
    public void Tick(TimeInfo timeInfo) => onTick();
    public bool PlayAnim(int animId) => false;
    public bool PlayAnim(string animName, bool isLoop) => false;
    public void SetOrderLayer(string sortingLayerName, int orderInLayer) { }
    public void SetSpinePartsEnabled(bool enabled) { }
    public void SetSpineGroupLocalPosition(string sortingLayerName, float[] positions) { }
    public void Destroy() { }
}

public sealed class HolderTests : IDisposable
{
    /// <summary>
    /// The channels on which a holder given these abilities accepts posted order lists; tests count
    /// the listeners on each.
    /// </summary>
    private static readonly EOrderConditionType[] Waiter = [EOrderConditionType.E_AllotContainer, EOrderConditionType.E_CheckOut, EOrderConditionType.E_CleanUpDevice];

    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly OrderFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        _host.Dispose();
    }

    private RecordingHolder Holder(BaseOrderSystem? system, EOrderConditionType[]? abilities = null)
    {
        // Init must follow AddComponent, since it supplies the order system and abilities. Null
        // abilities register no channel, and a null system makes an object without orders.
        var holder = new GameObject("holder").AddComponent<RecordingHolder>();
        holder.Init(Obj_Base_Data.Get(), system, abilities, new GameObject("model"), null);
        return holder;
    }

    private void Tick(RecordingHolder holder, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The holder ticks its own order system, so that system is not added to the fixture's
            // Systems; OrderFixture.Frame would then tick it a second time.
            _f.Machines.LogicUpdate(Step());
            _f.Center.OrderCenterLogicUpdate(Step());
            holder.Tick_Online(Step());
        }
    }

    [Fact]
    public void A_holder_gets_exactly_its_current_orders_events_and_codes()
    {
        var system = (TimeDriverOrderSystem)_f.Center.CreateOrderSystem(1)!;
        // Waits for product code 3010001 and then posts event type 9, so it ends only when the
        // test hands in the code. The second order needs nothing from outside.
        var first = Order([0], [7, 3010001], [0, 0], [0], [7, 3010001], [9, 0]);
        var second = Order([0], [16, 0], [0, 0], [0], [0], [0]);
        system.OrderList = [first, second];
        var holder = Holder(system);
        holder.StartOrder();

        // Three ticks are enough for the order to be picked, join the centre and post its start
        // event, which leaves it waiting for the code.
        Tick(holder, 3);
        Assert.Same(first, holder.BoundOrder);
        first.GetCurCondition()!.HandleAchieveCode(3010001);
        Tick(holder, 4);

        Assert.Equal(["E_RequireProduct[3010001]", "code 3010001", "E_GotOfferedProduct[0]", "E_LeaveDevice[0]"], holder.Seen.Where(s => !s.StartsWith("tick", StringComparison.Ordinal)));
        Assert.Same(second, holder.BoundOrder);
        // With neither the holder nor the system still subscribed, the delegate is null again; a
        // leftover subscription would keep a finished order calling them.
        Assert.Null(first.EventOnPostEvent);
    }

    [Fact]
    public void Each_order_in_turn_calls_its_system_before_its_holder_and_lets_go_of_both()
    {
        var system = (TimeDriverOrderSystem)_f.Center.CreateOrderSystem(1)!;
        var orders = new[] { Order([0], [16, 0], [0, 0], [0], [0], [0]), Order([0], [16, 0], [0, 0], [0], [0], [0]), Order([0], [16, 0], [0, 0], [0], [0], [0]) };
        system.OrderList = [.. orders];
        var holder = Holder(system);
        // Kept in a variable so that the same delegate can be removed after the run.
        EventAction<GameStruct.Order.OrderEvent.BaseOrderEvent> centre = e => holder.Seen.Add("centre " + e.OrderEventType);
        _f.Center.EventOnOrderEvent += centre;
        holder.StartOrder();
        // Three orders at about four ticks each: picked, joined, processed, recycled.
        Tick(holder, 12);
        _f.Center.EventOnOrderEvent -= centre;

        // The centre hears an event through the order's system, so its entry stands for the
        // system's turn and must come just before the holder's in each of the three pairs.
        Assert.Equal(Enumerable.Repeat(new[] { "centre E_LeaveDevice", "E_LeaveDevice[0]" }, 3).SelectMany(p => p), holder.Seen.Where(s => !s.StartsWith("tick", StringComparison.Ordinal)));
        Assert.All(orders, o => Assert.Null(o.EventOnPostEvent));

        // An order that already calls someone else calls that one, then the holder.
        holder.Seen.Clear();
        var other = Order([0], [16, 0], [0, 0], [0], [0], [0]);
        other.EventOnPostEvent += e => holder.Seen.Add("other " + e.OrderEventType);
        // Called directly, without a system, to show that the holder adds itself behind existing
        // subscribers and does not replace them.
        holder.OnOrderChanged(null, other);
        other.PostOrderEvent(other.StartEvent);
        Assert.Equal(["other E_LeaveDevice", "E_LeaveDevice[0]"], holder.Seen);
    }

    [Fact]
    public void The_same_order_reported_as_old_and_new_stays_bound_once()
    {
        var holder = Holder(_f.Center.CreateOrderSystem(1));
        var order = Order([0], [16, 0], [0, 0], [0], [0], [0]);
        holder.OnOrderChanged(null, order);
        // Reporting the same order again must not add another subscription; if each of the three
        // calls added one, the single event would be recorded three times.
        holder.OnOrderChanged(order, order);
        holder.OnOrderChanged(order, order);
        order.PostOrderEvent(order.StartEvent);
        Assert.Equal(["E_LeaveDevice[0]"], holder.Seen);
    }

    [Fact]
    public void The_order_system_ticks_before_the_object()
    {
        var system = (TimeDriverOrderSystem)_f.Center.CreateOrderSystem(1)!;
        system.OrderList = [Waiting(1, 101)];
        var holder = Holder(system);
        holder.StartOrder();
        // Only the holder ticks, not the centres. E_Start shows that the system had already picked
        // its order when the animation ticked; the other way round the entry would read "none".
        holder.Tick_Online(Step());
        Assert.Equal(["tick with E_Start"], holder.Seen);
    }

    [Fact]
    public void An_object_without_an_order_system_ticks_and_receives_nothing()
    {
        // Abilities are passed on purpose: without an order system to take the lists, they must
        // not be registered, which the listener count of 0 confirms.
        var holder = Holder(null, Waiter);
        holder.StartOrder();
        Tick(holder, 2);
        _f.Center.PostOrderList(null, EOrderConditionType.E_CheckOut, [Waiting(1, 101)]);
        Assert.Equal(["tick with no system", "tick with no system"], holder.Seen);
        Assert.Equal(0, _f.Center.OrderDispatcher.ListenerCount(EOrderConditionType.E_CheckOut));
    }

    [Fact]
    public void No_registration_outlives_a_destroyed_holder()
    {
        var system = (TimeDriverOrderSystem)_f.Center.CreateOrderSystem(1)!;
        // Waits for E_ArrivedContainer with 101,101, so while it runs it holds a listener on the
        // condition dispatcher. The order after it never starts.
        var walking = Waiting(1, 101, 101);
        system.OrderList = [walking, Waiting(13)];
        var holder = Holder(system, Waiter);
        holder.StartOrder();
        // Puts a group in the waiting queue as well, so destruction has to deal with a running
        // order, a listed one and a queued group.
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_CleanUpDevice, OrderManager.CreateOrderListForCondition(EOrderConditionType.E_CleanUpDevice, 0, 301, null));
        Tick(holder, 3);
        Assert.Equal(1, _f.Center.OrderConditionDispatcher.ListenerCount(EOrderConditionType.E_ArrivedContainer));
        Assert.All(Waiter, c => Assert.Equal(1, _f.Center.OrderDispatcher.ListenerCount(c)));

        EngineObject.DestroyImmediate(holder.GameObject);

        Assert.True(walking.IsEnd);
        Assert.All(Waiter, c => Assert.Equal(0, _f.Center.OrderDispatcher.ListenerCount(c)));
        foreach (var type in Enum.GetValues<EOrderConditionType>())
            Assert.Equal(0, _f.Center.OrderConditionDispatcher.ListenerCount(type));
        // The centre gets one more tick before the count is read, so that it can drop the order
        // that has just ended.
        _f.Center.OrderCenterLogicUpdate(Step());
        Assert.Equal(0, _f.Center.TickedCount);

        // Posts on both dispatchers after destruction: neither may reach the holder or throw.
        _f.Post(EOrderConditionType.E_ArrivedContainer, 101, 101);
        _f.Center.PostOrderList(null, EOrderConditionType.E_CheckOut, [Waiting(1, 101)]);
        Assert.DoesNotContain(holder.Seen, s => !s.StartsWith("tick", StringComparison.Ordinal));
        Assert.Null(walking.EventOnPostEvent);
    }

    [Fact]
    public void Cleaning_up_a_stage_clears_both_centres()
    {
        var manager = new GameObject("orders").AddComponent<OrderManager>();
        Assert.Same(_f.Center, manager.OrderCenter);
        var order = Waiting(1, 101);
        // Started straight on the centre, without a system, so that cleaning up has a ticking
        // order to remove besides the listeners and the timer.
        order.OrderStart(_f.Center);
        _f.System(Waiter);
        var patience = _f.Machines.CreateTimeMachine();
        patience.StartMachine(30);
        // Until SetTickLogicActive(true) is called, InternalTick leaves both centres alone, hence
        // (0, 0) here and (1, 1) after the same call below.
        manager.InternalTick(Step());
        Assert.Equal((0, 0), (_f.Machines.TickedCount, _f.Center.TickedCount));
        manager.SetTickLogicActive(true);
        manager.InternalTick(Step());
        Assert.Equal((1, 1), (_f.Machines.TickedCount, _f.Center.TickedCount));

        // StageManager.CleanUp reaches the order manager through this static field, so it is set
        // just for the call and cleared in the finally block even if the call throws.
        GameManager.OrderManager = manager;
        try
        {
            new GameObject("stage").AddComponent<StageManager>().CleanUp();
        }
        finally
        {
            GameManager.OrderManager = null!;
        }

        Assert.Equal((0, 0), (_f.Machines.TickedCount, _f.Center.TickedCount));
        Assert.False(patience.IsRunning);
        Assert.Equal(0, _f.Center.OrderConditionDispatcher.ListenerCount(EOrderConditionType.E_ArrivedContainer));
        Assert.All(Waiter, c => Assert.Equal(0, _f.Center.OrderDispatcher.ListenerCount(c)));
    }
}
