/*
 * Checks the records ServerTask keeps in PlayerPrefs: shown tasks, loop tasks, the loop queue, the
 * completed list and the loop count. Tests play a restart by resetting the ServerTask singleton
 * while the in-memory store stays open, so the next use of Instance has only the saved text to go
 * on.
 */
using Engine;
using GameServer.Task;

namespace Game.Tests.Server;

public sealed class TaskRecordTests : IDisposable
{
    /// <summary>
    /// The instance is shared through the game context and could still hold records from another
    /// test's store, so it is dropped here and again in Dispose.
    /// </summary>
    public TaskRecordTests()
    {
        PlayerPrefs.UseInMemory();
        Singletons.Reset<ServerTask>();
    }

    public void Dispose()
    {
        PlayerPrefs.Close();
        Singletons.Reset<ServerTask>();
    }

    [Fact]
    public void Shown_tasks_without_a_record_start_empty_and_save_only_what_was_saved()
    {
        var tasks = ServerTask.Instance;
        // Null tells "nothing saved yet" apart from an empty record.
        Assert.Null(tasks.GetLocalizeTaskData());
        tasks.SaveShowTask(60000001, 2);
        Assert.Equal("""{"ShowTask":{"60000001":2}}""", PlayerPrefs.GetString("ShowTask"));
        // A value of 0 is still an entry: after the delete and restart, this task remains with 0.
        tasks.SaveShowTask(60000002, 0);
        tasks.DeleteShowTask(60000001);
        Singletons.Reset<ServerTask>();
        Assert.Equal(new Dictionary<string, int> { ["60000002"] = 0 }, ServerTask.Instance.GetLocalizeTaskData()!.ShowTask);
        // The loop list is a separate record.
        Assert.Null(ServerTask.Instance.GetLocalizeRandomTaskData());
    }

    [Fact]
    public void A_restored_record_is_the_one_later_saves_extend()
    {
        ServerTask.Instance.SaveShowRandomTask(60000011, 1);
        Singletons.Reset<ServerTask>();
        var tasks = ServerTask.Instance;
        // Called for its effect: it loads the saved record, which the next save must extend
        // instead of replacing.
        tasks.GetLocalizeRandomTaskData();
        tasks.SaveShowRandomTask(60000012, 4);
        Assert.Equal("""{"ShowTask":{"60000011":1,"60000012":4}}""", PlayerPrefs.GetString("ShowRandomTask"));
    }

    [Fact]
    public void The_loop_queue_keeps_its_order_and_is_overwritten_in_place()
    {
        var tasks = ServerTask.Instance;
        Assert.Null(tasks.GetRandomTaskQueue());
        tasks.SaveRandomTaskQueue(new Queue<int>([7, 3, 5]));
        Assert.Equal("[7,3,5]", PlayerPrefs.GetString("RandomTaskQueue"));
        Assert.Equal(7, tasks.GetRandomTaskQueue()!.Peek());
        // An empty queue is stored as "[]" and reads back as an empty queue, while clearing
        // removes the key altogether.
        tasks.SaveRandomTaskQueue(new Queue<int>());
        Assert.Equal("[]", PlayerPrefs.GetString("RandomTaskQueue"));
        Assert.Empty(tasks.GetRandomTaskQueue()!);
        tasks.RandomTaskQueueClear();
        Assert.False(PlayerPrefs.HasKey("RandomTaskQueue"));
    }

    [Fact]
    public void Completed_tasks_and_the_loop_count_survive_a_restart()
    {
        Assert.Equal(0, ServerTask.Instance.GetRandomTaskComplete());
        Assert.Null(ServerTask.Instance.GetLocalizeCompleteAllTaskData());
        ServerTask.Instance.SaveCompleteAllTaskList([60000001, 60000003]);
        ServerTask.Instance.SaveRandomTaskComplete();
        ServerTask.Instance.SaveRandomTaskComplete();
        Singletons.Reset<ServerTask>();
        var tasks = ServerTask.Instance;
        // The loop count is loaded by this call, so it comes before the read. The completed list
        // needs no such step.
        tasks.RadnomTaskCompleteInit();
        Assert.Equal(2, tasks.GetRandomTaskComplete());
        Assert.Equal([60000001, 60000003], tasks.GetLocalizeCompleteAllTaskData());
    }
}
