using Engine;

namespace GameServer.Task
{
    /// <summary>
    /// The saved progress of the tasks: the counts of the shown main-line and loop tasks, the
    /// completed tasks, the loop tasks still to come and the number of loop tasks completed.
    /// The task manager owns the rules; it restores through the Get operations and saves at every change.
    /// </summary>
    public sealed class ServerTask : Singleton<ServerTask>
    {
        public const string PLAYER_PREFS_KEY = "ShowTask";
        public const string PLAYER_PREFS_SHOWRANDOMTASK = "ShowRandomTask";
        public const string PLAYER_PREFS_COMPLETEALLTASK_KEY = "CompleteAllTask";
        public const string PLAYER_PREFS_RANDOMTASKQUEUE = "RandomTaskQueue";
        public const string PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT = "RandomTaskCompleteCount";

        private LocalizeTaskData localizeTaskData = new();
        private LocalizeTaskData localizeRandomTaskData = new();
        private readonly List<int> randomTaskQueueList = new();
        private int RandomTaskCompleteCount;

        /// <summary>The saved main-line counts, which become the kept record; null when none is saved.</summary>
        public LocalizeTaskData? GetLocalizeTaskData()
        {
            var stored = RecordJson.Load<LocalizeTaskData>(PLAYER_PREFS_KEY);
            if (stored != null) localizeTaskData = stored;
            return stored;
        }

        public void SaveShowTask(int taskId, int currentCount) => _SetCount(localizeTaskData, PLAYER_PREFS_KEY, taskId, currentCount);

        public void DeleteShowTask(int id) => _Remove(localizeTaskData, PLAYER_PREFS_KEY, id);

        /// <summary>The saved loop-task counts, which become the kept record; null when none is saved.</summary>
        public LocalizeTaskData? GetLocalizeRandomTaskData()
        {
            var stored = RecordJson.Load<LocalizeTaskData>(PLAYER_PREFS_SHOWRANDOMTASK);
            if (stored != null) localizeRandomTaskData = stored;
            return stored;
        }

        public void SaveShowRandomTask(int taskId, int currentCount) => _SetCount(localizeRandomTaskData, PLAYER_PREFS_SHOWRANDOMTASK, taskId, currentCount);

        public void DeleteShowRandomTask(int taskId) => _Remove(localizeRandomTaskData, PLAYER_PREFS_SHOWRANDOMTASK, taskId);

        public List<int>? GetLocalizeCompleteAllTaskData() => RecordJson.Load<List<int>>(PLAYER_PREFS_COMPLETEALLTASK_KEY);

        /// <summary>Writes the task manager's whole list of completed task ids.</summary>
        public void SaveCompleteAllTaskList(IEnumerable<int> completeAllTaskList)
            => RecordJson.Save(PLAYER_PREFS_COMPLETEALLTASK_KEY, completeAllTaskList.ToList());

        /// <summary>
        /// Replaces the stored queue, the next task first. The key is overwritten in place, never
        /// deleted first, so a stop in between cannot lose the queue.
        /// </summary>
        public void SaveRandomTaskQueue(IEnumerable<int> queue)
        {
            var ids = queue.ToList();
            randomTaskQueueList.Clear();
            randomTaskQueueList.AddRange(ids);
            RecordJson.Save(PLAYER_PREFS_RANDOMTASKQUEUE, randomTaskQueueList);
        }

        public void RandomTaskQueueClear()
        {
            randomTaskQueueList.Clear();
            PlayerPrefs.DeleteKey(PLAYER_PREFS_RANDOMTASKQUEUE);
        }

        /// <summary>The stored queue with its first id at the front; null when none is stored.</summary>
        public Queue<int>? GetRandomTaskQueue()
        {
            var stored = RecordJson.Load<List<int>>(PLAYER_PREFS_RANDOMTASKQUEUE);
            return stored == null ? null : new Queue<int>(stored);
        }

        public void SaveRandomTaskComplete()
        {
            RandomTaskCompleteCount++;
            PlayerPrefs.SetInt(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT, RandomTaskCompleteCount);
        }

        public int GetRandomTaskComplete() => PlayerPrefs.HasKey(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT) ? RandomTaskCompleteCount : 0;

        public void RadnomTaskCompleteInit()
        {
            RollbackReloads.Register<ServerTask>(_ReloadAfterRollback);
            if (PlayerPrefs.HasKey(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT))
                RandomTaskCompleteCount = PlayerPrefs.GetInt(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT);
        }

        // Records a dropped change wrote in memory must not reach the disk with the next save.
        private void _ReloadAfterRollback()
        {
            localizeTaskData = RecordJson.Load<LocalizeTaskData>(PLAYER_PREFS_KEY) ?? new LocalizeTaskData();
            localizeRandomTaskData = RecordJson.Load<LocalizeTaskData>(PLAYER_PREFS_SHOWRANDOMTASK) ?? new LocalizeTaskData();
            randomTaskQueueList.Clear();
            randomTaskQueueList.AddRange(RecordJson.Load<List<int>>(PLAYER_PREFS_RANDOMTASKQUEUE) ?? new List<int>());
            RandomTaskCompleteCount = PlayerPrefs.HasKey(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT) ? PlayerPrefs.GetInt(PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT) : 0;
        }

        private static void _SetCount(LocalizeTaskData record, string key, int taskId, int count)
        {
            record.ShowTask[RecordJson.IdKey(taskId)] = count;
            RecordJson.Save(key, record);
        }

        private static void _Remove(LocalizeTaskData record, string key, int taskId)
        {
            record.ShowTask.Remove(RecordJson.IdKey(taskId));
            RecordJson.Save(key, record);
        }
    }
}
