/*
 * Checks the tree of red dots, where lighting a leaf lights its parents and clearing one climbs
 * until a parent still has a lit child. The first tests set states by hand and count RedDotCheck
 * events; the later ones let the task, achievement and order checkers set them from game events.
 * Start has to run before the dots are used, and listeners are added after it so that they hear
 * just the step under test.
 */
using GameData.Data;
using GameEvent.DataEvent;
using static RedDotId;

namespace Game.Tests.Progression;

public sealed class RedDotTests : ProgressionFixture
{
    private const int T1 = 60000001, Soup = 10002;

    public RedDotTests()
    {
        // The task needs two soups and the star one, so progress on the two can be told apart.
        TaskRows(MainTask(T1, 0, PlayerOperationType.Synthetic, Soup + ":2"));
        AchievementRows(Star(101, 1, 1, PlayerOperationType.BeforeSynhetic, Soup + ":1", "71000002:10"));
    }

    /// <summary>
    /// Read through the singleton at each use, so no test holds on to an instance from before
    /// Start.
    /// </summary>
    private static RedDotManager Dots => RedDotManager.Instance;

    private static Dictionary<RedDotId, bool> States(params RedDotId[] ids) => ids.ToDictionary(id => id, Dots.GetRedDotState);

    [Fact]
    public void Nodes_start_dark_and_an_id_without_a_node_is_dark_and_still_announces()
    {
        Start();
        Assert.All(Enum.GetValues<RedDotId>(), id => Assert.False(Dots.GetRedDotState(id)));
        var heard = Listen(RedDotEventEnum.RedDotCheck);
        // None has no node, so nothing is stored, yet the event still goes out once.
        Dots.SetRedDotState(None, true);
        Assert.False(Dots.GetRedDotState(None));
        Assert.Single(heard);
    }

    [Fact]
    public void A_lit_leaf_lights_its_path_only_and_always_announces()
    {
        Start();
        var heard = Listen(RedDotEventEnum.RedDotCheck);
        Dots.SetRedDotState(Task_MainLine_Item, true);
        // Repeats a state already set: the tree does not change, but a second event is expected.
        Dots.SetRedDotState(Task_MainLine_Item, true);
        Assert.Equal(2, heard.Count);
        Assert.Equal(new Dictionary<RedDotId, bool> { [Task_MainLine_Item] = true, [Task_MainLine] = true, [RedDotId.Task] = true, [Task_Random] = false, [Task_Random_Item] = false, [Achievement] = false },
            States(Task_MainLine_Item, Task_MainLine, RedDotId.Task, Task_Random, Task_Random_Item, Achievement));
    }

    [Fact]
    public void Clearing_stops_silently_below_a_node_that_keeps_a_lit_child()
    {
        Start();
        Dots.SetRedDotState(Task_MainLine_Item, true);
        Dots.SetRedDotState(Task_Random_Item, true);
        var heard = Listen(RedDotEventEnum.RedDotCheck);

        // Clearing climbs from the leaf to Task_MainLine and stops at Task, which Task_Random
        // still keeps lit. The event belongs to reaching the top, so none is sent.
        Dots.SetRedDotState(Task_MainLine_Item, false);
        Assert.Empty(heard);
        Assert.Equal(new Dictionary<RedDotId, bool> { [Task_MainLine_Item] = false, [Task_MainLine] = false, [RedDotId.Task] = true, [Task_Random] = true },
            States(Task_MainLine_Item, Task_MainLine, RedDotId.Task, Task_Random));

        // A top node with a lit child cannot be cleared from above.
        Dots.SetRedDotState(RedDotId.Task, false);
        Assert.True(Dots.GetRedDotState(RedDotId.Task));
        Assert.Empty(heard);

        // With the last lit leaf gone the clearing runs through to the top node and announces
        // once.
        Dots.SetRedDotState(Task_Random_Item, false);
        Assert.Single(heard);
        Assert.All(new[] { RedDotId.Task, Task_Random, Task_Random_Item }, id => Assert.False(Dots.GetRedDotState(id)));
    }

    [Fact]
    public void The_task_and_achievement_checkers_follow_progress_and_claims()
    {
        Start();
        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.False(Dots.GetRedDotState(RedDotId.Task));

        // Brings the lifetime count to 1, the star's target. The merge raised next takes the task
        // to 2 of 2, and both dots are lit after it.
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Soup, 1);
        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.True(Dots.GetRedDotState(RedDotId.Task));
        Assert.True(Dots.GetRedDotState(Task_MainLine));
        Assert.False(Dots.GetRedDotState(Task_Random));
        Assert.True(Dots.GetRedDotState(Achievement));

        // Claiming the only finished task leaves nothing to collect, so the dot goes out without
        // another progress event.
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T1));
        Assert.False(Dots.GetRedDotState(RedDotId.Task));
        Achievements.GetRewardEnd(Achievements.GetShowUIAchievementList.Single());
        Assert.False(Dots.GetRedDotState(Achievement));
    }

    [Fact]
    public void The_order_checker_lights_the_order_dot_while_an_order_is_ready()
    {
        Start();
        // The checker finds orders through GameManager, so the board is put there by hand with one
        // accepted order.
        var board = GameManager.OrderTaskManager = new Engine.GameObject("OrderTaskManager").AddComponent<OrderTaskManager>();
        var order = new OrderTaskData(1, OrderRarity.commonly, new(), new(), 60, 0) { OrderTaskState = OrderTaskState.Accepted };
        board.OrderTaskAllDic[1] = order;
        GameManager.eventModule.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        Assert.False(Dots.GetRedDotState(OrderTask));
        // Changing the state announces nothing by itself; the dispatch that follows makes the
        // checker look again.
        order.OrderTaskState = OrderTaskState.Available;
        GameManager.eventModule.Dispatch(OrderTaskEventEnum.OrderTaskDataCheck);
        Assert.True(Dots.GetRedDotState(OrderTask));
    }
}
