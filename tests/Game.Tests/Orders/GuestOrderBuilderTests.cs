/*
 * Checks how a guest queue row becomes the ordered list of orders for that guest's visit. The
 * constructor writes small product, device and stage tables, resets the device table singleton and
 * enters a stage; the tests then pass a row to GuestQueueDataToOrderSystem and compare the result
 * as short text made by Step and Steps. One test plays a built visit frame by frame through
 * OrderFixture, and the last ones check the six-part configuration arrays behind the orders. The
 * current stage is static state, so it is set before a build and put back to 0 in Dispose.
 */
using Engine.Hosting;
using GameDefine;
using GameStruct.Order;
using GameTable;
using GameTable.Extends;
using Game.Tests.Server;
using Game.Tests.Tables;
using Xunit;
using static StageManager_GuestDataTools;

namespace Game.Tests.Orders;

public sealed class GuestOrderBuilderTests : IDisposable
{
    private const int Stage = 2000001;
    /// <summary>
    /// Field initialisers run top to bottom, so the host is up before the tables and the order
    /// centres exist. Dispose takes them down in the opposite order.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();
    private readonly TableFiles _tables = new();
    private readonly OrderFixture _f = new();

    public GuestOrderBuilderTests()
    {
        // The product whose string id is "0" is there on purpose: a "0" in a product position must
        // still mean "nothing here", so 3010004 must not turn up in an expected visit.
        _tables.Resource("StageProduct",
            new TableStageProduct { Id = 3010001, StrId = "p" },
            new TableStageProduct { Id = 3010002, StrId = "q" },
            new TableStageProduct { Id = 3010003, StrId = "r" },
            new TableStageProduct { Id = 3010004, StrId = "0" });
        // Each id is the canteen times 100 plus the device type, so an expected step shows at a
        // glance which canteen and type were picked: 204 is type 4 in canteen 2.
        _tables.Resource("StageDevice",
            new TableStageDevice { Id = 101, CanteenId = 1, DeviceType = 1 },
            new TableStageDevice { Id = 102, CanteenId = 1, DeviceType = 2 },
            new TableStageDevice { Id = 104, CanteenId = 1, DeviceType = 4 },
            new TableStageDevice { Id = 201, CanteenId = 2, DeviceType = 1 },
            new TableStageDevice { Id = 202, CanteenId = 2, DeviceType = 2 },
            new TableStageDevice { Id = 204, CanteenId = 2, DeviceType = 4 });
        // The built guest's MaxTime is five times WaitTime: 12 gives the 60 and 20 gives the 100
        // asserted below.
        _tables.Resource("StageMain",
            new TableStageMain { Id = Stage, CanteenId = 1, WaitTime = 12 },
            new TableStageMain { Id = Stage + 1, CanteenId = 2, WaitTime = 20 });
        // Reset after the device rows are written and before the stage is entered, so that an
        // instance left by an earlier test cannot answer with other rows.
        Singletons.Reset<TabelStageDeviceExtend>();
        EnterStage(Stage);
    }

    public void Dispose()
    {
        // Leaves the stage while the tables and the host are still up, since UpdateDatas runs
        // again here.
        EnterStage(0);
        Singletons.Reset<TabelStageDeviceExtend>();
        _f.Dispose();
        _tables.Dispose();
        _host.Dispose();
    }

    private static void EnterStage(int stageId)
    {
        // The id has to be set before UpdateDatas, which refreshes what the builder uses for the
        // current stage; guests built earlier keep their devices.
        Data.StageMainData.CurStageId = stageId;
        UpdateDatas();
    }

    /// <summary>
    /// The fixed id 5001 is the guest id that the malformed-group test expects in the log message.
    /// </summary>
    private static TableStageGuestQueue Row(int guestType, string actionConfig) => new() { Id = 5001, GuestType = guestType, ActionConfig = actionConfig };

    /// <summary>What a step does, read back from its order's parts.</summary>
    private static string Step(BaseOrder o)
    {
        // Tested before the start event, because a cache order also starts with a goto event whose
        // code is the placeholder -1; it would otherwise read "goto -1" and hide the device, which
        // is in the start condition.
        if (o.StartCondition!.GetConditionType() == EOrderConditionType.E_GetContainerFromCache) return "cache " + o.StartCondition.GetConditionData()[0];
        var e = o.StartEvent!;
        return e.OrderEventType switch
        {
            EOrderEventType.E_GotoContainer => "goto " + e.OrderEventCodes[0],
            EOrderEventType.E_RequireContainer => "table " + e.OrderEventCodes[0],
            EOrderEventType.E_LeaveDevice => "leave",
            EOrderEventType.E_RequireProduct => "require " + string.Join(":", e.OrderEventCodes),
            EOrderEventType.E_Eat => "eat " + o.OrderProcess!.ProcessTimeCount,
            EOrderEventType.E_RequireContainerComplete => "till " + e.OrderEventCodes[0],
            EOrderEventType.E_CompleteAndExitShop => "exit",
            _ => e.OrderEventType.ToString(),
        };
    }

    private static string Steps(BaseOrder[] orders) => string.Join("; ", orders.Select(Step));

    /// <summary>
    /// Parts are split by "#". The last part picks the ending: "0" goes straight to the exit, while
    /// the other endings here add a trip to device 102. Each earlier part lists products and then
    /// eating seconds, so "p,q,3" gives require p, require q, eat 3. Seconds of 0 give no eat
    /// order, and a lone "x" gives no orders and no error. Without a "#", "p,4" is itself the
    /// ending, so nothing is ordered. Guest type 1 starts with 101 and table 104, type 2 with
    /// 40100011, type 0 with neither.
    /// </summary>
    [Theory]
    [InlineData(1, "p,4#1", "goto 101; table 104; leave; cache 104; require 3010001; eat 4; leave; goto 102; till 102; leave; exit")]
    [InlineData(2, "p,0#0", "goto 40100011; require 3010001; leave; exit")]
    [InlineData(1, "p:q,r,0,5#1", "goto 101; table 104; leave; cache 104; require 3010001:3010002; require 3010003; eat 5; leave; goto 102; till 102; leave; exit")]
    [InlineData(2, "p,q,3#r,2#0", "goto 40100011; require 3010001; require 3010002; eat 3; require 3010003; eat 2; leave; exit")]
    [InlineData(2, "x#1", "goto 40100011; leave; goto 102; till 102; leave; exit")]
    [InlineData(2, "p,4", "goto 40100011; leave; goto 102; till 102; leave; exit")]
    [InlineData(0, "p,4#0", "require 3010001; eat 4; leave; exit")]
    public void A_guest_row_becomes_its_whole_visit_in_order(int guestType, string actionConfig, string expected)
    {
        var system = GuestQueueDataToOrderSystem(Row(guestType, actionConfig))!;
        var orders = system.OrderList!.ToArray();
        Assert.Equal(expected, Steps(orders));
        Assert.All(orders, o => Assert.Same(system, o.OrderSystem));
        Assert.Equal(60f, system.TimeData.MaxTime);
        Assert.Empty(_f.Log.Errors);
    }

    /// <summary>
    /// Counts the same visit as the first row above, where the eleven steps are spelled out.
    /// </summary>
    [Fact]
    public void The_eat_in_guest_of_p_4_1_has_eleven_orders()
        => Assert.Equal(11, GuestQueueDataToOrderSystem(Row(1, "p,4#1"))!.OrderCount);

    /// <summary>
    /// An empty entry inside a group ("p,,4") and an empty group ("#1") are logged, unlike the lone
    /// "x" above. Only the entry that cannot be read is lost: p is still required and eaten for 4.
    /// </summary>
    [Theory]
    [InlineData("p,,4#0", "goto 40100011; require 3010001; eat 4; leave; exit")]
    [InlineData("#1", "goto 40100011; leave; goto 102; till 102; leave; exit")]
    public void A_malformed_group_is_reported_and_the_guest_still_gets_every_order_that_could_be_made(string actionConfig, string expected)
    {
        var system = GuestQueueDataToOrderSystem(Row(2, actionConfig))!;
        Assert.Equal(expected, Steps(system.OrderList!.ToArray()));
        Assert.Contains("GuestQueueDataToOrderSystem CreateEatOrders: 客人订单配置出错。客人ID：5001", _f.Log.Errors);
    }

    /// <summary>
    /// The order is still made, with product id 0, so the visit keeps its length and the log line
    /// is what tells of the bad id.
    /// </summary>
    [Fact]
    public void A_product_string_id_not_in_the_index_is_logged_and_asks_for_product_0()
    {
        var system = GuestQueueDataToOrderSystem(Row(2, "zz,0#0"))!;
        Assert.Equal("goto 40100011; require 0; leave; exit", Steps(system.OrderList!.ToArray()));
        Assert.Contains(_f.Log.Errors, e => e.EndsWith("no stage product with the string id zz", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the overload that takes a row id and looks the row up itself; a missing row gives null
    /// instead of an empty system.
    /// </summary>
    [Fact]
    public void A_row_id_without_a_row_is_logged_and_gives_no_system()
    {
        Assert.Null(GuestQueueDataToOrderSystem(777));
        Assert.Contains("GuestQueueDataToOrderSystem : 客人ID错误：777", _f.Log.Errors);
    }

    [Fact]
    public void Entering_another_canteen_changes_the_guests_built_afterwards_only()
    {
        // Built before the stage changes but read afterwards, which shows that device ids are
        // fixed when the orders are made.
        var before = GuestQueueDataToOrderSystem(Row(1, "p,4#1"))!;
        EnterStage(Stage + 1);
        var after = GuestQueueDataToOrderSystem(Row(1, "p,4#1"))!;

        Assert.StartsWith("goto 101; table 104; leave; cache 104;", Steps(before.OrderList!.ToArray()));
        Assert.Equal("goto 201; table 204; leave; cache 204; require 3010001; eat 4; leave; goto 202; till 202; leave; exit", Steps(after.OrderList!.ToArray()));
        Assert.Equal(100f, after.TimeData.MaxTime);
    }

    [Fact]
    public void An_eat_in_visit_plays_from_the_door_to_the_exit()
    {
        var guest = GuestQueueDataToOrderSystem(Row(1, "p,4#1"))!;
        _f.Systems.Add(guest);
        var told = new List<string>();
        // Subscribes when an order becomes current, which is before it posts its start event, so
        // no event is missed. The last change reports null as the current order.
        guest.EventOnOrderChanged += (_, cur) => { if (cur != null) cur.EventOnPostEvent += e => told.Add(OrderFixture.Text(e)); };
        guest.Start();

        // Frames pass until the guest waits in the order that posted this start event.
        BaseOrder WaitingIn(EOrderEventType startEvent)
        {
            // Twenty frames of one second are enough for the 4 second meal plus the frames spent
            // changing orders. At the fixture's default of 0.1 seconds they would cover only 2
            // seconds and the meal would not end.
            for (var i = 0; i < 20; i++)
            {
                var order = guest.CurOrder;
                if (order is { CurState: EOrderStateType.E_Process } && order.StartEvent?.OrderEventType == startEvent) return order;
                _f.Frame(1);
            }
            throw new Xunit.Sdk.XunitException("the guest never waited in " + startEvent + "; it told " + string.Join(";", told));
        }

        // A character reports its arrival by handing its current condition back to its order once its walk ends.
        void Arrive(EOrderEventType startEvent)
        {
            var order = WaitingIn(startEvent);
            Assert.True(order.CheckCondition(order.GetCurCondition()!), "arrival of " + OrderFixture.Text(order.StartEvent));
        }

        Arrive(EOrderEventType.E_GotoContainer);
        WaitingIn(EOrderEventType.E_RequireContainer);
        // 104 answers the table that was asked for, and 10401 is carried on: it comes back in
        // E_RecieveContainer and then as the target of the next goto, in place of -1.
        _f.Post(EOrderConditionType.E_AllotContainer, 104, 10401);
        WaitingIn(EOrderEventType.E_LeaveDevice);
        Arrive(EOrderEventType.E_GotoContainer);
        WaitingIn(EOrderEventType.E_RequireProduct).GetCurCondition()!.HandleAchieveCode(3010001);
        WaitingIn(EOrderEventType.E_Eat);
        Arrive(EOrderEventType.E_GotoContainer);
        WaitingIn(EOrderEventType.E_RequireContainerComplete);
        // The order waits with codes 102 and 102, yet 10201 as the second code still completes it.
        // The event it then posts carries the configured 102,102 and not the posted codes.
        _f.Post(EOrderConditionType.E_MachineRunComplete, 102, 10201);
        Arrive(EOrderEventType.E_CompleteAndExitShop);
        // Gives the exit order time to end and the system time to recycle it, so that both the
        // system and the centre are empty below.
        _f.Frames(3);

        Assert.Equal(
        [
            "E_GotoContainer[101,101]",
            "E_RequireContainer[104,0]", "E_RecieveContainer[10401]",
            "E_LeaveDevice[0,0,0,0]",
            "E_GotoContainer[10401]",
            "E_RequireProduct[3010001]", "E_GotOfferedProduct[0,0,0,0]",
            "E_Eat[0,0,0,0]", "E_EatOver[0,0,0,0]",
            "E_LeaveDevice[0,0,0,0]",
            "E_GotoContainer[102,102]",
            "E_RequireContainerComplete[102,0,0]", "E_RecieveDeviceRunComplete[102,102,0]",
            "E_LeaveDevice[0,0,0,0]",
            "E_CompleteAndExitShop[0,0,0]",
        ], told);
        Assert.True(guest.IsEmpty);
        Assert.Equal(0, _f.Center.TickedCount);
    }

    /// <summary>
    /// The parts separated by "|" include the start condition (first), start event (second),
    /// process (third), achieve condition (fifth) and end event (sixth); a part's first number is
    /// its type. E_DoEvent with 12, 13, 6 shows the mapping: 12 becomes the start event, 13 the end
    /// event and 6 the process time. A device id may be repeated, as 102 is in the fifth and sixth
    /// parts of E_RequireDeviceComplete.
    /// </summary>
    [Theory]
    [InlineData(EOrderCommandTypeId.E_GotoDevie, new[] { 101.0 }, "0,0,0|1,101,101|0,0,0,0,0|0,0,0,0,0|1,101,101,0,0|0,0,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_RequireProduct, new[] { 3010001.0, 3010002 }, "0,0,0,0|7,3010001,3010002|0,0,0,0,0|0,0,0,0,0|7,3010001,3010002|9,0,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_RequireDeviceComplete, new[] { 102.0 }, "0,0,0|10,102,0,0|0,0,0,0,0|0,0,0,0,0|11,102,102,0,0|19,102,102,0")]
    [InlineData(EOrderCommandTypeId.E_RequireAllotDevice, new[] { 104.0 }, "0,0,0|2,104,0|0,0,0,0,0|0,0,0,0,0|3,104,0,0,0|4,-1,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_GetDeviceFromCache, new[] { 104.0 }, "2,104,0,0|1,-1,0,0|0,0,0,0,0|0,0,0,0,0|1,-1,0,0,0|0,0,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_DoEvent, new[] { 12.0, 13, 6 }, "0,0,0,0|12,0,0,0,0|1,6,0,0,0|0,0,0,0,0|0,0,0,0,0|13,0,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_LeaveDevice, new double[0], "0,0,0,0|16,0,0,0,0|0,0,0,0,0|0,0,0,0,0|0,0,0,0,0|0,0,0,0,0")]
    [InlineData(EOrderCommandTypeId.E_CompleteAndExit, new double[0], "0,0,0|17,0,0,0|0,0,0,0,0|0,0,0,0,0|13,0,0,0,0|0,0,0,0")]
    public void Each_command_has_its_six_part_configuration(EOrderCommandTypeId command, double[] args, string expected)
        => Assert.Equal(expected, string.Join("|", CreateConfigData(command, args)!.Select(part => string.Join(",", part))));

    /// <summary>
    /// The value 8 is cast in to reach the fallback, which returns null instead of throwing.
    /// </summary>
    [Fact]
    public void An_unknown_command_has_no_configuration() => Assert.Null(CreateConfigData((EOrderCommandTypeId)8, [1]));
}
