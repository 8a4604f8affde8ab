/*
 * Plays orders through their life against a fresh OrderFixture: most are built from six number
 * arrays, started on the fixture's order centre and moved on by frames or posted conditions.
 * Starting only registers an order; the first frame takes it from start to process if its start
 * condition is met, and a later frame or a matching post ends it. Events are recorded as text and
 * compared with the configured codes. Other tests cover the factories for conditions and events,
 * and the pools that finished orders give their state instances and conditions back to. The steps
 * depend on frame counts, so an added or removed frame changes what a test proves.
 */
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.TimeMachine;
using Xunit;
using static Game.Tests.Orders.OrderFixture;

namespace Game.Tests.Orders;

public sealed class OrderTests : IDisposable
{
    /// <summary>
    /// Constants of type double, since codes travel in double arrays and the attribute arguments
    /// below accept only constants.
    /// </summary>
    private const double P = 3010001, Q = 3010002;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no centre, log or listener is
    /// shared between cases.
    /// </summary>
    private readonly OrderFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Returns the order it was given so that building and starting fit in one expression. Nothing
    /// is ticked here, so a recorder attached afterwards still sees the start event.
    /// </summary>
    private BaseOrder Started(BaseOrder order)
    {
        order.OrderStart(_f.Center);
        return order;
    }

    [Fact]
    public void An_order_of_zero_parts_passes_start_and_process_in_its_first_two_ticks_and_ends_silently()
    {
        // The first two arrays are the start condition and start event, the third is the process,
        // and the last two are the achieve condition and achieve event. A leading 0 means no
        // event, or a condition that is met from the outset.
        var order = Order([0], [0], [0, 0], [0], [0], [0]);
        var seen = Record(order);
        Assert.Equal(EOrderStateType.E_Ready, order.CurState);

        Started(order);
        // Right after the start the centre counts no ticked order yet; the order is first worked
        // in the next frame.
        Assert.Equal((EOrderStateType.E_Start, 0), (order.CurState, _f.Center.TickedCount));
        _f.Frame();
        Assert.Equal(EOrderStateType.E_Process, order.CurState);
        _f.Frame();
        Assert.True(order.IsEnd);
        Assert.Empty(seen);
        // The finished order has already left the tick count by the end of the frame that ended
        // it.
        Assert.Equal(0, _f.Center.TickedCount);
    }

    /// <summary>
    /// The first number picks the type and the rest are codes, with zeros dropped: 7, P, 0, Q
    /// becomes a condition with the two codes P and Q. Type 0 drops its codes altogether.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 5, 6 }, "E_Non[]")]
    [InlineData(new[] { 7.0, P, 0, Q }, "E_RequireProduct[3010001,3010002]")]
    [InlineData(new[] { 2.0, 104, 0, 0 }, "E_GetContainerFromCache[104]")]
    [InlineData(new[] { 13.0 }, "E_ArrivedExit[]")]
    public void A_condition_part_keeps_its_type_and_non_zero_codes_and_a_none_condition_ignores_its_codes(double[] part, string expected)
    {
        var condition = OrderManager.CreateCondition(part);
        Assert.Equal(expected, Text(condition));
        // Only the type 0 row may be achieved on creation; the others still wait, even type 13,
        // which has no codes.
        Assert.Equal(part[0] == 0, condition.GetIsAchieve());
    }

    /// <summary>
    /// Events differ from conditions here: 9 followed by four zeros keeps all four, because the
    /// position of an event code matters. A dash is the text for no event, which types 0, 18 and 20
    /// give.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 101, 101 }, "E_GotoContainer[101,101]")]
    [InlineData(new[] { 9.0, 0, 0, 0, 0 }, "E_GotOfferedProduct[0,0,0,0]")]
    [InlineData(new[] { 0.0, 7 }, "-")]
    [InlineData(new[] { 18.0, 0 }, "-")]
    [InlineData(new[] { 20.0 }, "-")]
    public void An_event_part_keeps_every_code_after_its_type_zeros_included(double[] part, string expected)
        => Assert.Equal(expected, Text(OrderManager.CreateOrderEvent(part)));

    /// <summary>
    /// Type 18 has an enum name, so the message shows that name; 20 and -1 have none, and an enum
    /// value without a name prints as its number.
    /// </summary>
    [Theory]
    [InlineData(18, "E_FailAndExitShop")]
    [InlineData(20, "20")]
    [InlineData(-1, "-1")]
    public void The_event_factory_refuses_type_18_and_unknown_types_with_its_message(int type, string named)
    {
        Assert.Null(OrderEventFactory.CreateOrderEvent((EOrderEventType)type, false));
        Assert.Contains("CreateOrderEvent：未知的订单事件类型：" + named, _f.Log.Errors);
    }

    [Fact]
    public void The_event_factory_makes_types_1_to_17_and_19_and_nothing_for_0_without_a_message()
    {
        foreach (var type in Enumerable.Range(1, 19).Where(t => t != 18))
            Assert.IsType<OrderEvent_Container>(OrderEventFactory.CreateOrderEvent((EOrderEventType)type, true));
        // Type 0 is a valid way to ask for no event, so it gives null without the error that an
        // unknown type logs.
        Assert.Null(OrderEventFactory.CreateOrderEvent(0, false));
        Assert.Null(OrderEventFactory.CreateOrderEventWithParams(EOrderEventType.E_Eat, false, []));
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void An_order_with_event_type_18_logs_and_posts_nothing_at_that_point()
    {
        // The refused type 18 leaves the order without a start event, but the order still runs:
        // after two frames only the achieve event, 16 with code 0, is seen.
        var order = Started(Order([0], [18, 1, 1], [0, 0], [0], [0], [16, 0]));
        var seen = Record(order);
        _f.Frames(2);
        Assert.Equal(["E_LeaveDevice[0]"], seen);
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("CreateOrderEvent：未知的订单事件类型：E_FailAndExitShop", StringComparison.Ordinal));
    }

    [Fact]
    public void A_product_condition_7_p_0_q_needs_p_and_q_and_offering_p_twice_achieves_only_p()
    {
        var order = Started(Waiting(7, P, 0, Q));
        var achieved = new List<double>();
        order.EventCurOrderConditionCodeAchieve += achieved.Add;
        // Two frames are enough to reach the process, where the current condition is the achieve
        // condition. Before that, codes would be offered to the wrong condition.
        _f.Frames(2);
        var condition = order.GetCurCondition()!;
        Assert.Same(order.AchieveCondition, condition);

        // The result tells whether the offer filled an open code. The second P finds none open, so
        // it returns false and raises no event, which is why the achieved list ends as P, Q and
        // not P, P, Q.
        Assert.True(condition.HandleAchieveCode(P));
        Assert.False(condition.HandleAchieveCode(P));
        Assert.False(condition.GetIsAchieve());
        Assert.True(condition.HandleAchieveCode(Q));
        Assert.True(condition.GetIsAchieve());
        Assert.Equal([P, Q], achieved);

        // The codes were given straight to the condition, not through the order, so a frame is run
        // for the order to notice and end.
        _f.Frame();
        Assert.True(order.IsEnd);
    }

    /// <summary>
    /// Equal codes are separate demands: the first P fills one of the two and leaves the condition
    /// open, the second fills the other.
    /// </summary>
    [Fact]
    public void A_product_wanted_twice_must_be_offered_twice()
    {
        var condition = OrderManager.CreateCondition([7, P, P]);
        Assert.True(condition.HandleAchieveCode(P));
        Assert.False(condition.GetIsAchieve());
        Assert.True(condition.HandleAchieveCode(P));
        Assert.True(condition.GetIsAchieve());
    }

    [Fact]
    public void A_code_put_at_index_1_pads_with_a_zero_code_that_the_next_offer_achieves_whatever_it_is()
    {
        var empty = OrderManager.CreateCondition([1]);
        // The condition starts with no codes, so writing to index 1 first fills index 0 with a
        // zero, giving 0, 204.
        empty.ResetConditionCode(1, 204);
        Assert.Equal([0, 204], empty.GetConditionData());
        // The offer of 999 returns false, yet 204 alone then completes the condition, so the
        // padding zero does not stay behind as an open demand.
        Assert.False(empty.HandleAchieveCode(999));
        Assert.False(empty.GetIsAchieve());
        Assert.True(empty.HandleAchieveCode(204));
        Assert.True(empty.GetIsAchieve());

        // With 104 already at index 0 there is no gap to pad, and 204 is simply added after it.
        var one = OrderManager.CreateCondition([1, 104]);
        one.ResetConditionCode(1, 204);
        Assert.Equal([104, 204], one.GetConditionData());
    }

    [Fact]
    public void One_allot_post_achieves_every_order_waiting_for_that_table_type_and_says_so()
    {
        var allot = new[] { 3.0, 104, 0, 0, 0 };
        var a = Started(Order([0], [0], [0, 0], [0], allot, [4, -1, 0, 0, 0]));
        var b = Started(Order([0], [0], [0, 0], [0], allot, [4, -1, 0, 0, 0]));
        var otherType = Started(Waiting(3, 105));
        // Its start condition, type 1 with code 7, is never met, so it stays in its start state
        // and must not react although its achieve condition matches the post.
        var notYetWaiting = Started(Order([1, 7], [0], [0, 0], [0], allot, [4, -1]));
        var seenA = Record(a);
        var seenB = Record(b);
        _f.Frames(2);

        _f.Post(EOrderConditionType.E_AllotContainer, 104, 20401);

        // The configured event codes -1, 0, 0, 0 are gone; the event carries 20401, the second
        // code of the post.
        Assert.Equal(["E_RecieveContainer[20401]"], seenA);
        Assert.Equal(["E_RecieveContainer[20401]"], seenB);
        // The waiting condition held only 104, its zeros having been dropped, and takes over the
        // posted codes when achieved.
        Assert.Equal([104, 20401], a.AchieveCondition!.GetConditionData());
        // No frame runs between the post and this check: a matching post ends the order at once.
        Assert.True(a.IsEnd && b.IsEnd);
        Assert.Equal(EOrderStateType.E_Process, otherType.CurState);
        Assert.Equal(EOrderStateType.E_Start, notYetWaiting.CurState);
        // The warning is for a post that reaches more than one order, and it counts only the two
        // achieved. The next test holds the other side, where one order logs nothing.
        Assert.Contains(_f.Log.Warnings, w => w == "allot [104, 20401] achieved 2 waiting orders");
    }

    [Fact]
    public void One_allot_reaching_one_order_logs_nothing()
    {
        Started(Waiting(3, 104));
        _f.Frames(2);
        _f.Post(EOrderConditionType.E_AllotContainer, 104, 20401);
        Assert.Empty(_f.Log.Warnings);
    }

    /// <summary>
    /// A post without codes matches whatever codes a listener has, so both 201, 201 and 305 are
    /// achieved by the same post.
    /// </summary>
    [Fact]
    public void A_posted_condition_without_codes_achieves_every_listening_order_in_its_process()
    {
        var orders = new[] { Started(Waiting(11, 201, 201)), Started(Waiting(11, 305)) };
        _f.Frames(2);
        _f.Post(EOrderConditionType.E_MachineRunComplete);
        Assert.All(orders, o => Assert.True(o.IsEnd));
    }

    [Fact]
    public void Conditions_of_another_first_code_or_arriving_before_the_process_change_nothing()
    {
        var order = Started(Waiting(1, 101, 101));
        // Posted while the order is still in its start state, and not remembered: the order is
        // still waiting after the frames below.
        _f.Post(EOrderConditionType.E_ArrivedContainer, 101, 101);
        Assert.Equal(EOrderStateType.E_Start, order.CurState);
        _f.Frames(2);
        // The first code decides: 102 does not match 101, even though the second code does.
        _f.Post(EOrderConditionType.E_ArrivedContainer, 102, 101);
        Assert.Equal(EOrderStateType.E_Process, order.CurState);
        // A condition with only the first code is enough for an order waiting on 101, 101. Once
        // the order is over, the same call returns false.
        Assert.True(order.HandleCondition(OrderManager.CreateCondition([1, 101])));
        Assert.True(order.IsEnd);
        Assert.False(order.HandleCondition(OrderManager.CreateCondition([1, 101])));
    }

    /// <summary>
    /// The configured achieve event is left unposted for both values of the flag, unlike StopOrder
    /// in the next test. The order also lets go of its centre at once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ForceOver_ends_an_order_without_any_event_whatever_it_is_told(bool isComplete)
    {
        var order = Started(Order([0], [0], [0, 0], [0], [0], [16, 0]));
        var seen = Record(order);
        _f.Frame();
        order.ForceOver(isComplete);
        Assert.True(order.IsEnd);
        Assert.Empty(seen);
        Assert.Null(order.ConnectedOrderCenter);
    }

    /// <summary>
    /// Nothing posts the awaited condition, so only the flag given to StopOrder decides whether the
    /// achieve event goes out.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "E_DeviceRunComplete[201,20101]" })]
    [InlineData(false, new string[0])]
    public void StopOrder_posts_the_achieve_event_only_when_told_it_was_achieved(bool isArchive, string[] expected)
    {
        var order = Started(Order([0], [0], [0, 0], [0], [11, 201, 20101], [11, 201, 20101]));
        var seen = Record(order);
        _f.Frames(2);
        order.StopOrder(isArchive);
        Assert.True(order.IsEnd);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_timed_process_posts_its_start_event_at_once_and_its_achieve_event_when_the_time_is_up()
    {
        var eat = Started(OrderManager.CreateOrder(StageManager_GuestDataTools.CreateDoEventConfigData(12, 13, 4))!);
        var seen = Record(eat);
        // The first frame only brings the order into its process, where the start event is posted.
        // With a duration of 4 and steps of 1, three more frames leave it running and the next one
        // ends it.
        _f.Frame(1);
        Assert.Equal(["E_Eat[0,0,0,0]"], seen);
        _f.Frames(3, 1);
        Assert.False(eat.IsEnd);
        _f.Frame(1);
        Assert.True(eat.IsEnd);
        Assert.Equal(["E_Eat[0,0,0,0]", "E_EatOver[0,0,0,0]"], seen);
    }

    /// <summary>
    /// The process runs for a time of 1 while the awaited arrival never comes. Time running out
    /// ends the order without its achieve event, and its listener must be gone, or later arrivals
    /// would still reach a finished order.
    /// </summary>
    [Fact]
    public void A_timed_process_that_runs_out_before_its_achieve_condition_ends_silently_and_lets_go_of_the_centre()
    {
        var order = Started(Order([0], [0], [1, 1], [0], [1, 101, 101], [16, 0]));
        var seen = Record(order);
        _f.Frames(3, 1);
        Assert.True(order.IsEnd);
        Assert.Empty(seen);
        Assert.Equal(0, _f.Center.OrderConditionDispatcher.ListenerCount(EOrderConditionType.E_ArrivedContainer));
    }

    [Fact]
    public void An_order_started_twice_is_refused_by_the_centre()
    {
        var order = Started(Waiting(1, 101));
        Assert.False(_f.Center.AddAndStartOrder(order));
        Assert.Contains("重复添加订单。", _f.Log.Errors);
    }

    [Fact]
    public void Two_orders_started_in_one_frame_are_ticked_in_the_order_they_were_started()
    {
        var ticks = new List<string>();
        var first = Order([0], [16, 1], [0, 0], [0], [0], [0]);
        var second = Order([0], [16, 2], [0, 0], [0], [0], [0]);
        // Both listeners are attached before the orders start, and each order has only a start
        // event, so one frame gives one entry for each in tick order.
        first.EventOnPostEvent += _ => ticks.Add("first");
        second.EventOnPostEvent += _ => ticks.Add("second");
        Started(first);
        Started(second);
        _f.Frame();
        Assert.Equal(["first", "second"], ticks);
    }

    [Fact]
    public void An_order_made_without_a_time_machine_centre_says_so_and_still_works()
    {
        // Must come before the order is built, so that no time machine centre exists when the
        // order needs one.
        GameStruct.TimeMachine.TimeMachineCenter.DestroyCurInstace();
        var order = Started(Order([0], [16, 0], [0, 0], [0], [0], [0]));
        Assert.Null(order.TimeMachine);
        Assert.Contains("需要时间中心实例才能创建一个订单。", _f.Log.Errors);
        // The order centre is ticked directly instead of through the fixture's frame: once to
        // leave the start state, once to end.
        _f.Center.OrderCenterLogicUpdate(Step());
        _f.Center.OrderCenterLogicUpdate(Step());
        Assert.True(order.IsEnd);
    }

    [Fact]
    public void A_malformed_configuration_gives_no_order_and_a_clear_error()
    {
        // Three arrays are too few; the next line has all six but an empty process array. Each
        // gives null and one error of its own.
        Assert.Null(OrderManager.CreateOrder([[0], [0], [0, 0]]));
        Assert.Null(OrderManager.CreateOrder([[0], [0], [], [0], [0], [0]]));
        Assert.Equal(2, _f.Log.Errors.Count(e => e.StartsWith("CreateOrder:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_none_condition_taken_again_from_its_pool_is_still_achieved()
    {
        var first = OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_Non, null);
        first.Release();
        // The code 4 must be ignored as at first creation, otherwise a reused none condition would
        // wait for it and hold up its order.
        var again = OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_Non, [4]);
        Assert.True(again.GetIsAchieve());
        Assert.Empty(again.GetConditionData());
    }

    [Fact]
    public void A_dropped_order_hands_its_state_instances_to_the_next_order_and_still_reads_and_stops_as_over()
    {
        // Each order posts its achieve event from inside its over state, where the instance can be seen.
        (BaseOrder Order, object? Over, object? Machine) Run()
        {
            var order = Order([0], [0], [0, 0], [0], [0], [1, 101, 101]);
            object? over = null, machine = null;
            // The instances are caught while the event is being posted, as they go back to their
            // pools once the order is dropped.
            order.EventOnPostEvent += _ => (over, machine) = (order.GetStateMachine().CurStateInstance, order.TimeMachine!.GetStateMachine().CurStateInstance);
            Started(order);
            _f.Frames(2);
            Assert.True(order.IsEnd);
            return (order, over, machine);
        }
        var first = Run();
        // This frame drops the finished order. Without it, the second order would start before the
        // instances are back in their pools.
        _f.Frame();
        var second = Run();
        Assert.NotNull(first.Over);
        Assert.Same(first.Over, second.Over);
        Assert.Same(first.Machine, second.Machine);
        // The over state instance now serves other orders, so the dropped order must still answer
        // with its last state without it.
        Assert.Equal(EOrderStateType.E_Over, first.Order.CurState);
        Assert.Equal(ETimeMachineStateType.E_End, first.Order.TimeMachine!.CurState);
        // The dropped order, stopped again, posts its achieve event once more, as an order kept over does.
        var seen = Record(first.Order);
        first.Order.StopOrder(true);
        Assert.Equal(new[] { "E_GotoContainer[101,101]" }, seen);
        Assert.True(first.Order.IsEnd);
        _f.Frames(2);
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void A_dropped_order_destroyed_later_as_its_holders_orders_are_still_hands_its_instances_to_the_next_order()
    {
        (BaseOrder Order, object? Machine) Run()
        {
            var order = Order([0], [0], [0, 0], [0], [0], [1, 101, 101]);
            // The end state the order's machine takes when the order is over.
            object? ended = null;
            var machine = order.TimeMachine!.GetStateMachine();
            // Only the first change into the end state is kept: other changes yield null, and once
            // a value is set the assignment no longer runs.
            machine.OnStateChange = _ => ended ??= machine.CurentState == ETimeMachineStateType.E_End ? machine.CurStateInstance : null;
            Started(order);
            _f.Frames(2);
            Assert.True(order.IsEnd);
            return (order, ended);
        }
        var first = Run();
        _f.Frame();
        // Destroying an already dropped order must neither change the end state it reads nor keep
        // its instance from the next order.
        first.Order.Destroy();
        Assert.Equal(ETimeMachineStateType.E_End, first.Order.TimeMachine!.CurState);
        var second = Run();
        Assert.NotNull(first.Machine);
        Assert.Same(first.Machine, second.Machine);
        Assert.Empty(_f.Log.Errors);
    }
    /// <summary>
    /// Each name is a small script, read by Contains below, so the words matter: steps run in the
    /// fixed order dropped, stopped again, destroyed.
    /// </summary>
    [Theory]
    [InlineData("made")]
    [InlineData("ended")]
    [InlineData("ended, stopped again")]
    [InlineData("ended, dropped")]
    [InlineData("ended, dropped, stopped again, destroyed")]
    [InlineData("destroyed unstarted")]
    public void An_order_asked_for_its_time_machine_late_reads_as_one_asked_at_once(string life)
    {
        (ETimeMachineStateType, ETimeMachineStateType, bool, bool) Live(bool askFirst)
        {
            var order = Order([0], [0], [0, 0], [0], [0], [0]);
            // The only difference between the two runs: asking here makes the machine exist for
            // the whole life, otherwise it is first asked for at the end.
            if (askFirst) Assert.NotNull(order.TimeMachine);
            if (life != "made" && life != "destroyed unstarted")
            {
                Started(order);
                _f.Frames(2);
                Assert.True(order.IsEnd);
            }
            if (life.Contains("dropped")) _f.Frame();
            if (life.Contains("stopped again")) order.StopOrder(false);
            if (life.Contains("destroyed")) order.Destroy();
            var machine = order.TimeMachine!;
            var states = machine.GetStateMachine();
            return (states.CurentState, states.PreState, states.CurStateInstance != null, machine.CurTimeMachineCenter != null);
        }
        var early = Live(true);
        var late = Live(false);
        Assert.Equal(early, late);
        Assert.Empty(_f.Log.Errors);
    }
    [Theory]
    [InlineData("over", true)]
    [InlineData("unstarted", false)]
    [InlineData("waiting in its process", false)]
    public void An_order_destroyed_once_it_is_over_gives_its_conditions_back_and_one_destroyed_sooner_keeps_them(string life, bool givenBack)
    {
        var order = Waiting(7, P);
        // References are taken before Destroy, because the order may afterwards return null for
        // both.
        var (start, achieve) = (order.StartCondition!, order.AchieveCondition!);
        if (life != "unstarted")
        {
            Started(order);
            _f.Frame();
            Assert.Equal(EOrderStateType.E_Process, order.CurState);
        }
        if (life == "over")
        {
            _f.Post(EOrderConditionType.E_RequireProduct, P);
            Assert.True(order.IsEnd);
        }
        order.Destroy();

        if (givenBack)
        {
            Assert.Null(order.StartCondition);
            Assert.Null(order.AchieveCondition);
        }
        else
        {
            // A holder may still tick it: it reads its own conditions as they were.
            Assert.Same(start, order.StartCondition);
            Assert.Equal("E_RequireProduct[3010001]", Text(order.AchieveCondition));
            Assert.True(order.StartCondition!.GetIsAchieve());
        }
        // What the pools hand out next: the order's conditions are among them only when given back.
        var taken = Enumerable.Range(0, 4).SelectMany(_ => new[]
        {
            OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_RequireProduct, [Q]),
            OrderConditionFactory.CreateOrderCondition(EOrderConditionType.E_Non, null),
        }).ToList();
        // ToList took the eight conditions once. A lazy query would take new ones from the pools
        // at each check. The start condition is a none condition and the achieve condition a
        // product one, so both types are drawn.
        Assert.Equal(givenBack, taken.Any(c => ReferenceEquals(c, start)));
        Assert.Equal(givenBack, taken.Any(c => ReferenceEquals(c, achieve)));
        // The given-back object now belongs to a new owner: the old reference reads code Q instead
        // of P.
        if (givenBack) Assert.Equal("E_RequireProduct[3010002]", Text(achieve));
        Assert.Empty(_f.Log.Errors);
    }
}
