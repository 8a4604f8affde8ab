using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

/// <summary>
/// Staff orders built on a tap or a device's request go back to their pool once their staff member is
/// done with them, and the next builds take them again: nothing of the last order may show in the next.
/// </summary>
public sealed class StaffOrderPoolTests : IDisposable
{
    private const int Owner = 7001, Device = 201;
    private static readonly EOrderConditionType[] Channels =
    [
        EOrderConditionType.E_AllotContainer, EOrderConditionType.E_ManualStartDevice, EOrderConditionType.E_PickUpProduct,
        EOrderConditionType.E_OfferProduct, EOrderConditionType.E_CleanUpDevice, EOrderConditionType.E_ArrivedContainer,
    ];

    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static BaseOrder Build(EOrderConditionType type, double[] datas) => OrderFactory.CreateOrderByCondition(type, Owner, Device, datas)!;

    // Posts the order alone on its channel and works it to its end, posting every condition a staff
    // order waits for at each frame; tells each event the centre saw with the order that posted it.
    private List<(string Text, BaseOrder? Owner)> Work(BaseOrder order, EOrderConditionType channel, int frames = 12)
    {
        var seen = new List<(string, BaseOrder?)>();
        EventAction<BaseOrderEvent> record = e => seen.Add((Text(e), e.OwnOrder));
        _f.Center.EventOnOrderEvent += record;
        _f.Center.PostOrderList(new TestSender(), channel, [order]);
        for (var i = 0; i < frames; i++)
        {
            _f.Frame();
            _f.Post(EOrderConditionType.E_ArrivedContainer, Device, Device);
            _f.Post(EOrderConditionType.E_MachineRunComplete, 4010001, Device);
            _f.Post(EOrderConditionType.E_DeviceCleanUpOver, Device, Device);
        }
        _f.Center.EventOnOrderEvent -= record;
        return seen;
    }

    // Builds until the pool hands out the given object again; the builds before it are other waiting orders.
    private static BaseOrder BuildUntil(BaseOrder wanted, EOrderConditionType type, double[] datas)
    {
        for (var i = 0; i < 100_000; i++)
        {
            var order = Build(type, datas);
            if (ReferenceEquals(order, wanted)) return order;
        }
        throw new Xunit.Sdk.XunitException("the given-back order never came out of the pool again");
    }

    [Theory]
    [InlineData(EOrderConditionType.E_OfferProduct, new[] { 3010001.0, 3010002 }, EOrderConditionType.E_PickUpProduct, new[] { 30101.0 },
        "E_Non[] - 0 E_Non[] E_PickUpProduct[30101,30101]!", "E_PickUpProduct[30101,30101]!")]
    [InlineData(EOrderConditionType.E_ManualStartDevice, new[] { 4010001.0 }, EOrderConditionType.E_AllotContainer, new[] { 104.0 },
        "E_Non[] E_AllotContainer[104,104]! 0 E_Non[] -", "E_AllotContainer[104,104]!")]
    [InlineData(EOrderConditionType.E_CleanUpDevice, new double[0], EOrderConditionType.E_ArrivedContainer, new double[0],
        "E_Non[] E_GotoContainer[201,201] 0 E_ArrivedContainer[201,201] -", "E_GotoContainer[201,201]")]
    [InlineData(EOrderConditionType.E_AllotContainer, new[] { 104.0 }, EOrderConditionType.E_OfferProduct, new[] { 3010002.0 },
        "E_Non[] E_GotoContainer[201,201] 0 E_ArrivedContainer[201,201] E_OfferProduct[7001,201,3010002]!", "E_GotoContainer[201,201]|E_OfferProduct[7001,201,3010002]!")]
    public void An_order_taken_again_from_the_pool_reads_and_plays_as_one_made_new(
        EOrderConditionType first, double[] firstDatas, EOrderConditionType second, double[] secondDatas, string parts, string events)
    {
        var staff = _f.System(Channels);
        staff.Start();
        var used = Build(first, firstDatas);
        TimeMachine? usedMachine = null;
        used.EventOnPostEvent += _ => usedMachine ??= used.TimeMachine;
        Work(used, first);
        // A staff member lets go of its used-up orders when its next work comes.
        Assert.False(used.m_InPool);
        Work(Build(EOrderConditionType.E_ArrivedContainer, []), EOrderConditionType.E_ArrivedContainer);
        Assert.True(used.m_InPool, "a worked order goes back once its staff member is done with it");

        var again = BuildUntil(used, second, secondDatas);

        Assert.Equal(parts, $"{Text(again.StartCondition)} {Text(again.StartEvent)} {again.OrderProcess!.ProcessCode} {Text(again.AchieveCondition)} {Text(again.AchieveEvent)}");
        Assert.Null(again.OrderProcessOverEvent);
        Assert.Equal((EOrderStateType.E_Ready, 0), (again.CurState, again.OrderSequencePanelFalgNum));
        Assert.Null(again.EventOnPostEvent);
        Assert.Null(again.EventRequireCompleteOrderGroup);
        Assert.Null(again.EventCurOrderConditionCodeAchieve);
        Assert.Null(again.OrderSystem);
        Assert.Null(again.ConnectedOrderCenter);
        Assert.NotNull(usedMachine);
        Assert.NotSame(usedMachine, again.TimeMachine);
        Assert.Equal(Waiting(1).TimeMachine!.CurState, again.TimeMachine!.CurState);

        var seen = Work(again, second);
        Assert.Equal(events, string.Join("|", seen.Select(e => e.Text)));
        Assert.All(seen, e => Assert.Same(again, e.Owner));
        Assert.True(again.IsEnd);
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void An_order_list_that_reached_two_staff_members_never_goes_back()
    {
        var waiter = _f.System(EOrderConditionType.E_CleanUpDevice);
        var chef = _f.System(EOrderConditionType.E_CleanUpDevice);
        waiter.Start();
        chef.Start();
        var order = Build(EOrderConditionType.E_CleanUpDevice, []);

        Work(order, EOrderConditionType.E_CleanUpDevice);
        Work(Build(EOrderConditionType.E_CleanUpDevice, []), EOrderConditionType.E_CleanUpDevice);

        Assert.True(order.IsEnd);
        Assert.False(order.m_InPool);
    }

    [Fact]
    public void A_replaced_order_waits_while_the_group_that_brought_it_is_worked()
    {
        var chef = _f.System(EOrderConditionType.E_CleanUpDevice, EOrderConditionType.E_RequirePickUpProduct);
        chef.Start();
        var cleaning = Build(EOrderConditionType.E_CleanUpDevice, []);
        _f.Center.PostOrderList(new TestSender(), EOrderConditionType.E_CleanUpDevice, [cleaning]);
        _f.Frames(3);
        var group = chef.CurOrderGroup;
        Assert.NotNull(group);

        // A required pick-up replaces the work at once; the group stays the chef's until the pick-up is done.
        var pickUp = Build(EOrderConditionType.E_RequirePickUpProduct, [30101]);
        _f.Center.PostOrderList(null, EOrderConditionType.E_RequirePickUpProduct, [pickUp]);
        _f.Frames(4);

        Assert.True(cleaning.IsEnd);
        Assert.Same(group, chef.CurOrderGroup);
        Assert.Contains(cleaning, group!.OrderList);
        Assert.False(cleaning.m_InPool);
    }
}
