using Engine;
using Game.Tests.Framework;
using Game.Tests.Server;

namespace Game.Tests.Progression;

/// <summary>The game's own start-up over the shipped tables, on a new save.</summary>
public sealed class ProgressionStartUpTests
{
    [Fact]
    public void A_new_game_starts_with_the_first_task_the_first_stars_and_the_task_function_open()
    {
        Singletons.Reset<ConditionManager>();
        Singletons.Reset<SystemFunctionManager>();
        Singletons.Reset<AchievementTargetTool>();
        Singletons.Reset<AchievementExtend>();
        // Other tests leave their own rows in these tables.
        GameTable.TableManager.InitTableAchievementConfig();
        GameTable.TableManager.InitTableTaskConfig();
        GameTable.TableManager.InitTableUnlockConditionsConfig();
        GameTable.TableManager.InitTableSystemFunction();
        using var game = GameFixture.Create();
        game.Host.Step();

        Assert.True(game.Game.isFrameInitDone, game.Game.StartUpFailure);
        Assert.Equal(new[] { 60000001 }, GameManager.TaskManager.GetMainLineTaskShowUITaskList().Select(t => t.Id));
        // One achievement per group: merges, harvests, guests, stages, areas, building, roles, fruit, sweets.
        Assert.Equal(9, GameManager.AchievementManager.GetShowUIAchievementList.Count);
        // The world and the screens ask the system functions through the interfaces start-up wired.
        Assert.True(MainWorldServices.Progression.IsFunctionOpen((int)FunctionEnum.Task));
        Assert.False(MainWorldServices.Progression.IsFunctionOpen(MainWorldServices.FiveToTwoFunctionId));
        Assert.True(UIServices.Progression.IsFunctionOpen(FunctionEnum.Task));
        Assert.False(UIServices.Progression.IsFunctionOpen(FunctionEnum.Order));
        Assert.Contains("\"60000001\":0", PlayerPrefs.GetString("ShowTask"));

        // A merge the world reports reaches the counting: the first task is complete and pays once.
        PlayerOperationDataEvent.Raise(PlayerOperationType.Synthetic, 10002, 1);
        Assert.True(GameManager.TaskManager.GetTaskReward(TaskType.MainTask, 60000001));
        Assert.False(GameManager.TaskManager.GetTaskReward(TaskType.MainTask, 60000001));
        Assert.Equal(new[] { 60000002 }, GameManager.TaskManager.GetMainLineTaskShowUITaskList().Select(t => t.Id));
    }
}
