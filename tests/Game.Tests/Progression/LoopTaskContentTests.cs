/*
 * Loads the shipped task, condition and function tables and checks, after Start has built the
 * tasks, that each loop task has a positive target and a reward.
 */
using GameTable;

namespace Game.Tests.Progression;

public sealed class LoopTaskContentTests : ProgressionFixture
{
    public LoopTaskContentTests()
    {
        TableManager.InitTableTaskConfig();
        TableManager.InitTableUnlockConditionsConfig();
        TableManager.InitTableSystemFunction();
    }

    [Fact]
    public void The_shipped_loop_tasks_all_parse_to_a_target_and_a_reward()
    {
        Start();
        var loops = Tasks.GetRandomAllTaskDic()!;
        // Assert.All passes on an empty collection, so this minimum keeps it meaningful.
        Assert.True(loops.Count >= 5);
        Assert.All(loops.Values, t =>
        {
            Assert.True(t.TaskTargetCount > 0, t.Id + " has no target");
            Assert.NotEmpty(t.RewardDic);
        });
    }
}
