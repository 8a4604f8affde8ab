/*
 * Tests how ServerMission picks, starts, revives and settles stages, with a small planted stage
 * table and a fake in place of the running stage. A test plays a step on ServerMission and then
 * looks at Data.Mission for the stage offered next, at the saved record and counters, or at the
 * calls the fake has written down. The constructor sets the tables and the fake before Init. Win
 * fills in the current stage itself, so a test can complete a stage without starting it first.
 */
using Engine;
using GameData.Data;
using GameDefine;
using GameServer;
using GameTable;
using Game.Tests.Server;

namespace Game.Tests.ServerModules;

public sealed class MissionTests : ServerModulesFixture
{
    private readonly FakeStageRun _stage = new();

    // Canteen 1: main line 101 → 102 (SortIndex order, not file order) and random stages 111, 112.
    // Canteen 2: main line 201 only, no random stages. Canteen 3: random stages only.
    public MissionTests()
    {
        // Rows are planted out of SortIndex order so that a pick by table order would fail.
        // SortIndex -1 marks a random stage, and 101 lists gold twice, 20 + 5, to test the
        // summing.
        Rows(ref TableManager.gStageMainArray, TableManager.gStageMainDict, r => r.Id,
            Stage(102, 1, 2, power: 5), Stage(111, 1, -1), Stage(101, 1, 1, power: 5, failureReward: "71000002:20,120000001:1,71000002:5"),
            Stage(112, 1, -1), Stage(201, 2, 1), Stage(301, 3, -1));
        // Row 15 holds the stepped revive prices and row 16 the flat one that the revive test
        // expects.
        Rows(ref TableManager.gGameConfigArray, TableManager.gGameConfigDict, r => r.Id,
            new TableGameConfig { Id = 15, Value = "10#20#40" }, new TableGameConfig { Id = 16, Value = "15" });
        ServerMission.Instance.StageRun = _stage;
        ServerMission.Instance.Init();
    }

    private static TableStageMain Stage(int id, int canteen, int sortIndex, int power = 0, string failureReward = "0")
        => new() { Id = id, CanteenId = canteen, SortIndex = sortIndex, PhysicalPower = power, FailureReward = failureReward };

    /// <summary>
    /// Sets the stage and its canteen as a running stage would have them, without MissionStart, so
    /// no power is spent and no call is recorded.
    /// </summary>
    private void Win(int missionId)
    {
        _stage.CurStageId = missionId;
        _stage.currentCanteenId = TableManager.GetStageMainByID(missionId)!.CanteenId;
        ServerMission.Instance.MissionComplete(missionId);
    }

    [Theory]
    [InlineData(1, 101)]
    [InlineData(2, 201)]
    [InlineData(3, -1)]
    [InlineData(9, -1)]
    public void A_canteen_never_played_offers_its_lowest_main_line_stage(int canteen, int expected)
        => Assert.Equal(expected, Data.Mission.GetUnderwayMissionId(canteen));

    [Fact]
    public void A_paid_start_takes_the_power_and_enters_the_stage_and_a_short_one_does_nothing()
    {
        var entered = Listen(GameDefine_Event.E_EnterStage);
        Grant(POWER, 4);

        Assert.False(ServerMission.Instance.MissionStart(101, false));
        Assert.Equal(4, Data.User.Power);
        Assert.Empty(entered);
        Assert.Empty(_stage.Calls);

        // 4 + 1 matches the price of 5 exactly, so having just enough must be accepted.
        Grant(POWER, 1);
        Assert.True(ServerMission.Instance.MissionStart(101, false));
        Assert.Equal(0, Data.User.Power);
        // The stage must be set before the guest data is updated; the list compares order as well
        // as content.
        Assert.Equal(["SetCurStageInfo 101 False", "UpdateGuestDatas"], _stage.Calls);
        Assert.Single(entered);
    }

    [Fact]
    public void A_win_moves_along_the_main_line_then_to_the_shuffled_random_queue()
    {
        // The shuffle draws index 1 of [111, 112], then index 0 of [111]: queue [112, 111], taken from its end.
        Random.Enqueue(1, 0);

        Win(101);
        Assert.Equal(102, Data.Mission.GetUnderwayMissionId(1));
        Assert.True(Data.Mission.IsMissionComplete(101));

        Win(102);
        Assert.Equal(111, Data.Mission.GetUnderwayMissionId(1));
        // The upper bound is exclusive, so (0, 2) picks from two stages and (0, 1) from the one
        // left. The win of 101 made no draw.
        Assert.Equal([(0, 2), (0, 1)], Random.Asked);

        Win(111);
        Assert.Equal(112, Data.Mission.GetUnderwayMissionId(1));
        // Random stages come round again, so a win on one isn't added to the completed list.
        Assert.False(Data.Mission.IsMissionComplete(111));

        // The queue ran empty: it is reshuffled from the table.
        Win(112);
        Assert.Equal(4, Random.Asked.Count);

        var saved = RecordJson.Deserialize<LocalizeMissionData>(Engine.PlayerPrefs.GetString(ServerMission.LOCALIZE_MISSION_KEY));
        Assert.Equal([101, 102], saved.completedMission);
        Assert.Equal(Data.Mission.GetUnderwayMissionId(1), saved.underwayMission["1"]);
        Assert.Single(saved.randomMissionListDic["1"]);
    }

    [Fact]
    public void A_canteen_without_random_stages_offers_nothing_after_its_last_main_line_stage()
    {
        Win(201);
        Assert.Equal(-1, Data.Mission.GetUnderwayMissionId(2));

        // A canteen never played would offer 201 again, so the -1 after these resets shows that
        // the end of the line was saved.
        Singletons.Reset<ServerMission>();
        Singletons.Reset<Data>();
        Singletons.Reset<DataCenter>();
        ServerMission.Instance.Init();
        Assert.Equal(-1, Data.Mission.GetUnderwayMissionId(2));
        Assert.True(Data.Mission.IsMissionComplete(201));
    }

    [Fact]
    public void A_win_counts_the_stage_and_raises_its_three_operations()
    {
        var operations = ListenToOperations();

        Win(101);

        Assert.Equal(
            [(PlayerOperationType.CompleteLevelQuantity, 101, false), (PlayerOperationType.SameLevelContinuousFail, 101, false),
             (PlayerOperationType.AllCompleteAppointRestaurantLevelQuantity, 1, false)],
            operations.Select(o => (o.PlayerOperationType, o.Id, o.IsFail)));
        Assert.Equal(1, ServerStatistical.Instance.GetAllCompleteLevelQuantity());
        Assert.Equal(1, ServerStatistical.Instance.GetBeforeStageLevelCount(101));
        Assert.Equal(1, ServerStatistical.Instance.GetAllCompleteAppointRestaurantLevelQuantityCount(1));
    }

    [Fact]
    public void The_win_record_and_its_counters_are_one_transaction()
    {
        var scopes = Store.ScopesOf(() => Win(101));
        // Scope 0 means a write outside a transaction, so one scope that isn't 0 ties the record
        // and its counters together.
        Assert.Single(scopes);
        Assert.DoesNotContain(0, scopes);
    }

    [Fact]
    public void A_gm_start_is_free_and_its_win_leaves_no_trace_once()
    {
        Assert.True(ServerMission.Instance.MissionStart(101, true));
        Assert.Equal(["SetCurStageInfo 101 True", "UpdateGuestDatas"], _stage.Calls);

        Win(101);
        Assert.False(Data.Mission.IsMissionComplete(101));
        Assert.False(Engine.PlayerPrefs.HasKey(ServerMission.LOCALIZE_MISSION_KEY));

        // The first win used up the GM mark, so this one is recorded as usual.
        Win(101);
        Assert.True(Data.Mission.IsMissionComplete(101));
    }

    /// <summary>
    /// Type 1 takes 10, 20 or 40 by the number of revives so far and stays at 40 past the end of
    /// the list, as with 5. Type 2 costs 15 whether none or three came before.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(1, 1, 20)]
    [InlineData(1, 2, 40)]
    [InlineData(1, 5, 40)]
    [InlineData(2, 0, 15)]
    [InlineData(2, 3, 15)]
    public void A_revive_pays_the_price_of_its_failure_type_and_count(int failureCode, int revivesSoFar, int price)
    {
        var failureType = (FailureType)failureCode;
        _stage.CurStageId = 101;
        _stage.failureType = failureType;
        _stage.Revives[failureType] = revivesSoFar;
        // One diamond short first, then exactly enough, which pins the price from both sides.
        Grant(DIAMOND, price - 1);

        Assert.False(ServerMission.Instance.MissionResurgence());
        Assert.Equal(price - 1, Data.User.Diamond);

        Grant(DIAMOND, 1);
        Assert.True(ServerMission.Instance.MissionResurgence());
        Assert.Equal(0, Data.User.Diamond);
        Assert.Equal(revivesSoFar + 1, _stage.Revives[failureType]);
        Assert.Contains("ResurgenceMission", _stage.Calls);
    }

    [Fact]
    public void A_revive_without_a_failure_does_nothing()
    {
        // 100 exceeds each price in the planted rows, so the refusal comes from the missing
        // failure type.
        Grant(DIAMOND, 100);
        Assert.False(ServerMission.Instance.MissionResurgence());
        Assert.Equal(100, Data.User.Diamond);
    }

    [Fact]
    public void A_failure_settles_once_with_its_summed_rewards_and_keeps_the_stage()
    {
        var operations = ListenToOperations();
        _stage.CurStageId = 101;
        _stage.failureType = FailureType.E_Deadline;

        var scopes = Store.ScopesOf(() => Assert.True(ServerMission.Instance.MissionFailSettlement()));
        // Runs outside the measured action; had it paid again, the gold below would be 50 and not
        // 25.
        Assert.False(ServerMission.Instance.MissionFailSettlement());

        Assert.Equal(25, Data.User.Gold);
        Assert.Equal(1, Owned(PROP));
        Assert.Single(scopes);
        Assert.DoesNotContain(0, scopes);
        Assert.Equal(1, ServerStatistical.Instance.GetSameLevelContinuousFaiValue(101));
        Assert.Equal((PlayerOperationType.SameLevelContinuousFail, 101, true), (operations[0].PlayerOperationType, operations[0].Id, operations[0].IsFail));
        Assert.Equal(101, Data.Mission.GetUnderwayMissionId(1));
    }

    /// <summary>
    /// Keeps what the server sets and lists some calls as text in the order they come. Revive
    /// counts go to Revives instead, where a type not yet seen counts as 0.
    /// </summary>
    private sealed class FakeStageRun : IMissionStageRun
    {
        public readonly List<string> Calls = new();
        public readonly Dictionary<FailureType, int> Revives = new();
        public int CurStageId { get; set; }
        public int currentCanteenId { get; set; }
        public FailureType? failureType { get; set; }

        public void SetCurStageInfo(int missionId, bool isFromGM)
        {
            CurStageId = missionId;
            Calls.Add($"SetCurStageInfo {missionId} {isFromGM}");
        }

        public int GetResurgenceCount(FailureType type) => Revives.GetValueOrDefault(type);
        public void AddResurgenceCount(FailureType type, int count) => Revives[type] = GetResurgenceCount(type) + count;
        public void UpdateGuestDatas() => Calls.Add("UpdateGuestDatas");
        public void ResurgenceMission() => Calls.Add("ResurgenceMission");
    }
}
