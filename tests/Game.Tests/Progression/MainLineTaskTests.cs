/*
 * Plays a five-task main line from hand-made rows: tasks without a predecessor are shown at the
 * start, and a claim pays, saves and brings up the successors. A successor whose conditions pass
 * is shown with its count seeded from what the player did before; one whose conditions fail is
 * parked until they pass. The constructor fills the tables before a test calls Start, and progress
 * comes from raised operations and the statistics. Restart then checks what is restored from
 * PlayerPrefs.
 */
using Engine;
using GameEvent.DataEvent;
using GameServer;
using GameServer.User;
using static ConditionManager.ConditionType;

namespace Game.Tests.Progression;

public sealed class MainLineTaskTests : ProgressionFixture
{
    private const int T1 = 60000001, T2 = 60000002, T3 = 60000003, T4 = 60000004, T5 = 60000005, Loop = 61000001;
    private const int Level3 = 110000001;
    private const int Soup = 10002;

    // T1 and T2 start the line; T1 is followed by T3 (soups ever made), T4 (waits for level 3) and a
    // loop row; T3 by T5 (open area 4).
    public MainLineTaskTests()
    {
        // The loop row also names T1 as predecessor but has task type 2, so a claim of T1 must not
        // bring it into the shown main line.
        TaskRows(
            MainTask(T1, 0, PlayerOperationType.Synthetic, Soup + ":2", "71000002:10,71000003:2"),
            MainTask(T2, 0, PlayerOperationType.Synthetic, "10102:1"),
            MainTask(T3, T1, PlayerOperationType.BeforeSynhetic, Soup + ":3", "71000002:5"),
            MainTask(T4, T1, PlayerOperationType.AllHoldItem, "1001:9", intro: Level3 + ":1"),
            new GameTable.TableTaskConfig { Id = Loop, TaskType = 2, TaskPredecessor = T1.ToString(), TaskTargetType = 38, TaskTarget = "1" },
            MainTask(T5, T3, PlayerOperationType.BeforeUnlockArea, "4"));
        ConditionRows(Condition(Level3, LEVEL_MORE_THAN, "3"));
    }

    /// <summary>
    /// Feeds both ways of counting: T1 adds up the raised counts, while T3 is seeded from the
    /// statistics. The statistics are written first, so that a handler of the raised operation
    /// reads totals that include this merge.
    /// </summary>
    private void MergeSoups(int count)
    {
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(Soup, count);
        Raise(PlayerOperationType.Synthetic, Soup, count);
    }

    private MainLineTaskControl Control => (MainLineTaskControl)Tasks.m_TaskControlDic[TaskType.MainTask];

    [Fact]
    public void A_new_game_shows_and_saves_the_tasks_without_predecessor_and_raises_nothing()
    {
        var heard = Listen(TaskDataEventEnum.TASK_DATACHANGE);
        Start();
        Assert.Equal(new[] { T1, T2 }, ShownTaskIds);
        // The shown tasks are grouped by the operation they count; T1 and T2 both count merges and
        // share one group.
        Assert.Equal(new[] { T1, T2 }, Tasks.GetShowTaskDic()[(int)PlayerOperationType.Synthetic].Select(t => t.Id));
        Assert.Equal("{\"ShowTask\":{\"60000001\":0,\"60000002\":0}}", PlayerPrefs.GetString("ShowTask"));
        Assert.Empty(heard);
    }

    [Fact]
    public void A_task_completes_claims_once_and_shows_its_successors_seeded_or_parks_them()
    {
        Start();
        // These holds of T4's item are recorded before T4 appears; its count of 0 further down
        // shows that leaving the parked state does not seed it.
        ServerStatistical.Instance.AddBeforeHoldMapItemDic(1001, 5);
        MergeSoups(1);
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, T1));
        MergeSoups(2);
        // The listeners are added after the merges, so the list holds just what the claims raise.
        // The refused second claim adds nothing to it.
        var heard = new List<string>();
        GameManager.eventModule.AddListener(TaskDataEventEnum.TASK_DATACHANGE, () => heard.Add("change"));
        GameManager.eventModule.AddListener(TaskDataEventEnum.TASK_COMPLETE, () => heard.Add("complete"));

        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T1));
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, T1));

        Assert.Equal(new[] { "change", "complete" }, heard);
        Assert.Equal((10, 2), (Owned(GOLD), Owned(DIAMOND)));
        Assert.Equal(new[] { T2, T3 }, ShownTaskIds);
        // The merges of 1 and 2 made before T3 was shown add up to its target of 3.
        Assert.Equal(3, MainTaskData(T3).CurrentCount);
        Assert.True(Control.IsParked(T4));
        Assert.Equal("[60000001]", PlayerPrefs.GetString("CompleteAllTask"));
        Assert.Equal("{\"ShowTask\":{\"60000002\":0,\"60000003\":3}}", PlayerPrefs.GetString("ShowTask"));

        // The parked task is shown, unseeded, when its condition passes.
        ServerUser.Instance.AddLevel(2);
        Assert.Equal(new[] { T2, T3, T4 }, ShownTaskIds);
        Assert.False(Control.IsParked(T4));
        Assert.Equal(0, MainTaskData(T4).CurrentCount);
        Assert.Contains("\"60000004\":0", PlayerPrefs.GetString("ShowTask"));
    }

    [Fact]
    public void A_successor_whose_area_is_open_already_is_complete_when_it_is_shown()
    {
        // The area is opened before T5 exists on screen, so its count can come from the saved area
        // state alone, with no operation raised.
        ServerMapArea.Instance.SaveMapArea(4, EMapAreaStateType.E_Opend);
        Start();
        // Three soups pass T1's target of 2 and also meet T3's target of 3 through the statistics,
        // so the claims follow one another without further play.
        MergeSoups(3);
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T1));
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T3));
        Assert.Equal(1, MainTaskData(T5).CurrentCount);
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T5));
        Assert.Equal(new[] { T1, T3, T5 }, Tasks.CompleteAllTaskList);
    }

    [Fact]
    public void A_restart_restores_the_claimed_and_shown_tasks_and_rebuilds_the_parked_ones()
    {
        Start();
        MergeSoups(3);
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T1));
        Raise(PlayerOperationType.Synthetic, 10102, 4);
        // Slips an id without a table row into the saved text, just before its closing braces, to
        // check that loading drops it and saves the text again without it.
        PlayerPrefs.SetString("ShowTask", PlayerPrefs.GetString("ShowTask").Replace("}}", ",\"60000099\":7}}"));

        var changes = 0;
        // The listener is handed to Restart so that it hears what is raised during loading: one
        // change here, against none in a new game.
        Restart(_ => GameManager.eventModule.AddListener(TaskDataEventEnum.TASK_DATACHANGE, () => changes++));

        Assert.Equal(new[] { T1 }, Tasks.CompleteAllTaskList);
        Assert.False(Tasks.GetMainLineTaskSurplusAllDic().ContainsKey(T1));
        Assert.Equal(new[] { T2, T3 }, ShownTaskIds);
        Assert.Equal((4, 3), (MainTaskData(T2).CurrentCount, MainTaskData(T3).CurrentCount));
        // The saved shown tasks do not include T4; its parked state follows from the claimed T1
        // and the level still being too low.
        Assert.True(Control.IsParked(T4));
        Assert.Equal(1, changes);
        Assert.DoesNotContain("60000099", PlayerPrefs.GetString("ShowTask"));
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, T1));
    }

    [Fact]
    public void Progress_past_the_target_is_kept_and_the_claim_still_pays_the_table_reward_once()
    {
        Start();
        MergeSoups(7);
        Assert.Equal(7, MainTaskData(T1).CurrentCount);
        Assert.Contains("\"60000001\":7", PlayerPrefs.GetString("ShowTask"));
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, T1));
        // Seven merges against a target of two still pay the 10 gold of the row; the surplus does
        // not multiply the reward.
        Assert.Equal(10, Owned(GOLD));
    }

    [Fact]
    public void Only_a_shown_task_can_be_claimed()
    {
        Start();
        ServerStatistical.Instance.AddBeforeHoldMapItemDic(1001, 9);
        // The count is set to T4's full target of 9, so the refusal comes from the task not being
        // shown and not from missing progress.
        MainTaskData(T4).CurrentCount = 9;
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, T4));
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, 60000099));
        Assert.Equal(0, Owned(GOLD));
    }
}
