using GameEvent.SystemEvent;
using GameServer;
using GameServer.User;
using GameTable;
using static FunctionEnum;

namespace Game.Tests.Progression;

/// <summary>
/// The shipped main line played through by a scripted player, each step raised as its raiser
/// would (statistics first): from the first merge over the burger chef, the restaurant and the
/// areas to the third stage won, every task claimed once and the functions opening on the way.
/// </summary>
public sealed class MainLineContentTests : ProgressionFixture
{
    private readonly List<FunctionEnum> _opened = new();

    public MainLineContentTests()
    {
        TableManager.InitTableAchievementConfig();
        TableManager.InitTableTaskConfig();
        TableManager.InitTableUnlockConditionsConfig();
        TableManager.InitTableSystemFunction();
        TableManager.InitTableUserLevel();
        // The stages of the first canteen, won through the mission server as a stage would.
        Rows(ref TableManager.gStageMainArray, TableManager.gStageMainDict, r => r.Id,
            new TableStageMain { Id = 20000001, CanteenId = 1, SortIndex = 1 },
            new TableStageMain { Id = 20000002, CanteenId = 1, SortIndex = 2 },
            new TableStageMain { Id = 20000003, CanteenId = 1, SortIndex = 3 });
    }

    [Fact]
    public void The_shipped_tables_hold_twelve_functions_six_ladders_and_a_main_line_of_fifteen_or_more()
    {
        Assert.Equal(Enum.GetValues<FunctionEnum>().Select(f => (int)f),
            Enumerable.Range(0, TableManager.GetSystemFunctionLength()).Select(i => TableManager.GetSystemFunctionByIndex(i)!.Id));
        Start();
        Assert.True(Achievements.GetShowUIAchievementList.Count >= 6);
        Assert.True(Tasks.GetMainLineTaskSurplusAllDic().Count >= 15);
        Assert.Equal(new[] { 60000001 }, ShownTaskIds);
        Assert.True(SystemFunctionManager.Instance.IsOpen(FunctionEnum.Task));
    }

    [Fact]
    public void A_scripted_player_walks_the_main_line_to_the_third_stage()
    {
        Start(_ => GameManager.eventModule.AddListener<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, e => _opened.AddRange(e.openSystemList)));

        WalkToTheRestaurant();
        Step(60000013, () => WinStage(20000001));
        Assert.Contains(CanteenUpgrade, _opened);
        Assert.Contains(LoopTask, _opened);
        Step(60000014, () => ServerUser.Instance.AddOrReduceGold(-100));
        Step(60000015, () =>
        {
            for (var i = 0; i < 3; i++) Raise(PlayerOperationType.CompleteOrder);
        });
        Step(60000016, () => WinStage(20000002));

        // The second area waits for level 3; the order board opens on the way, at level 2.
        Assert.Empty(ShownTaskIds);
        Assert.DoesNotContain(Order, _opened);
        ServerUser.Instance.AddLevel(2);
        Assert.Contains(Order, _opened);
        Assert.Contains(Shop, _opened);
        Assert.Contains(UserLevelAward, _opened);
        Step(60000017, () => BuyArea(3));
        Step(60000018, () => WinStage(20000003));

        Assert.Empty(ShownTaskIds);
        Assert.Equal(Enumerable.Range(60000001, 18), Tasks.CompleteAllTaskList);
        Assert.True(Achievements.GetRewardEnd(Shown(6)));
        // The builder's ladder goes on to the farmhouse of the second building site.
        Assert.Equal((6002, false), (Shown(6).Id, Shown(6).IsGetReward));

        Restart();
        Assert.Empty(ShownTaskIds);
        Assert.All(new[] { Order, LightSpot, Mission, Achievement, CanteenUpgrade, FiveToTwo, LoopTask, UserLevelAward },
            f => Assert.True(SystemFunctionManager.Instance.IsOpen(f), f + " stays open"));
    }

    // The guide's road as the main line counts it, up to the restaurant built.
    private void WalkToTheRestaurant()
    {
        Step(60000001, () => Merge(10002, 1));
        Assert.Contains(Achievement, _opened);
        Step(60000002, () => Merge(10102, 2));
        Step(60000003, () => { for (var i = 0; i < 3; i++) Harvest(10401); });
        Step(60000004, () => Merge(10003, 1));
        Step(60000005, () => Merge(10103, 1));
        Step(60000006, MakeChef);
        Assert.Contains(LightSpot, _opened);
        Assert.Contains(FiveToTwo, _opened);
        Step(60000007, () =>
        {
            ServerStatistical.Instance.AddAllFiveSyntheticTow(1);
            Raise(PlayerOperationType.FiveSyntheticTow);
            Merge(10002, 2);
        });
        Step(60000008, () => ServerUser.Instance.AddOrReduceSun(100));
        Step(60000009, () => BuyArea(2));
        Step(60000010, () => Hold(11102));
        Step(60000011, () => Merge(10302, 1));
        Step(60000012, () =>
        {
            Hold(10802);
            ServerStatistical.Instance.AddBeforeHoldMapItemPropDic(10802, 1);
            Raise(PlayerOperationType.BeforeCreateMapItem, 10802, 1);
            Assert.Contains(Mission, _opened);
        });
    }

    // The window road wins both stages before the main line asks for them, so every task up to
    // the northern hills must be done in the world alone.
    [Fact]
    public void A_player_who_won_two_stages_early_walks_the_main_line_to_the_northern_hills_without_a_stage()
    {
        Start(_ => GameManager.eventModule.AddListener<SystemFunctionEvent>(SystemFunctionEventEnum.OpenFunction, e => _opened.AddRange(e.openSystemList)));
        WalkToTheRestaurant();
        WinStage(20000001);
        WinStage(20000002);
        ServerUser.Instance.AddLevel(2);

        Done(60000013);
        Step(60000014, () => ServerUser.Instance.AddOrReduceGold(-100));
        Step(60000015, () =>
        {
            for (var i = 0; i < 3; i++) Raise(PlayerOperationType.CompleteOrder);
        });
        Done(60000016);
        Step(60000017, () => BuyArea(3));
        Assert.Equal(new[] { 60000018 }, ShownTaskIds);
    }

    // The task is the one shown; the action completes it; the claim pays once.
    private void Step(int taskId, Action play)
    {
        Assert.Equal(new[] { taskId }, ShownTaskIds);
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, taskId), $"task {taskId} is claimable before it was played");
        play();
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, taskId), $"task {taskId} is not complete");
        Assert.False(Tasks.GetTaskReward(TaskType.MainTask, taskId), $"task {taskId} was claimed twice");
    }

    // The task is shown already counted from the statistics of what the player did before it.
    private void Done(int taskId)
    {
        Assert.Equal(new[] { taskId }, ShownTaskIds);
        Assert.True(Tasks.GetTaskReward(TaskType.MainTask, taskId), $"task {taskId} was done before it showed but is not claimable");
    }

    private static void Merge(int resultId, int count)
    {
        ServerStatistical.Instance.AddBeforeSynheticMapItemDic(resultId, count);
        Raise(PlayerOperationType.Synthetic, resultId, count);
    }

    private static void Harvest(int producerId)
    {
        ServerStatistical.Instance.AddBeforeOpenMapAppointItemDic(producerId, 1);
        Raise(PlayerOperationType.OpenMapAppointItem, producerId, 1);
    }

    private static void Hold(int itemId)
    {
        ServerStatistical.Instance.AddBeforeHoldMapItemDic(itemId, 1);
        Raise(PlayerOperationType.HoldItem, itemId, 1);
    }

    // As the area panel's buy button does: the purchase, then the operation.
    private static void BuyArea(int areaId)
    {
        Assert.True(ServerItemTool.Instance.ExpendItem(71000001, areaId == 2 ? 300 : 500), $"the sun of the main line does not pay for area {areaId}");
        Raise(PlayerOperationType.BeforeUnlockArea, areaId);
    }

    private static void MakeChef()
    {
        ServerUser.Instance.AddRoleId(10000002);
        ServerStatistical.Instance.AddBeforeCompositeRoleDic(10000002, 1);
        Raise(PlayerOperationType.BeforeCompositeRole, 10000002, 1);
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnWorldGeneratedRole, 10000002, new Engine.Vector3Int(3, 3, 0));
    }

    private static void WinStage(int stageId)
    {
        ServerMission.Instance.StageRun = new StageRun { CurStageId = stageId, currentCanteenId = 1 };
        ServerMission.Instance.MissionComplete(stageId);
    }

    private sealed class StageRun : IMissionStageRun
    {
        public int CurStageId { get; init; }
        public int currentCanteenId { get; init; }
        public GameDefine.FailureType? failureType => null;
        public void SetCurStageInfo(int missionId, bool isFromGM) { }
        public int GetResurgenceCount(GameDefine.FailureType failureType) => 0;
        public void AddResurgenceCount(GameDefine.FailureType failureType, int count) { }
        public void UpdateGuestDatas() { }
        public void ResurgenceMission() { }
    }
}
