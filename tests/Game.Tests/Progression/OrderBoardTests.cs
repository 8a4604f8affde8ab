/*
 * Drives the order board through accept, speed-up, receive and refresh, and checks slots, wallet,
 * events, log and saved text after each call. A test queues its draws, and any change to the order
 * table, before StartBoard, because the slots are rolled while the manager starts. StartBoard runs
 * the fixture's start and then _StartManager, which the restart path shares. Slots are read from
 * the Data singleton and not from the manager, so assertions see the stored state. The order and
 * config tables are static, so the constructor fills them again for each test.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameServer.User;
using GameTable;

namespace Game.Tests.Progression;

/// <summary>
/// The order board headless, on a scripted random source and a settable clock: the first start
/// rolls three different orders, a save is restored, accept, speed-up, receive and the refresh of
/// the whole board act or refuse as the board's rules say, and no refusal charges anything.
/// </summary>
public sealed class OrderBoardTests : ProgressionFixture
{
    /// <summary>
    /// D is not in the constructor's table; the restart test adds it later as an order the save has
    /// never held.
    /// </summary>
    private const int A = 80000001, B = 80000002, C = 80000003, D = 80000004, Hidden = 80000005, Locked = 80000006;
    private OrderTaskManager _board = null!;
    private readonly List<GameObject> _holders = new();

    public OrderBoardTests()
    {
        // Only A, B and C can be drawn, with a total weight of 60: a draw of 0 to 9 picks A, 10 to
        // 29 picks B, 30 to 59 picks C. B is the one row with two demands and rarity 2.
        Orders(Row(A, 10, demand: SUN + ":10", time: 90), Row(B, 20, demand: GOLD + ":5,"+ SUN + ":5", rarity: 2),
            Row(C, 30), Row(Hidden, 0), Row(Locked, 50, condition: 110000001));
        ConditionRows(Condition(110000001, ConditionManager.ConditionType.LEVEL_MORE_THAN, "9"));
        // The refresh test meets this ladder as a price of 0, then 10, then 20 diamonds.
        Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id,
            new TableGameConfig { Id = 22, Value = "0:0#1:10,1:20" });
    }

    public override void Dispose()
    {
        foreach (var holder in _holders) GameObject.Destroy(holder);
        base.Dispose();
    }

    /// <summary>
    /// Replaces the whole order table, so a test that calls it again must list each row it still
    /// wants.
    /// </summary>
    private void Orders(params TableOrderFormConfig[] rows)
        => Rows(ref TableManager.gOrderFormConfigArray, TableManager.gOrderFormConfigDict, r => r.Id, rows);

    /// <summary>
    /// Unless told otherwise a row asks for 1 sun and runs 60 seconds; the reward is 7 gold and 1
    /// diamond in each case.
    /// </summary>
    private static TableOrderFormConfig Row(int id, int weight, string? demand = null, int time = 60, int rarity = 1, int condition = 0)
        => new() { Id = id, OrderType = rarity, RequiredObjectsNum = demand ?? SUN + ":1", AwardObjects = GOLD + ":7," + DIAMOND + ":1", RequiredTime = time, RefreshWeight = weight, OpenCondition = condition };

    private void StartBoard()
    {
        Start();
        _StartManager();
    }

    /// <summary>A new run over the same save.</summary>
    private void RestartBoard(Action? beforeBoard = null)
    {
        // The old board goes before the new run begins, and the refresh singleton is reset so that
        // its Init starts from the save. The callback runs after the restart but before the
        // manager starts, the one point where a listener can be added in time for events raised
        // during StartLogic.
        foreach (var old in _holders) GameObject.Destroy(old);
        _holders.Clear();
        Restart();
        Game.Tests.Server.Singletons.Reset<ServerOrderRefresh>();
        beforeBoard?.Invoke();
        _StartManager();
    }

    private void _StartManager()
    {
        ServerOrderRefresh.Instance.Init();
        var holder = new GameObject("OrderTaskManager");
        _holders.Add(holder);
        _board = GameManager.OrderTaskManager = holder.AddComponent<OrderTaskManager>();
        _board.StartLogic();
    }

    /// <summary>
    /// Returns the live slot object, not a copy, so a test can write to it, as the speed-up test
    /// does with the end time. Slots count from 1.
    /// </summary>
    private static OrderTaskData Slot(int slot) => Data.OrderTaskDataCenter.GetOrderTaskDataDic[slot];

    /// <summary>
    /// Sorted by slot number. An empty slot has no entry, so the array gets shorter instead of
    /// holding a gap.
    /// </summary>
    private static int[] SlotOrders => Data.OrderTaskDataCenter.GetOrderTaskDataDic.OrderBy(p => p.Key).Select(p => p.Value.OrderTaskNumber).ToArray();

    private string Wallet => $"sun {Owned(SUN)} gold {Owned(GOLD)} diamond {Owned(DIAMOND)}";

    [Fact]
    public void The_first_start_rolls_three_different_orders_by_weight_among_those_that_can_come()
    {
        var checks = Listen(OrderTaskEventEnum.OrderTaskDataCheck);
        // 59 of 60 falls in C's part. A and B remain with 30, where 10 is the first value past A,
        // so B comes; A is then alone with 10.
        Random.Enqueue(59, 10, 0);
        StartBoard();

        // Slot 1 draws over A, B, C (10 + 20 + 30); the hidden and the locked row never come.
        Assert.Equal(new[] { (0, 60), (0, 30), (0, 10) }, Random.Asked.ToArray());
        Assert.Equal(new[] { C, B, A }, SlotOrders);
        Assert.Equal(new[] { "order_tesk_1", "order_tesk_2", "order_tesk_3" },
            Store.Writes.Select(w => w.Key).Where(k => k.StartsWith("order_tesk_")).ToArray());
        Assert.Empty(checks);
        Assert.All(new[] { 1, 2, 3 }, s => Assert.Equal(OrderTaskState.Acceptable, Slot(s).OrderTaskState));
    }

    [Fact]
    public void Content_that_cannot_fill_a_slot_leaves_it_empty_with_a_log_line_and_the_board_goes_on()
    {
        // Without C just two orders can come, and since no order may fill two slots, the third has
        // no candidate.
        Orders(Row(A, 10), Row(B, 20), Row(Hidden, 0), Row(Locked, 50, condition: 110000001));
        using var log = Log.Capture();
        StartBoard();

        Assert.Equal(2, SlotOrders.Length);
        Assert.Contains(log.Errors, e => e.StartsWith("no order can fill slot 3", StringComparison.Ordinal));
        Assert.False(_board.IsAcceptanceOrderTask(3));
        Assert.Contains("OrderTaskDic value is null", log.Errors);
        Grant(SUN, 10);
        Assert.True(_board.IsAcceptanceOrderTask(1));
    }

    [Fact]
    public void A_restart_restores_the_slots_an_ended_order_is_ready_and_a_vanished_order_is_rolled_anew()
    {
        // Three zeros take the first candidate each time: A, B, C in slots 1 to 3.
        Random.Enqueue(0, 0, 0);
        StartBoard();
        Grant(SUN, 10);
        Assert.True(_board.IsAcceptanceOrderTask(1));
        AdvanceClock(TimeSpan.FromSeconds(90));

        // B leaves the table while slot 2 still holds it in the save. A and C are taken by the
        // other slots, so D is the only order that can replace it.
        Orders(Row(A, 10, demand: SUN + ":10", time: 90), Row(C, 30), Row(D, 40));
        List<Enum> checks = null!;
        Random.Enqueue(0);
        RestartBoard(() => checks = Listen(OrderTaskEventEnum.OrderTaskDataCheck));

        Assert.Equal(new[] { A, D, C }, SlotOrders);
        Assert.Equal(OrderTaskState.Available, Slot(1).OrderTaskState);
        Assert.Equal(LocalNow.AddSeconds(-90), Slot(1).DateTimeStart);
        Assert.Single(checks);
    }

    [Fact]
    public void Accept_spends_every_demand_once_and_refuses_a_short_wallet_or_a_second_tap()
    {
        Random.Enqueue(10);
        StartBoard();
        Assert.Equal(B, Slot(1).OrderTaskNumber);
        Grant(GOLD, 5);
        // Gold is enough and sun is one short, so the unchanged wallet shows that no demand is
        // spent until all are covered.
        Grant(SUN, 4);
        Assert.False(_board.IsAcceptanceOrderTask(1));
        Assert.Equal("sun 4 gold 5 diamond 0", Wallet);

        Grant(SUN, 6);
        Assert.True(_board.IsAcceptanceOrderTask(1));
        Assert.Equal("sun 5 gold 0 diamond 0", Wallet);
        Assert.Equal((OrderTaskState.Accepted, LocalNow.AddSeconds(60)), (Slot(1).OrderTaskState, Slot(1).DateTimeEnd));
        Assert.False(_board.IsAcceptanceOrderTask(1));
        Assert.Equal("sun 5 gold 0 diamond 0", Wallet);
    }

    [Theory]
    [InlineData(90.0, 5, true, 1, "")]
    [InlineData(91.0, 5, true, 2, "")]
    [InlineData(0.2, 5, true, 1, "")]
    [InlineData(91.0, 2, true, 2, "")]
    [InlineData(0.0, 0, true, 0, "不应该扣除钻石，因为时间已经到了")]
    [InlineData(30.0, 0, false, 0, "The number of diamonds is negative or zero")]
    [InlineData(181.0, 2, false, 0, "钻石数量不足,不可以扣钻石")]
    public void Speed_up_costs_a_diamond_per_started_90_seconds(double left, int diamonds, bool done, int cost, string error)
    {
        StartBoard();
        Grant(SUN, 10);
        Grant(DIAMOND, diamonds);
        Assert.True(_board.IsAcceptanceOrderTask(1));
        // The end is set directly, so the time left is exact whatever the order's own length.
        Slot(1).DateTimeEnd = LocalNow.AddSeconds(left);
        using var log = Log.Capture();

        Assert.Equal(done, _board.IsAccelerateWithDiamondsOrderTask(1));
        Assert.Equal(diamonds - cost, Owned(DIAMOND));
        Assert.Equal(done ? OrderTaskState.Available : OrderTaskState.Accepted, Slot(1).OrderTaskState);
        if (error.Length > 0) Assert.Contains(error, log.Errors);
        // The saved slot must agree with the one in memory: state 2 is written only when the
        // speed-up went through.
        Assert.Equal(done, Engine.PlayerPrefs.GetString("order_tesk_1")!.Contains("\"orderTaskState\":2", StringComparison.Ordinal));
    }

    [Fact]
    public void Speed_up_of_an_order_not_running_is_refused_and_charges_nothing()
    {
        StartBoard();
        Grant(DIAMOND, 5);
        using var log = Log.Capture();
        Assert.False(_board.IsAccelerateWithDiamondsOrderTask(1));
        Assert.Contains("状态不是可以加速状态，不可以扣钻石", log.Errors);
        Assert.Equal(5, Owned(DIAMOND));
    }

    [Fact]
    public void Receive_waits_for_the_end_then_grants_counts_raises_and_rolls_the_slot_again()
    {
        // Slot 1 gets B, whose rarity 2 makes the receipt raise the rare operation besides the
        // ordinary one.
        Random.Enqueue(10, 0, 0);
        StartBoard();
        Grant(GOLD, 5);
        Grant(SUN, 5);
        Assert.True(_board.IsAcceptanceOrderTask(1));
        var operations = ListenToOperations();
        var checks = Listen(OrderTaskEventEnum.OrderTaskDataCheck);

        AdvanceClock(TimeSpan.FromSeconds(59.5));
        using var log = Log.Capture();
        Assert.False(_board.IsReceiveOrderTaskReward(1));
        Assert.Contains("时间还没到不可以领取奖励", log.Errors);
        Assert.Equal("sun 0 gold 0 diamond 0", Wallet);

        AdvanceClock(TimeSpan.FromSeconds(0.5));
        var received = Slot(1);
        // A and C sit in the other slots, so B is the sole candidate and returns.
        Random.Enqueue(0);
        Assert.True(_board.IsReceiveOrderTaskReward(1, out var reward));
        Assert.Equal(new Dictionary<int, int> { [GOLD] = 7, [DIAMOND] = 1 }, reward);
        Assert.Equal("sun 0 gold 7 diamond 1", Wallet);
        Assert.Equal(1, ServerStatistical.Instance.GetBeforeCompleteOrderCount());
        Assert.Equal(new[] { PlayerOperationType.CompleteOrder, PlayerOperationType.CompleteRareOrder },
            operations.Select(o => o.PlayerOperationType).Where(t => t is PlayerOperationType.CompleteOrder or PlayerOperationType.CompleteRareOrder).ToArray());
        Assert.Single(checks);
        // The received order may come again: only the other slots' orders are left out.
        Assert.Equal(new[] { B, A, C }, SlotOrders);
        Assert.Equal(OrderTaskState.Acceptable, Slot(1).OrderTaskState);
        // The slot object is reused for the new roll, so its demands must be rebuilt: two entries,
        // not leftovers added up.
        Assert.Same(received, Slot(1));
        Assert.Equal(2, Slot(1).FoodDic.Count);
        Assert.False(_board.IsReceiveOrderTaskReward(1));
    }

    [Fact]
    public void The_expiry_check_runs_about_once_a_second_and_makes_ended_orders_ready()
    {
        StartBoard();
        Grant(SUN, 10);
        Assert.True(_board.IsAcceptanceOrderTask(1));
        var checks = Listen(OrderTaskEventEnum.OrderTaskDataCheck);
        // The clock passes A's 90 seconds, but the state stays Accepted until a tick runs the
        // check.
        AdvanceClock(TimeSpan.FromSeconds(120));

        // Frames of 0.3 s: the fourth one passes the second.
        for (var frame = 0; frame < 3; frame++) Frame();
        Assert.Equal(OrderTaskState.Accepted, Slot(1).OrderTaskState);
        Frame();
        Assert.Equal(OrderTaskState.Available, Slot(1).OrderTaskState);
        Assert.Single(checks);
    }

    private void Frame()
    {
        // The board is ticked by hand with the same 0.3 seconds as the host; the frame count in
        // the expiry test relies on one tick per frame.
        Host.Step(0.3f);
        _board.InternalTick(new TimeInfo(1, 0.3f));
    }

    [Fact]
    public void The_board_refresh_is_free_once_a_day_then_follows_the_ladder_and_refuses_unpaid()
    {
        Random.Enqueue(0, 0, 0);
        StartBoard();
        Grant(SUN, 10);
        Assert.True(_board.IsAcceptanceOrderTask(1));

        // Slot 2 may not take A or C, and slot 3 may not take A or B, so each has one candidate
        // and the board looks unchanged although it was rolled.
        Random.Enqueue(29, 0);
        Assert.True(_board.RefreshBoard());
        // Slot 1 is running and keeps its order; each open slot draws without the other two.
        Assert.Equal(new[] { (0, 20), (0, 30) }, Random.Asked.Skip(3).ToArray());
        Assert.Equal(new[] { A, B, C }, SlotOrders);
        Assert.Equal(OrderTaskState.Accepted, Slot(1).OrderTaskState);
        Assert.Equal(0, Owned(DIAMOND));

        // One diamond below the second price: the refusal must leave both the wallet and the
        // refresh count alone.
        Grant(DIAMOND, 9);
        Assert.False(_board.CanRefreshBoard());
        var before = SlotOrders;
        Assert.False(_board.RefreshBoard());
        Assert.Equal(before, SlotOrders);
        Assert.Equal((9, 1), (Owned(DIAMOND), OrderRefreshData.refreshCount));

        Grant(DIAMOND, 1);
        Assert.True(_board.RefreshBoard());
        Assert.Equal((0, 2), (Owned(DIAMOND), OrderRefreshData.refreshCount));
        Assert.Equal(20, ServerOrderRefresh.Instance.GetCurrentPrice());
    }

    [Fact]
    public void A_board_with_no_order_on_offer_offers_no_refresh()
    {
        StartBoard();
        // Exactly the sum of the three demands: 10 + 5 + 1 sun, and 5 gold for B.
        Grant(SUN, 16);
        Grant(GOLD, 5);
        foreach (var slot in new[] { 1, 2, 3 }) Assert.True(_board.IsAcceptanceOrderTask(slot));
        Assert.False(_board.CanRefreshBoard());
        Assert.False(_board.RefreshBoard());
        // The free refresh of the day is not used up by the refusal.
        Assert.Equal(0, OrderRefreshData.refreshCount);
    }

    [Fact]
    public void The_shipped_orders_always_fill_three_slots_with_demands_of_sun_and_gold_a_new_player_earns()
    {
        // Loads the shipped rows over the constructor's. The fixed seed keeps the run repeatable
        // and must be in place before the board's first rolls.
        TableManager.InitTableOrderFormConfig();
        RandomSource.Use(new SeededRandom(7));
        StartBoard();
        for (var round = 0; round < 40; round++)
        {
            Assert.Equal(3, SlotOrders.Distinct().Count());
            var slot = round % 3 + 1;
            Assert.All(Slot(slot).FoodDic.Keys, id => Assert.Contains(id, new[] { SUN, GOLD }));
            // Grants just what the slot asks, then waits exactly its length, so each round ends
            // with a receipt that rolls this slot again for the next check of three distinct
            // orders.
            foreach (var (id, count) in Slot(slot).FoodDic) Grant(id, count);
            Assert.True(_board.IsAcceptanceOrderTask(slot));
            AdvanceClock(TimeSpan.FromSeconds(Slot(slot).OrderTimeLength));
            Assert.True(_board.IsReceiveOrderTaskReward(slot));
        }
    }
}
