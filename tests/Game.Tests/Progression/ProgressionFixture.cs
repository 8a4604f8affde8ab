/*
 * Gives progression tests a game that starts, restarts and ends without leaving state behind. The
 * constructor clears earlier runs and sets empty tables, a test then fills in its rows, and Start
 * loads the stores, creates the managers and hands out tasks from them. Restart drops the objects
 * in memory but leaves the saved data, so a test can check what survives. Managers and singletons
 * are shared by the whole process, which is why the same reset runs before, between and after
 * runs.
 */
using Engine;
using GameData.Data;
using GameServer;
using GameServer.Task;
using GameServer.User;
using GameTable;
using GameTools.Capsule;
using Game.Tests.Server;
using Game.Tests.ServerModules;

namespace Game.Tests.Progression;

/// <summary>
/// The progression start-up of the game manager, headless: the account, statistics, achievement
/// and task stores load, the task and achievement managers start, the operation counter registers,
/// then the conditions, the system functions and the task allocation. The four progression tables
/// hold only the rows a test gives them. <see cref="Restart"/> starts a new run over the same save.
/// </summary>
public abstract class ProgressionFixture : ServerModulesFixture
{
    /// <summary>
    /// Null until Start has run, and replaced by Restart, so a reference taken before a restart
    /// belongs to the old run.
    /// </summary>
    protected TaskManager Tasks = null!;
    protected AchievementManager Achievements = null!;
    protected PlayerOperationEvent Counter = null!;
    private readonly List<GameObject> _managers = new();

    protected ProgressionFixture()
    {
        // Another test's game may have left its run behind.
        ResetProgression();
        // Called without rows, these helpers install empty tables. A derived constructor runs
        // later and can therefore set its own rows over them.
        AchievementRows();
        TaskRows();
        ConditionRows();
        FunctionRows();
        Rows(ref TableManager.gStageMainArray, TableManager.gStageMainDict, r => r.Id);
        // Experience steps of 10, 20 and 30 for levels 1 to 3.
        UserLevelRows(new TableUserLevel { Id = 1, Exp = 10 }, new TableUserLevel { Id = 2, Exp = 20 }, new TableUserLevel { Id = 3, Exp = 30 });
    }

    /// <summary>
    /// The progression state goes before the base fixture ends the environment it was built in.
    /// </summary>
    public override void Dispose()
    {
        ResetProgression();
        base.Dispose();
    }

    /// <summary>
    /// Fills the array and the dictionary by id together and replaces the earlier rows. To add to a
    /// table, pass the old rows again. The other row helpers work the same way.
    /// </summary>
    protected void AchievementRows(params TableAchievementConfig[] rows)
        => Rows(ref TableManager.gAchievementConfigArray, TableManager.gAchievementConfigDict, r => r.Id, rows);

    protected void TaskRows(params TableTaskConfig[] rows)
        => Rows(ref TableManager.gTaskConfigArray, TableManager.gTaskConfigDict, r => r.Id, rows);

    protected void ConditionRows(params TableUnlockConditionsConfig[] rows)
        => Rows(ref TableManager.gUnlockConditionsConfigArray, TableManager.gUnlockConditionsConfigDict, r => r.Id, rows);

    protected void FunctionRows(params TableSystemFunction[] rows)
        => Rows(ref TableManager.gSystemFunctionArray, TableManager.gSystemFunctionDict, r => r.Id, rows);

    protected void UserLevelRows(params TableUserLevel[] rows)
        => Rows(ref TableManager.gUserLevelArray, TableManager.gUserLevelDict, r => r.Id, rows);

    /// <summary>
    /// A target is written as id and count, as in "500:10", or as a bare count, as in "9".
    /// </summary>
    protected static TableAchievementConfig Star(int id, int group, int star, PlayerOperationType type, string target, string reward = "0")
        => new() { Id = id, Group = group, StarLevel = star, TargetType = (int)type, Target = target, Reward = reward };

    /// <summary>
    /// Predecessor 0 starts a chain, so such a task can be shown from the first allocation.
    /// </summary>
    protected static TableTaskConfig MainTask(int id, int predecessor, PlayerOperationType type, string target, string reward = "0", string intro = "0")
        => new() { Id = id, TaskType = 1, TaskPredecessor = predecessor.ToString(), TaskIntro = intro, TaskTargetType = (int)type, TaskTarget = target, TaskReward = reward, TaskName = "task " + id };

    protected static TableUnlockConditionsConfig Condition(int id, ConditionManager.ConditionType type, string value)
        => new() { Id = id, UnlockConditionType = (int)type, UnlockConditionValue = value };

    protected static TableSystemFunction Function(FunctionEnum id, string condition, int isOpen = 1)
        => new() { Id = (int)id, Condition = condition, IsOpen = isOpen, UnlockIconAtlasName = "0", UnlockIconName = "0" };

    /// <summary>Runs the game's start-up steps that concern progression, in the game manager's order.</summary>
    protected void Start(Action<ConditionManager>? beforeConditions = null)
    {
        ServerUser.Instance.Init();
        ServerMission.Instance.Init();
        ServerTask.Instance.RadnomTaskCompleteInit();
        ServerStatistical.Instance.Init();
        ServerAchievement.Instance.AchievemnetDataInit();
        RedDotManager.Instance.Init();
        // Kept on GameManager as well as here, so that game code which looks the managers up there
        // finds the same objects.
        Tasks = GameManager.TaskManager = Manager<TaskManager>();
        Achievements = GameManager.AchievementManager = Manager<AchievementManager>();
        Tasks.StartLogic();
        Achievements.StartLogic();
        Counter = new PlayerOperationEvent();
        Counter.Init();
        // The last chance to prepare the condition manager before it initialises; system functions
        // and the task allocation come after it.
        beforeConditions?.Invoke(ConditionManager.Instance);
        ConditionManager.Instance.Init();
        SystemFunctionManager.Instance.Init();
        Tasks.TaskAllocationInit();
    }

    /// <summary>A new run over the same save: fresh modules, managers and event bus.</summary>
    protected void Restart(Action<ConditionManager>? beforeConditions = null)
    {
        ResetProgression();
        // The new bus must exist before Start, where the counter registers. The old counter and
        // the test's earlier listeners stay on the old bus, so an operation is not counted twice
        // and tests must listen again.
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        Start(beforeConditions);
    }

    /// <summary>
    /// Each manager gets its own holder object, which is remembered so that the reset can destroy
    /// it.
    /// </summary>
    private T Manager<T>() where T : BaseManager, new()
    {
        var holder = new GameObject(typeof(T).Name);
        _managers.Add(holder);
        return holder.AddComponent<T>();
    }

    /// <summary>
    /// Destroys the managers, clears their global references and drops the singletons, so that each
    /// Instance is built afresh at its next use. A singleton that keeps progression state and is
    /// not listed here would carry it into the next run or test. Saved data is not touched, which
    /// Restart relies on.
    /// </summary>
    private void ResetProgression()
    {
        foreach (var holder in _managers) GameObject.Destroy(holder);
        _managers.Clear();
        GameManager.TaskManager = null!;
        GameManager.AchievementManager = null!;
        // This fixture does not create an order board, but a derived test may have published one.
        GameManager.OrderTaskManager = null!;
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        Singletons.Reset<ServerStatistical>();
        Singletons.Reset<ServerAchievement>();
        Singletons.Reset<ServerTask>();
        Singletons.Reset<ServerUser>();
        Singletons.Reset<ServerItemTool>();
        Singletons.Reset<CapsuleTool>();
        Singletons.Reset<ServerMapArea>();
        Singletons.Reset<ServerMission>();
        Singletons.Reset<ConditionManager>();
        Singletons.Reset<SystemFunctionManager>();
        Singletons.Reset<RedDotManager>();
        Singletons.Reset<NewbieGuideManager>();
        Singletons.Reset<AchievementTargetTool>();
        Singletons.Reset<AchievementExtend>();
        Singletons.Reset<TaskExtension.State>();
        Singletons.Reset<MapItemExtend>();
    }

    /// <summary>
    /// An id that is left out is sent as NoId, so it cannot be taken for a real id.
    /// </summary>
    protected static void Raise(PlayerOperationType type, int id = PlayerOperationDataEvent.NoId, int count = 0, int id_2 = PlayerOperationDataEvent.NoId, bool isFail = false)
        => PlayerOperationDataEvent.Raise(type, id, count, id_2, isFail);

    /// <summary>
    /// The shown star of a group, found through its table row. Single makes the test fail when the
    /// group shows no star or more than one.
    /// </summary>
    protected AchievementData Shown(int group) => Achievements.GetShowUIAchievementList.Single(a => TableManager.GetAchievementConfigByID(a.Id)!.Group == group);

    protected List<int> ShownTaskIds => Tasks.GetMainLineTaskShowUITaskList().Select(t => t.Id).ToList();

    protected TaskData MainTaskData(int id) => Tasks.GetMainLineTaskSurplusAllDic()[id];
}
