/*
 * Checks how an order system works through its own order list and through groups of orders posted
 * to it by channel. A system registers for the channels in its abilities; a list posted on one of
 * them becomes an OrderGroup that waits in its queue until the current work is done, except for a
 * required pick-up, which can cut in. The tests use OrderFixture to tick the time machines, the
 * centre and then the systems, and count frames closely, because picking, starting, ending and
 * recycling an order take separate ticks. EventOnOrderChanged is the main witness, giving the
 * previous and the current order.
 */
using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.OrderSystem;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

/// <summary>
/// A minimal sender with no panel root. The group writes its flag number into
/// OrderSequencePanelFalgNum, which is how a test can read it back.
/// </summary>
public sealed class TestSender : IOrderGroupSender
{
    public EOrderSequenceNumPanelBackType OrderSequencePanelBackType { get; set; }
    public int OrderSequencePanelFalgNum { get; set; }
    public Transform? GetOrderSequencePanelRoot() => null;
}

public sealed class OrderSystemTests : IDisposable
{
    private static readonly EOrderConditionType[] Waiter = [EOrderConditionType.E_AllotContainer, EOrderConditionType.E_CheckOut, EOrderConditionType.E_CleanUpDevice];
    /// <summary>
    /// A posted list reaches a system only on channels named here, so a chef gets pick-ups and
    /// offers, and a waiter does not.
    /// </summary>
    private static readonly EOrderConditionType[] Chef = [EOrderConditionType.E_ManualStartDevice, EOrderConditionType.E_RequirePickUpProduct, EOrderConditionType.E_PickUpProduct, EOrderConditionType.E_OfferProduct];

    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Orders that wait for arrival at the given device, codes (device, device). They stay in
    /// process until a test posts that arrival or ends them, which keeps the running order
    /// predictable.
    /// </summary>
    private static List<BaseOrder> Orders(int count, double device = 101)
        => Enumerable.Range(0, count).Select(_ => Waiting(1, device, device)).ToList();

    [Fact]
    public void A_list_of_three_runs_in_order_and_then_the_system_reports_none_and_stays_empty()
    {
        var system = _f.System();
        var orders = Enumerable.Range(1, 3).Select(i => Order([0], [16, i], [0, 0], [0], [0], [0])).ToList();
        system.OrderList = orders;
        var changes = new List<(BaseOrder?, BaseOrder?)>();
        system.EventOnOrderChanged += (old, cur) => changes.Add((old, cur));
        system.Start();

        // Each order: picked and started, joins the centre, posts and processes, ends, is recycled.
        for (var i = 0; i < 12; i++) _f.Frame();

        Assert.Equal((null, orders[0]), changes[0]);
        Assert.Contains((orders[0], orders[1]), changes);
        Assert.Contains((orders[1], orders[2]), changes);
        var afterThird = changes.IndexOf((orders[2], null));
        Assert.True(afterThird > 0);
        // Once the list is used up the system keeps reporting, but only null to null, so a
        // listener must cope with repeated empty changes.
        Assert.All(changes.Skip(afterThird + 1), c => Assert.Equal((null, null), c));
        Assert.True(system.IsEmpty);
        Assert.All(orders, o => Assert.True(o.IsEnd));
    }

    [Fact]
    public void The_tick_that_finds_the_last_order_ended_recycles_it_and_the_next_tick_reports_none()
    {
        var system = _f.System();
        var order = Waiting(1, 101);
        system.OrderList = [order];
        var changes = new List<(BaseOrder?, BaseOrder?)>();
        system.EventOnOrderChanged += (old, cur) => changes.Add((old, cur));
        system.Start();
        _f.Frames(3);
        // Ends the order from outside; from here only the system is ticked, so each call shows
        // exactly one step.
        order.StopOrder(false);
        system.LogicUpdate(Step());
        // The first tick clears RunningOrder without reporting it, so for one tick the system has
        // no order while listeners still hold the old one. The next tick reports (order, null).
        Assert.Null(system.RunningOrder);
        Assert.Equal([(null, order)], changes);
        system.LogicUpdate(Step());
        Assert.Equal([(null, order), (order, null)], changes);
    }

    [Fact]
    public void Five_groups_wait_and_a_sixth_is_dropped_with_a_log_line_until_one_becomes_the_work()
    {
        var chef = _f.System(Chef);
        var added = 0;
        chef.EventOnAddedOrderGroup += (_, _) => added++;
        var sender = new TestSender();
        // The chef is not started yet: groups queue up all the same, but none becomes work, so the
        // queue fills to its limit of five.
        for (var i = 0; i < 5; i++) _f.Center.PostOrderList(sender, EOrderConditionType.E_PickUpProduct, Orders(2));
        Assert.Equal((5, 5), (chef.WaitingGroupCount, added));

        // Posted on another channel to show that the limit covers the whole queue and not one
        // channel. A dropped group does not raise EventOnAddedOrderGroup, so added stays at 5.
        _f.Center.PostOrderList(sender, EOrderConditionType.E_ManualStartDevice, Orders(2));
        Assert.Equal((5, 5), (chef.WaitingGroupCount, added));
        Assert.Contains(_f.Log.Warnings, w => w.StartsWith("order group on E_ManualStartDevice dropped (2 orders)", StringComparison.Ordinal));

        chef.Start();
        // One tick after the start a group leaves the queue to become the work, which frees a
        // place: 4 waiting, then 5 again, with 6 added in all.
        _f.Frame();
        Assert.Equal(4, chef.WaitingGroupCount);
        _f.Center.PostOrderList(sender, EOrderConditionType.E_OfferProduct, Orders(1));
        Assert.Equal((5, 6), (chef.WaitingGroupCount, added));
    }

    [Fact]
    public void A_group_shares_its_flag_number_with_its_orders_and_sender_and_takes_it_back_when_released()
    {
        var waiter = _f.System(Waiter);
        var sender = new TestSender();
        var orders = Orders(2);
        OrderGroup? queued = null;
        waiter.EventOnAddedOrderGroup += (g, _) => queued = g;
        _f.Center.PostOrderList(sender, EOrderConditionType.E_CleanUpDevice, orders);

        Assert.NotNull(queued);
        Assert.Equal(EOrderConditionType.E_CleanUpDevice, queued.ConditionType);
        Assert.All(orders, o => Assert.Equal(queued.FlagNum, o.OrderSequencePanelFalgNum));
        Assert.Equal(queued.FlagNum, sender.OrderSequencePanelFalgNum);
        // Taken while the first group is still alive, so the two must have different numbers.
        var second = OrderGroup.Get();
        Assert.NotEqual(queued.FlagNum, second.FlagNum);
        second.Release();

        // Destroying the system releases its queued group, and with it the orders' numbers return
        // to 0.
        waiter.Destroy();
        Assert.All(orders, o => Assert.Equal(0, o.OrderSequencePanelFalgNum));
    }

    [Fact]
    public void Forcing_a_group_from_its_second_order_ends_the_second_and_every_later_one_and_leaves_the_first()
    {
        var waiter = _f.System(Waiter);
        var orders = Orders(4);
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_CheckOut, orders);
        waiter.Start();
        _f.Frames(3);
        Assert.Same(orders[0], waiter.RunningOrder);
        Assert.Equal(EOrderStateType.E_Process, orders[0].CurState);

        // Called on the second of four orders: the second, third and fourth end, while the first,
        // already in process, goes on.
        orders[1].ForceCompleteOrderGroup();

        Assert.Equal(EOrderStateType.E_Process, orders[0].CurState);
        Assert.All(orders.Skip(1), o => Assert.True(o.IsEnd));
    }

    [Fact]
    public void Orders_forced_over_before_their_turn_are_picked_one_per_tick_reported_and_recycled_unstarted()
    {
        var system = _f.System();
        var orders = Orders(3);
        system.OrderList = orders;
        // Ended while still waiting in the list. The system must pass over them without starting
        // them, yet listeners still hear of each one.
        orders[1].ForceOver(true);
        orders[2].ForceOver(true);
        var changes = new List<(BaseOrder?, BaseOrder?)>();
        system.EventOnOrderChanged += (old, cur) => changes.Add((old, cur));
        system.Start();
        _f.Frames(2);
        orders[0].StopOrder(false);

        // The first frame recycles the stopped order. The second picks the next one, reports the
        // change and recycles it at once, so RunningOrder is already null when it is read.
        _f.Frame();
        _f.Frame();
        Assert.Equal((orders[0], orders[1]), changes[^1]);
        Assert.Null(system.RunningOrder);
        _f.Frame();
        Assert.Equal((orders[1], orders[2]), changes[^1]);
        Assert.False(_f.Center.IsContainsOrder(orders[1]) || _f.Center.IsContainsOrder(orders[2]));
    }

    [Fact]
    public void A_required_pick_up_replaces_the_chefs_offer_walk_and_the_queued_groups_keep_their_turn()
    {
        var chef = _f.System(Chef);
        chef.Start();
        var offer = OrderManager.CreateOrderListForCondition(EOrderConditionType.E_PickUpProduct, 0, 201, [30101]).ToList();
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_PickUpProduct, offer);
        // These wait on device 301, so the arrival at 202 posted later ends the pick-up and not
        // them.
        var queued = Orders(2, 301);
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_ManualStartDevice, queued);
        _f.Frames(3);
        Assert.Same(offer[0], chef.RunningOrder);
        // Recording starts after the walk has begun, so an empty list shows that cutting it short
        // posts no end event.
        var offerEvents = Record(offer[0]);

        var pickUp = OrderManager.CreateOrderListForCondition(EOrderConditionType.E_RequirePickUpProduct, 0, 202, [40202]);
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_RequirePickUpProduct, pickUp);

        // The running order is ended inside PostOrderList, before another frame passes; the
        // pick-up itself becomes the running order in the frames after.
        Assert.True(offer[0].IsEnd);
        Assert.Empty(offerEvents);
        _f.Frames(2);
        Assert.Same(pickUp[0], chef.RunningOrder);
        Assert.Equal(1, chef.WaitingGroupCount);
        // The second offer order was never started: the rest of the interrupted group is dropped,
        // not resumed, and the queued group is next.
        Assert.Equal(EOrderStateType.E_Ready, offer[1].CurState);

        _f.Frames(2);
        _f.Post(EOrderConditionType.E_ArrivedContainer, 202, 202);
        _f.Frames(3);
        Assert.Same(queued[0], chef.RunningOrder);
        Assert.Equal(0, chef.WaitingGroupCount);
    }

    [Fact]
    public void A_filter_that_says_no_leaves_the_work_alone_and_ignores_the_pick_up()
    {
        var chef = _f.System(Chef);
        // The filter decides whether a posted required pick-up may interrupt; with false the
        // current order keeps running.
        chef.EventConditionFilter = (_, _) => false;
        chef.OrderList = Orders(1);
        chef.Start();
        _f.Frames(2);
        var running = chef.RunningOrder!;
        _f.Center.PostOrderList(null, EOrderConditionType.E_RequirePickUpProduct, Orders(1, 202));
        _f.Frames(2);
        Assert.Same(running, chef.RunningOrder);
        Assert.False(running.IsEnd);
    }

    [Fact]
    public void A_list_on_a_channel_nobody_handles_reaches_nobody()
    {
        var waiter = _f.System(Waiter);
        // E_OfferProduct is not among the waiter's channels, so the list is neither queued nor
        // kept for later.
        _f.Center.PostOrderList(null, EOrderConditionType.E_OfferProduct, Orders(1));
        Assert.Equal(0, waiter.WaitingGroupCount);
    }

    [Fact]
    public void The_received_table_is_cached_and_taken_by_the_next_order_that_goes_to_it()
    {
        var guest = _f.System();
        guest.OrderList =
        [
            OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireAllotDeviceData(104))!,
            OrderManager.CreateOrder(StageManager_GuestDataTools.CreateGetDeviceFromCacheData(104))!,
        ];
        guest.Start();
        _f.Frames(3);
        // The first order asked for 104. The answer's second code, 20401, is what the received
        // event carries into the cache.
        _f.Post(EOrderConditionType.E_AllotContainer, 104, 20401);
        // Passing false only looks: the event is still there for the next order to take.
        Assert.NotNull(guest.GetOrderEventFromCache(EOrderEventType.E_RecieveContainer, false));

        var goTo = guest.OrderList![1];
        // Subscribed before the frames that start the order, or its goto event would be missed.
        var seen = Record(goTo);
        _f.Frames(3);
        Assert.Equal(["E_GotoContainer[20401]"], seen);
        // The order was configured with -1 for an unknown table. Taking the cached event puts
        // 20401 into its start event and into the second code of its achieve condition; the first
        // code stays -1.
        Assert.Equal([-1, 20401], goTo.AchieveCondition!.GetConditionData());
        // Starting the order used up the cached event, so a later order cannot pick up the same
        // table again.
        Assert.Null(guest.GetOrderEventFromCache(EOrderEventType.E_RecieveContainer, false));
    }

    [Fact]
    public void Every_event_of_a_systems_order_reaches_the_centre()
    {
        var seen = new List<string>();
        // Listens on the centre, not on the order: the system forwards what its orders post, so
        // one subscription there is enough to hear them.
        _f.Center.EventOnOrderEvent += e => seen.Add(Text(e));
        var guest = _f.System();
        guest.OrderList = [Order([0], [16, 0], [0, 0], [0], [0], [0])];
        guest.Start();
        _f.Frames(3);
        Assert.Equal(["E_LeaveDevice[0]"], seen);
    }
}
