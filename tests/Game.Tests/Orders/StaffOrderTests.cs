/*
 * Checks the orders that staff members receive, first as single orders from OrderFactory, then as
 * the lists OrderManager builds for a channel, and last as the result of a tap on a waiting guest.
 * Orders are compared as text, so one expected string fixes types, codes and sequence together.
 * The tap tests bring a guest's order system to its waiting order, listen on three channels of the
 * centre and read what the tap posts there.
 */
using GameDefine;
using GameStruct.Order;
using GameStruct.OrderSystem;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

public sealed class StaffOrderTests : IDisposable
{
    /// <summary>
    /// Both numbers reappear in the expected texts: 201 wherever an order uses the device, 7001 as
    /// the first code of an offer.
    /// </summary>
    private const int Owner = 7001, Device = 201;
    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Gives the parts in playing order: start condition, start event, process code, achieve
    /// condition, achieve event. The process over event is not included, so the test below checks
    /// it separately.
    /// </summary>
    private static string Parts(BaseOrder o)
        => $"{Text(o.StartCondition)} {Text(o.StartEvent)} {o.OrderProcess!.ProcessCode} {Text(o.AchieveCondition)} {Text(o.AchieveEvent)}";

    /// <summary>
    /// Eight rows cover seven types, as the pick-up appears twice: with 30101 and 202 it keeps both
    /// codes, with 30101 alone the code is repeated. A lone 104 for an allotment is doubled
    /// likewise, while a manual start pairs its code with the device, giving 4010001, 201.
    /// </summary>
    [Theory]
    [InlineData(EOrderConditionType.E_ArrivedContainer, new[] { 30101.0 }, "E_Non[] E_GotoContainer[201,201] 0 E_ArrivedContainer[201,201] -")]
    [InlineData(EOrderConditionType.E_AllotContainer, new[] { 104.0 }, "E_Non[] E_AllotContainer[104,104]! 0 E_Non[] -")]
    [InlineData(EOrderConditionType.E_ManualStartDevice, new[] { 4010001.0 }, "E_Non[] E_ManualStartDevice[4010001,201]! 0 E_MachineRunComplete[4010001,201] E_DeviceRunComplete[4010001,201]")]
    [InlineData(EOrderConditionType.E_PickUpProduct, new[] { 30101.0, 202 }, "E_Non[] - 0 E_Non[] E_PickUpProduct[30101,202]!")]
    [InlineData(EOrderConditionType.E_PickUpProduct, new[] { 30101.0 }, "E_Non[] - 0 E_Non[] E_PickUpProduct[30101,30101]!")]
    [InlineData(EOrderConditionType.E_RequirePickUpProduct, new[] { 30101.0 }, "E_Non[] E_GotoContainer[201,201] 0 E_ArrivedContainer[201,201] E_PickUpProduct[30101,30101]")]
    [InlineData(EOrderConditionType.E_OfferProduct, new[] { 3010001.0, 3010002 }, "E_Non[] E_GotoContainer[201,201] 0 E_ArrivedContainer[201,201] E_OfferProduct[7001,201,3010001,3010002]!")]
    [InlineData(EOrderConditionType.E_CleanUpDevice, new double[0], "E_Non[] E_CleanUpDevice[201,201]! 0 E_DeviceCleanUpOver[201,201] E_DeviceCleanUpOver[0]")]
    public void The_seven_staff_orders_have_their_parts(EOrderConditionType type, double[] datas, string expected)
    {
        var order = OrderFactory.CreateOrderByCondition(type, Owner, Device, datas)!;
        Assert.Equal(expected, Parts(order));
        Assert.Null(order.OrderProcessOverEvent);
    }

    /// <summary>
    /// A data code is passed along, so the null comes from the type and not from missing data.
    /// </summary>
    [Theory]
    [InlineData(EOrderConditionType.E_Non)]
    [InlineData(EOrderConditionType.E_CheckOut)]
    [InlineData(EOrderConditionType.E_RequireProduct)]
    public void Other_types_give_no_staff_order(EOrderConditionType type)
        => Assert.Null(OrderFactory.CreateOrderByCondition(type, Owner, Device, [1]));

    /// <summary>
    /// Most lists begin with a walk to the device, followed by the work itself. The second pick-up
    /// order shows a dash because its event is posted on achieving, not at the start. An offer
    /// gives an empty list, since even one order without a start event would show a dash.
    /// </summary>
    [Theory]
    [InlineData(EOrderConditionType.E_AllotContainer, "E_GotoContainer[201,201]|E_AllotContainer[104,104]!")]
    [InlineData(EOrderConditionType.E_ManualStartDevice, "E_GotoContainer[201,201]|E_ManualStartDevice[104,201]!")]
    [InlineData(EOrderConditionType.E_PickUpProduct, "E_GotoContainer[201,201]|-")]
    [InlineData(EOrderConditionType.E_RequirePickUpProduct, "E_GotoContainer[201,201]")]
    [InlineData(EOrderConditionType.E_CleanUpDevice, "E_GotoContainer[201,201]|E_CleanUpDevice[201,201]!")]
    [InlineData(EOrderConditionType.E_OfferProduct, "")]
    public void A_device_or_product_posts_these_lists_by_channel(EOrderConditionType type, string startEvents)
    {
        var list = OrderManager.CreateOrderListForCondition(type, Owner, Device, [104]);
        Assert.Equal(startEvents, string.Join("|", list.Select(o => Text(o.StartEvent))));
    }

    /// <summary>
    /// Starts a guest whose only order is the given one, and returns the list the listeners go on
    /// filling, so posts made by later taps appear in it.
    /// </summary>
    private (TimeDriverOrderSystem guest, List<string> posted) GuestWaitingFor(BaseOrder order)
    {
        var posted = new List<string>();
        // Only these three channels are heard; a post on another one would not show up in the
        // list.
        foreach (var channel in new[] { EOrderConditionType.E_CheckOut, EOrderConditionType.E_OfferProduct, EOrderConditionType.E_AllotContainer })
        {
            _f.Center.OrderDispatcher.AddEventListener<IOrderGroupSender?, EOrderConditionType, List<BaseOrder>>(channel,
                (_, type, orders) => posted.Add(type + ": " + string.Join(" | ", orders.Select(o => $"{Text(o.StartEvent)}>{Text(o.AchieveEvent)}"))));
        }
        var guest = _f.System();
        guest.OrderList = [order];
        guest.Start();
        // Gives the order time to pass its start and wait in its process, where its current
        // condition is the one a tap reads.
        _f.Frames(3);
        return (guest, posted);
    }

    [Fact]
    public void A_tap_on_a_guest_given_one_of_two_products_sends_the_chef_an_offer_for_the_other()
    {
        var (guest, posted) = GuestWaitingFor(OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireProductData([3010001, 3010002]))!);
        // Fills the first product's code beforehand, so of 3010001 and 3010002 only the second is
        // open when the tap comes.
        guest.CurOrder!.GetCurCondition()!.HandleAchieveCode(3010001);

        guest.HandleCurOrderClicked(new TestSender(), Owner, Device);

        // The offer's codes are owner 7001, device 201 and then the product still wanted.
        Assert.Equal(["E_OfferProduct: E_GotoContainer[201,201]>E_OfferProduct[7001,201,3010002]!"], posted);
    }

    [Fact]
    public void A_tap_on_a_guest_waiting_for_the_till_sends_the_waiter_to_start_it()
    {
        var (guest, posted) = GuestWaitingFor(OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireDeviceCompleteData(102))!);
        guest.HandleCurOrderClicked(new TestSender(), Owner, 20201);
        // The list goes out on the check-out channel although its second order is a manual start.
        // The tapped device 20201 is the target of the walk and also the second code of the start,
        // after the awaited 102.
        Assert.Equal(["E_CheckOut: E_GotoContainer[20201,20201]>- | E_ManualStartDevice[102,20201]!>E_DeviceRunComplete[102,20201]"], posted);
    }

    [Fact]
    public void A_tap_on_a_guest_waiting_for_a_table_sends_the_waiter_to_allot_one()
    {
        var (guest, posted) = GuestWaitingFor(OrderManager.CreateOrder(StageManager_GuestDataTools.CreateRequireAllotDeviceData(104))!);
        guest.HandleCurOrderClicked(new TestSender(), Owner, 101);
        // The walk goes to the tapped device 101, while the allotment carries the awaited 104,
        // doubled.
        Assert.Equal(["E_AllotContainer: E_GotoContainer[101,101]>- | E_AllotContainer[104,104]!>-"], posted);
    }

    [Fact]
    public void A_tap_on_a_guest_walking_somewhere_or_without_an_order_builds_nothing()
    {
        var (guest, posted) = GuestWaitingFor(Waiting(1, 101, 101));
        // First tap: the order is waiting for an arrival, a condition that asks nothing of the
        // staff.
        guest.HandleCurOrderClicked(new TestSender(), Owner, 101);
        // The arrival ends the guest's only order, and the frames let the guest move past it, so
        // the second tap finds no order to act on.
        _f.Post(EOrderConditionType.E_ArrivedContainer, 101, 101);
        _f.Frames(2);
        guest.HandleCurOrderClicked(new TestSender(), Owner, 101);
        Assert.Empty(posted);
    }
}
