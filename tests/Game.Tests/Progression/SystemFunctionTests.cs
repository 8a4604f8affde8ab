/*
 * Checks how system functions open as their conditions are met, and that the online gift obeys its
 * function. The constructor fills the condition, function, task and level tables, which Start then
 * reads. From there level-ups and a task claim drive the unlocks, and the tests watch IsOpen and
 * the OpenFunction events. State carries on from step to step, so the order of level-ups and
 * claims matters.
 */
using GameEvent.SystemEvent;
using GameServer.User;
using static ConditionManager.ConditionType;
using static FunctionEnum;
using TaskFunction = FunctionEnum;

namespace Game.Tests.Progression;

public sealed class SystemFunctionTests : ProgressionFixture
{
    /// <summary>
    /// Ids of condition rows, which the function rows below refer to as text.
    /// </summary>
    private const int Level2 = 110000001, TaskClaimed = 110000002, Level5 = 110000003;

    public SystemFunctionTests()
    {
        ConditionRows(Condition(Level2, LEVEL_MORE_THAN, "2"), Condition(TaskClaimed, TASK_COMPLETE, "60000001"), Condition(Level5, LEVEL_MORE_THAN, "5"));
        // "0" means no condition. Ids joined by "#" or ":" must all be met, so LoopTask needs
        // level 2 and the claim, and Achievement waits for level 5. Shop has no condition either
        // but is switched off by isOpen 0.
        FunctionRows(
            Function(Order, "0"),
            Function(LoopTask, Level2 + "#" + TaskClaimed),
            Function(TaskFunction.Task, Level2.ToString()),
            Function(Shop, "0", isOpen: 0),
            Function(Achievement, Level2 + ":" + Level5),
            Function(FiveToTwo, TaskClaimed.ToString()));
        TaskRows(MainTask(60000001, 0, PlayerOperationType.Synthetic, "10002:1"));
        // The unlock test climbs from level 1 through 2 and 3 to 5, which these six rows cover.
        UserLevelRows(Enumerable.Range(1, 6).Select(i => new GameTable.TableUserLevel { Id = i, Exp = 10 * i }).ToArray());
    }

    private static SystemFunctionManager Functions => SystemFunctionManager.Instance;

    [Fact]
    public void Functions_open_by_their_conditions_with_one_announcement_per_unlock_and_stay_open_after_a_restart()
    {
        var opened = new List<SystemFunctionEvent>();
        // The listener is added inside the start-up callback, so the empty list below also shows
        // that Order, open from the start, is not announced.
        Start(_ => GameManager.eventModule.AddListener<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, opened.Add));
        Assert.True(Functions.IsOpen(Order));
        Assert.False(Functions.IsOpen(Shop));
        Assert.False(Functions.IsOpen((int)LoopTask));
        Assert.Empty(opened);

        ServerUser.Instance.AddLevel(1);
        // LEVEL_MORE_THAN "2" is already met on reaching level 2. LoopTask still lacks the claim
        // and stays shut.
        Assert.Equal(new[] { TaskFunction.Task }, Assert.Single(opened).openSystemList);

        Raise(PlayerOperationType.Synthetic, 10002, 1);
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, 60000001));
        // One claim completes both functions' conditions, and they share a single event.
        Assert.Equal(new[] { LoopTask, FiveToTwo }, opened[1].openSystemList);

        // Level 3 passes no condition; level 5 opens the function whose ids are split at ":".
        ServerUser.Instance.AddLevel(1);
        Assert.Equal(2, opened.Count);
        ServerUser.Instance.AddLevel(2);
        Assert.Equal(new[] { Achievement }, opened[2].openSystemList);

        opened.Clear();
        Restart(_ => GameManager.eventModule.AddListener<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, opened.Add));
        Assert.All(new[] { Order, TaskFunction.Task, LoopTask, FiveToTwo, Achievement }, f => Assert.True(Functions.IsOpen(f), f + " is open"));
        Assert.False(Functions.IsOpen(Shop));
        Assert.Empty(opened);
        // Shop is closed yet not listed here, so a switched-off row does not count as waiting for
        // its conditions.
        Assert.Empty(Functions.lockFunctionDic);
    }

    [Fact]
    public void A_function_without_a_row_is_never_open()
    {
        Start();
        Assert.False(Functions.IsOpen(OnlineAward));
        Assert.False(Functions.IsOpen(99));
    }

    // The game wires the online gift's day check to this function: while it is closed a new day
    // leaves the chain as it was, and the first check after it opens starts the new day's chain.
    [Fact]
    public void The_online_gift_waits_for_its_function_before_it_starts_a_new_day()
    {
        FunctionRows(Function(OnlineAward, Level2.ToString()));
        GameTable.TableManager.gOnlineAwardArray = [new GameTable.TableOnlineAward { Id = 1, OnlineTime = 60, Award = "71000002:1", NextId = 0 }];
        GameTable.TableManager.gOnlineAwardDict[1] = GameTable.TableManager.gOnlineAwardArray[0];
        // These tables are filled by hand, so their clean-up is registered here to keep the row
        // out of other tests.
        ResetTablesOnDispose(() => { GameTable.TableManager.gOnlineAwardArray = null; GameTable.TableManager.gOnlineAwardDict.Clear(); });
        Start();
        GameManager.ConnectServices();
        var gift = GameData.Data.OnlineAwardData.Instance;
        GameServer.ServerOnlineAward.Instance.Init();
        GameServer.ServerOnlineAward.Instance.StartGame();
        GameServer.ServerOnlineAward.Instance.AddOnlineTime(30);

        AdvanceClock(TimeSpan.FromDays(1));
        PerSecond();
        // 30 seconds plus the one just ticked make 31, still under the old date although the clock
        // is a day ahead.
        Assert.Equal((20240510, 31.0), (gift.currentDate, gift.currentOnlineTime));

        ServerUser.Instance.AddLevel(2);
        PerSecond();
        // Level 3 meets the level 2 condition. The new day resets the time before the tick is
        // added, so it reads 1 and not 32.
        Assert.Equal((20240511, 1.0), (gift.currentDate, gift.currentOnlineTime));
    }
}
