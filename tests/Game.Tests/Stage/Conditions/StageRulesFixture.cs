/*
 * Sets up the tables, the stage manager and the server links that the stage rule tests share, and
 * gives them short calls to drive a stage without a scene. The constructor writes the fixed rows
 * and installs the manager, the run link and the recording world. Enter then writes the rows a
 * test chooses and walks the manager to a started stage, after which handlers change the counts
 * and Tick has them judged. Tables and GameManager.StageManager are static, so what a test leaves
 * there is visible to the next one unless it is cleared on dispose.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameServer;
using GameTable;
using Game.Tests.Server;
using Game.Tests.ServerModules;

namespace Game.Tests.Stage.Conditions;

/// <summary>
/// A stage manager over stage rows written per test, with the real mission server and stage record,
/// an in-memory save and a world stand-in that records the events posted to it. No canteen scene:
/// the rules are driven by calling the handlers and ticking the manager.
/// </summary>
public abstract class StageRulesFixture : ServerModulesFixture
{
    /// <summary>
    /// NextStageId belongs to the same canteen, one SortIndex later, so winning StageId opens it.
    /// </summary>
    public const int StageId = 20000101, NextStageId = 20000102, CanteenId = 1, CanteenItem = 10802;
    public const int Burger = 30100001, Cheese = 30100002, CheeseBurger = 30100003, Griddle = 40100001, Board = 40100002;

    protected readonly StageManager Stage;
    protected readonly RecordingWorld World = new();

    protected StageRulesFixture()
    {
        Rows(ref TableManager.gMapCanteenArray, TableManager.gMapCanteenDict, r => r.Id,
            new TableMapCanteen { Id = CanteenId, MapItemId = CanteenItem });
        // Values are lists joined by #. Row 15 prices the revives after a deadline (10, 20, 40),
        // row 16 those after a broken limit (15, 25).
        Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id,
            new TableGameConfig { Id = 1, Value = "10000000" },
            new TableGameConfig { Id = 15, Value = "10#20#40" }, new TableGameConfig { Id = 16, Value = "15#25" });
        // CheeseBurger is the composed product: its Part is 30100001#30100002 and its machine is
        // 0, while the two single products name a machine and have Part 0.
        Rows(ref TableManager.gStageProductArray, TableManager.gStageProductDict, r => r.Id,
            new TableStageProduct { Id = Burger, StrId = "b", MachineTypeId = Griddle, Part = "0", Satisfaction = { 3, 4, 5 } },
            new TableStageProduct { Id = Cheese, StrId = "c", MachineTypeId = Board, Part = "0", Satisfaction = { 2 } },
            new TableStageProduct { Id = CheeseBurger, StrId = "cb", MachineTypeId = 0, Part = Burger + "#" + Cheese, Satisfaction = { 9 } });
        Rows(ref TableManager.gMapItemConfigArray, TableManager.gMapItemConfigDict, r => r.Id,
            new TableMapItemConfig { Id = 10001, CapsuleIcon = "Art/food/tomato" });
        // Reset now and again on dispose, so that revive rows read through this singleton in one
        // test do not carry over into another.
        Singletons.Reset<TableResurgenceConfigExtend>();
        ResetTablesOnDispose(() => Singletons.Reset<TableResurgenceConfigExtend>());
        Stage = new GameObject("StageManager").AddComponent<StageManager>();
        GameManager.StageManager = Stage;
        // The manager is published and StageRun is set before Init, so both links exist by the
        // time the mission server starts.
        ServerMission.Instance.StageRun = new StageRunLink();
        ServerMission.Instance.Init();
        MainWorldLink.Current = World;
    }

    public override void Dispose()
    {
        // CleanUp runs while GameManager still points at the manager, and before the base class
        // disposes its own set-up.
        Stage.CleanUp();
        GameManager.StageManager = null!;
        base.Dispose();
    }

    /// <summary>Writes the stage rows (the played one and the one after it), the revive rows, and enters the played stage.</summary>
    protected void Enter(string pass, string limit = "0", float timer = 0, string reward = "0", string failureReward = "0",
        params TableResurgenceConfig[] revives)
    {
        // The rows have to be in place first, because SetCurStageInfo takes values such as the
        // timer from them.
        Rows(ref TableManager.gStageMainArray, TableManager.gStageMainDict, r => r.Id,
            new TableStageMain { Id = StageId, CanteenId = CanteenId, SortIndex = 1, PassType = pass, LimitType = limit, Timer = timer, WaitTime = 10, VictoryReward = reward, FailureReward = failureReward },
            new TableStageMain { Id = NextStageId, CanteenId = CanteenId, SortIndex = 2, PassType = "1:1", LimitType = "0", Timer = 60, WaitTime = 10, VictoryReward = "0", FailureReward = "0" });
        Rows(ref TableManager.gResurgenceConfigArray, TableManager.gResurgenceConfigDict, r => r.Id, revives);
        Data.StageMainData.SetCurStageInfo(StageId, false);
        Data.CurStageData.CleanupOnSceneChanged();
        Stage.StartLogic();
        Stage.EnterStage();
        // The queue is replaced between EnterStage and StageStart. Ten guests are more than the
        // goals ask for, so a stage does not run out of guests unless a test shortens the queue.
        SetGuests(10);
        Stage.StageStart();
    }

    /// <summary>The queue's length, which is the stage's guest count.</summary>
    protected void SetGuests(int count)
    {
        // Both lists are refilled together, so each guest id has its enter time at the same index.
        // The times rise 0, 1, 2 and so on.
        Stage.CurStageGuestIds.Clear();
        Stage.stageGuestEnterTimeList.Clear();
        for (var i = 0; i < count; i++)
        {
            Stage.CurStageGuestIds.Add(50000001 + i);
            Stage.stageGuestEnterTimeList.Add(i);
        }
    }

    protected void Tick(float seconds = 0.1f)
    {
        // Ticking is switched on before each step, so a test need not track whether it is active.
        Stage.SetTickLogicActive(true);
        Stage.InternalTick(new TimeInfo(1, seconds));
    }

    protected void Serve(int hearts = 5, EGuestPersonalityType personality = EGuestPersonalityType.E_Non)
        => Stage.OnGuestServed(Vector3.Zero, personality, hearts);

    /// <summary>
    /// Needs an entered stage that has a condition of this type; a missing type or an index past
    /// the end throws.
    /// </summary>
    protected static StageConditionData Condition(EStageConditionType type, int index = 0)
        => Data.CurStageData.GetStageConditionsByStageConditionType(type)![index];

    /// <summary>
    /// The row is tied to StageId, and the failure type is stored as its number in text. Rewards
    /// are kind:amount, so 1:20 gives 20 more seconds; the default 0 gives none.
    /// </summary>
    protected static TableResurgenceConfig Revive(int id, FailureType type, string first, string second = "0", string later = "0")
        => new() { Id = id, MissionId = StageId, FailureType = ((int)type).ToString(), ResurrectionReward1 = first, ResurrectionReward2 = second, ResurrectionReward3 = later };

    public sealed class RecordingWorld : IMainWorldLink
    {
        /// <summary>
        /// Keeps the posted arrays in posting order, by reference, for a test to compare.
        /// </summary>
        public readonly List<float[]> Events = new();
        public void AddBufferedEvent(float[] eventData) => Events.Add(eventData);
        public void OpenArea(int areaId) { }
    }
}
