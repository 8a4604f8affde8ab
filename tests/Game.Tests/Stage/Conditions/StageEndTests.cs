/*
 * Drives one stage to a win or a failure and checks what the mission server then pays, charges and
 * records. Each test calls Enter with its conditions, rewards and revive rows, reports guests
 * through the handlers, and then calls Tick so that the manager judges the counts. The revive
 * tests go on to MissionResurgence, which needs the failure recorded by that tick. Results are
 * read back from the shared Data singleton, the same record the manager and the server write to.
 */
using GameData.Data;
using GameDefine;
using GameServer;
using GameTable;
using Game.Tests.Server;

namespace Game.Tests.Stage.Conditions;

/// <summary>What a won stage pays and records, and how a failed one is revived for diamonds.</summary>
public sealed class StageEndTests : StageRulesFixture
{
    /// <summary>
    /// Entries are id:count. Gold (71000002) comes twice, 30 + 5 = 35, 71000003 pays 1 diamond, and
    /// 10001:2 is a map item that has to become two entries in one box.
    /// </summary>
    private const string Reward = "71000002:30,10001:2,71000003:1,71000002:5";

    [Fact]
    public void A_won_stage_pays_once_its_map_items_wait_as_one_fly_box_for_the_world_and_the_next_stage_opens()
    {
        Enter("1:1", reward: Reward);
        Serve();
        // One served guest meets the 1:1 goal. The extra ticks would show up as more than 35 gold
        // or a second box if the end were settled again.
        Tick();
        Tick();
        Tick();

        Assert.True(Stage.IsStageEnd);
        Assert.Null(Data.StageMainData.failureType);
        // an id named twice adds up
        Assert.Equal(35, Data.User.Gold);
        Assert.Equal(1, Data.User.Diamond);
        var box = Assert.Single(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
        Assert.Equal([10001, 10001], box.itemList);
        Assert.Equal((int)EMainWorldBufferedEventType.E_Pop_FlyBox, box.eventType);
        Assert.Equal(CanteenItem, box.mapItemTypeId);
        var posted = Assert.Single(World.Events);
        // The event is a flat float array: a leading 0, the box id, the canteen's map item, then
        // one entry per item unit, so its length grows with the reward.
        Assert.Equal([0f, box.id, CanteenItem, 10001, 10001], posted);

        // the win is saved: a fresh mission server reads the next stage from the store
        Assert.True(Data.Mission.IsMissionComplete(StageId));
        // Both singletons have to go. Data still held in memory would otherwise answer the check
        // below, and it would say nothing about the save.
        Singletons.Reset<ServerMission>();
        Singletons.Reset<Data>();
        ServerMission.Instance.Init();
        Assert.Equal(NextStageId, Data.Mission.GetUnderwayMissionId(CanteenId));
    }

    [Fact]
    public void A_reward_of_only_currencies_makes_no_fly_box()
    {
        Enter("0", reward: "71000002:10");
        Tick();
        Assert.Equal(10, Data.User.Gold);
        Assert.Empty(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
        Assert.Empty(World.Events);
    }

    [Fact]
    public void A_failure_by_a_limit_revives_for_diamonds_once_per_limit_with_the_limit_reset_and_extra_time()
    {
        // The limit prices are 15#25, so 100 diamonds become 85 and then 60. Extra time adds up
        // over the revives, 20 + 10 = 30.
        Enter("1:5", "12:1", timer: 30, revives: [Revive(1, FailureType.E_FailureImmediately, "1:20", "1:10", "1:5")]);
        Grant(DIAMOND, 100);
        Stage.OnGuestMissed();
        Tick();
        Assert.Equal(FailureType.E_FailureImmediately, Data.StageMainData.failureType);

        Assert.True(ServerMission.Instance.MissionResurgence());
        Assert.Equal(85, Data.User.Diamond);
        Assert.False(Stage.IsStageEnd);
        Assert.Null(Data.StageMainData.failureType);
        Assert.Equal(0, Condition(EStageConditionType.E_NoMissedGuest).CurCount);
        Assert.False(Data.CurStageData.IsLimitConditionArchieve);
        Assert.Equal(20f, Data.StageMainData.extraMissionTime);
        // a revive with nothing failed is refused and costs nothing
        Assert.False(ServerMission.Instance.MissionResurgence());
        Assert.Equal(85, Data.User.Diamond);

        // the same limit again: the second price and the second reward
        Tick();
        // The revive put the count back to 0, so one more missed guest breaks the same limit
        // again.
        Stage.OnGuestMissed();
        Tick();
        Assert.True(ServerMission.Instance.MissionResurgence());
        Assert.Equal(60, Data.User.Diamond);
        Assert.Equal(30f, Data.StageMainData.extraMissionTime);
        Assert.Equal(2, Data.StageMainData.GetResurgenceCount(FailureType.E_FailureImmediately));
    }

    [Fact]
    public void A_revive_is_refused_without_charge_when_the_diamonds_are_short()
    {
        // The first price is 15, so 14 diamonds are one short. A refusal has to leave the balance,
        // the recorded failure and the revive count as they were.
        Enter("1:5", "11:1", revives: [Revive(1, FailureType.E_FailureImmediately, "1:20")]);
        Grant(DIAMOND, 14);
        Stage.OnGuestAngry(); // not a limit of this stage
        Tick();
        Assert.False(Stage.IsStageEnd);
        // The count is raised directly on the stage data, without a handler; the next tick reads
        // it and ends the stage.
        Data.CurStageData.AddCondition(EStageConditionType.E_NoThrowAway, 1);
        Tick();
        Assert.True(Stage.IsStageEnd);

        Assert.False(ServerMission.Instance.MissionResurgence());
        Assert.Equal(14, Data.User.Diamond);
        Assert.True(Stage.IsStageEnd);
        Assert.Equal(FailureType.E_FailureImmediately, Data.StageMainData.failureType);
        Assert.Equal(0, Data.StageMainData.GetResurgenceCount(FailureType.E_FailureImmediately));
    }

    [Fact]
    public void A_served_out_revive_that_only_adds_time_fails_again_at_the_next_check_with_the_same_cause()
    {
        Enter("1:3", revives: [Revive(1, FailureType.E_Deadline, "1:30")]);
        Grant(DIAMOND, 10);
        Serve();
        // A queue of one, already served, leaves nobody to bring the count to 3, so the stage
        // fails although no timer is set.
        SetGuests(1);
        Tick();
        Assert.Equal(StageManager.REASON_NOT_ALL_TARGETS, Stage.LastEndReason);
        Assert.True(ServerMission.Instance.MissionResurgence());
        // The first deadline price is 10, which empties the balance. The 30 seconds bought bring
        // no new guest, so the next tick fails for the same reason.
        Assert.Equal(0, Data.User.Diamond);
        Tick();
        Assert.Equal(FailureType.E_Deadline, Data.StageMainData.failureType);
        Assert.Equal(StageManager.REASON_NOT_ALL_TARGETS, Stage.LastEndReason);
    }

    [Fact]
    public void Giving_up_settles_the_failure_rewards_once()
    {
        Enter("1:5", "12", failureReward: "71000002:7", revives: [Revive(1, FailureType.E_FailureImmediately, "1:20")]);
        Stage.OnGuestMissed();
        Tick();
        Assert.True(ServerMission.Instance.MissionFailSettlement());
        // The second call returns false, and the gold stays at 7 instead of reaching 14.
        Assert.False(ServerMission.Instance.MissionFailSettlement());
        Assert.Equal(7, Data.User.Gold);
    }

    [Fact]
    public void A_stage_start_clears_the_last_stage_s_failure_clock_and_revives()
    {
        Enter("1:5", "12", timer: 40, revives: [Revive(1, FailureType.E_FailureImmediately, "1:20")]);
        Grant(DIAMOND, 50);
        Stage.OnGuestMissed();
        Tick(3);
        ServerMission.Instance.MissionResurgence();
        // The record now holds elapsed time, extra time and one paid revive. Starting the next
        // stage must bring these to 0 and take the 60 seconds of its own row in place of 40.
        Data.StageMainData.SetCurStageInfo(NextStageId, false);
        var record = Data.StageMainData;
        Assert.Equal((NextStageId, 60f, 0f, 0f, 0), (record.CurStageId, record.confMissionTime, record.extraMissionTime, record.elapsedTime,
            record.GetResurgenceCount(FailureType.E_FailureImmediately)));
        Assert.Null(record.failureType);
    }
}
