/*
 * Drives the random loop tasks over small hand-made tables: ids are shuffled into a queue, one
 * task is drawn from its front and shown, and a claim pays and draws the next. Each test writes
 * its task rows and, where the order matters, scripts RandomSource before Start, because the
 * shuffle happens there. Raised merges advance the shown task. Results are read from the control,
 * from the text saved in PlayerPrefs and from the statistics.
 */
using Engine;
using GameServer;
using GameServer.User;
using GameTable;
using static ConditionManager.ConditionType;

namespace Game.Tests.Progression;

public sealed class LoopTaskTests : ProgressionFixture
{
    private const int A = 61000001, B = 61000002, C = 61000003, Child = 61000004, Level2 = 110000002, Level3 = 110000003;
    private const int Soup = 10002;

    /// <summary>
    /// Gates the loop-task function behind Level2. Level3 is used by the successor test alone, as a
    /// condition that still fails once the function has opened.
    /// </summary>
    public LoopTaskTests()
    {
        ConditionRows(Condition(Level2, LEVEL_MORE_THAN, "2"), Condition(Level3, LEVEL_MORE_THAN, "3"));
        FunctionRows(Function(FunctionEnum.LoopTask, Level2.ToString()));
    }

    /// <summary>
    /// The scripted source is shared state outside the fixture, so it is put back before the base
    /// cleans up; otherwise a later test would draw from this test's script.
    /// </summary>
    public override void Dispose()
    {
        RandomSource.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The default row needs two merges of soup 10002 and pays 5 gold. An intro or predecessor of
    /// "0" stands for none, which puts the task in the pool from the start.
    /// </summary>
    private static TableTaskConfig Loop(int id, int predecessor = 0, string intro = "0", string target = "10002:2")
        => new() { Id = id, TaskType = 2, TaskPredecessor = predecessor.ToString(), TaskIntro = intro, TaskTargetType = (int)PlayerOperationType.Synthetic, TaskTarget = target, TaskReward = "71000002:5", TaskName = "loop " + id };

    /// <summary>
    /// Looked up at each access and not kept, so a test that calls Restart does not go on reading a
    /// control from before it.
    /// </summary>
    private RandomTaskControl Control => (RandomTaskControl)Tasks.m_TaskControlDic[TaskType.Random];

    private List<int> ShownLoopTaskIds => Tasks.GetMainLineTaskRandomShowUITaskList()!.Select(t => t.Id).ToList();

    /// <summary>
    /// A missing key reads as 0 here too, which is why the test of the closed function asks HasKey
    /// instead.
    /// </summary>
    private static int DrawCount => PlayerPrefs.GetInt("RandomTaskCompleteCount");

    /// <summary>
    /// One level is enough for Level2 but not for Level3, which takes a second one.
    /// </summary>
    private static void OpenLoopTasks() => ServerUser.Instance.AddLevel(1);

    [Fact]
    public void The_shuffle_takes_a_random_position_of_what_is_left_each_time()
    {
        TaskRows(Loop(A), Loop(B), Loop(C));
        // Each value is an index into the ids still left: 2 of [A, B, C] takes C, then 0 of [A, B]
        // takes A, then 0 takes B. The function is closed, so no task leaves the queue before it
        // is checked.
        var random = new ScriptedRandom(2, 0, 0);
        RandomSource.Use(random);
        Start();
        Assert.Equal(new[] { (0, 3), (0, 2), (0, 1) }, random.Asked);
        Assert.Equal(new[] { C, A, B }, Control.ShowRandomTaskIdQueue);
    }

    [Fact]
    public void With_the_function_closed_nothing_is_drawn_until_it_opens()
    {
        TaskRows(Loop(A), Loop(B));
        // Index 1 and then 0 give the queue B, A, so opening the function shows B and leaves A to
        // be saved.
        RandomSource.Use(new ScriptedRandom(1, 0));
        Start();
        Assert.Empty(ShownLoopTaskIds);
        Assert.False(PlayerPrefs.HasKey("RandomTaskQueue"));
        Assert.False(PlayerPrefs.HasKey("ShowRandomTask"));
        Assert.False(PlayerPrefs.HasKey("RandomTaskCompleteCount"));

        OpenLoopTasks();
        Assert.Equal(new[] { B }, ShownLoopTaskIds);
        Assert.Equal("[" + A + "]", PlayerPrefs.GetString("RandomTaskQueue"));
        Assert.Equal("{\"ShowTask\":{\"" + B + "\":0}}", PlayerPrefs.GetString("ShowRandomTask"));
        Assert.Equal(1, DrawCount);
    }

    [Fact]
    public void A_claim_pays_clears_and_draws_the_next_and_a_new_cycle_reshuffles_the_whole_pool()
    {
        TaskRows(Loop(A), Loop(B));
        // The first two values order cycle one as A, B; the last two order cycle two as B, A.
        RandomSource.Use(new ScriptedRandom(0, 0, 1, 0));
        Start();
        OpenLoopTasks();
        Assert.Equal(new[] { A }, ShownLoopTaskIds);

        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.False(Tasks.GetTaskReward(TaskType.Random, A));
        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.True(Tasks.GetTaskReward(TaskType.Random, A));
        Assert.False(Tasks.GetTaskReward(TaskType.Random, A));

        Assert.Equal(5, Owned(GOLD));
        Assert.Equal(new[] { B }, ShownLoopTaskIds);
        // The claimed task goes back to zero, so it has to be played again when a later cycle
        // shows it.
        Assert.Equal(0, Control.RandomAllTaskDic[A].CurrentCount);
        Assert.Equal("[]", PlayerPrefs.GetString("RandomTaskQueue"));
        Assert.Equal("{\"ShowTask\":{\"" + B + "\":0}}", PlayerPrefs.GetString("ShowRandomTask"));
        Assert.Equal(2, DrawCount);
        Assert.Equal(1, ServerStatistical.Instance.GetAllCompleteLoopTaskQuantity());

        // The queue is empty: the next draw refills it from the whole pool, the shown task included.
        Raise(PlayerOperationType.Synthetic, Soup, 2);
        Assert.True(Tasks.GetTaskReward(TaskType.Random, B));
        Assert.Equal(new[] { B }, ShownLoopTaskIds);
        Assert.Equal("[" + A + "]", PlayerPrefs.GetString("RandomTaskQueue"));
        // The claim that refills the queue moves the stored count from 2 to 4, although a single
        // new task is shown.
        Assert.Equal(4, DrawCount);
    }

    [Fact]
    public void After_a_restart_the_saved_queue_and_the_shown_count_are_kept_without_a_new_shuffle()
    {
        TaskRows(Loop(A), Loop(B), Loop(C));
        // Index 1 of [A, B, C] takes B, index 1 of [A, C] takes C, and A is last. B is drawn when
        // the function opens, which leaves C, A in the queue.
        RandomSource.Use(new ScriptedRandom(1, 1, 0));
        Start();
        OpenLoopTasks();
        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.Equal(new[] { B }, ShownLoopTaskIds);

        // An empty script whose Asked list stays empty proves that the restart did not shuffle.
        var random = new ScriptedRandom();
        RandomSource.Use(random);
        Restart();
        Assert.Empty(random.Asked);
        Assert.Equal(new[] { B }, ShownLoopTaskIds);
        Assert.Equal(1, Control.RandomAllTaskDic[B].CurrentCount);
        Assert.Equal(new[] { C, A }, Control.ShowRandomTaskIdQueue);
        Assert.Equal(1, DrawCount);

        // The one merge from before the restart counts towards the target of two, so one more
        // completes B.
        Raise(PlayerOperationType.Synthetic, Soup, 1);
        Assert.True(Tasks.GetTaskReward(TaskType.Random, B));
        Restart();
        Assert.Equal(new[] { C }, ShownLoopTaskIds);
        Assert.Equal(new[] { A }, Control.ShowRandomTaskIdQueue);
        Assert.Equal(2, DrawCount);
        Assert.Equal(1, ServerStatistical.Instance.GetAllCompleteLoopTaskQuantity());
    }

    [Fact]
    public void Saved_ids_that_are_no_longer_loop_tasks_are_dropped_and_an_emptied_queue_is_reshuffled()
    {
        // With a single task in the pool every shuffle gives A, so no random source is scripted.
        TaskRows(Loop(A));
        PlayerPrefs.SetString("RandomTaskQueue", "[61999999]");
        PlayerPrefs.SetString("ShowRandomTask", "{\"ShowTask\":{\"61999998\":3}}");
        // The user is set up by hand because the level is raised ahead of Start; the function is
        // then open while the stale saves are loaded.
        ServerUser.Instance.Init();
        OpenLoopTasks();
        Start();
        Assert.Equal(new[] { A }, ShownLoopTaskIds);
        Assert.Equal("[]", PlayerPrefs.GetString("RandomTaskQueue"));
        Assert.Equal("{\"ShowTask\":{\"" + A + "\":0}}", PlayerPrefs.GetString("ShowRandomTask"));
    }

    [Fact]
    public void A_successor_whose_conditions_fail_waits_for_a_claim_of_its_predecessor_and_then_for_its_conditions()
    {
        TaskRows(Loop(A), Loop(Child, A, Level3 + ":1"));
        Start();
        OpenLoopTasks();
        // Before its predecessor is claimed the successor is in neither place; parking begins with
        // the claim.
        Assert.False(Control.IsInPool(Child));
        Assert.False(Control.IsParked(Child));

        Raise(PlayerOperationType.Synthetic, Soup, 2);
        Assert.True(Tasks.GetTaskReward(TaskType.Random, A));
        Assert.True(Control.IsParked(Child));

        ServerUser.Instance.AddLevel(1);
        Assert.True(Control.IsInPool(Child));
        Assert.False(Control.IsParked(Child));
    }
}
