/*
 * Tests two reward chains on small planted tables: the timed gift, which counts seconds online,
 * and the level awards, which wait for the player's level. The server singletons load their record
 * in Init and change it on a receive, which pays out items, saves the record and raises a change
 * event. After StartGift, PerSecond runs one counting pass, and OnlineSecond moves the device
 * clock as well. A relaunch is played by resetting singletons and calling Init again, which reads
 * the store left behind.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameServer;
using GameTable;

namespace Game.Tests.ServerModules;

public sealed class GiftAndLevelAwardTests : ServerModulesFixture
{
    /// <summary>
    /// Looked up on each use, because a reset replaces the instance and a stored reference would
    /// keep showing the old run.
    /// </summary>
    private static OnlineAwardData Gift => OnlineAwardData.Instance;

    public GiftAndLevelAwardTests()
    {
        // Gift 1 is due after 3 seconds and lists gold twice, 50 + 10; gift 2 is due after 1.
        // NextId 9 has no row, which is how the chain ends.
        Rows(ref TableManager.gOnlineAwardArray, TableManager.gOnlineAwardDict, r => r.Id,
            new TableOnlineAward { Id = 1, OnlineTime = 3, Award = "71000002:50,71000002:10", NextId = 2 },
            new TableOnlineAward { Id = 2, OnlineTime = 1, Award = "71000001:5", NextId = 9 });
        // Awards in table order 30 (level 6), 10 (level 2), 20 (level 4): the chain follows the levels.
        Rows(ref TableManager.gUserLevelAwardArray, TableManager.gUserLevelAwardDict, r => r.Id,
            new TableUserLevelAward { Id = 30, Level = 6, Award = "1001:2,71000002:7" },
            new TableUserLevelAward { Id = 10, Level = 2, Award = "71000003:3" },
            new TableUserLevelAward { Id = 20, Level = 4, Award = "71000001:1" });
    }

    private void StartGift()
    {
        ServerOnlineAward.Instance.Init();
        ServerOnlineAward.Instance.StartGame();
    }

    [Fact]
    public void The_first_gift_is_due_after_its_time_and_the_count_stops_one_second_later()
    {
        StartGift();
        Assert.Equal((1, 0.0), (Gift.awardId, Gift.currentOnlineTime));

        PerSecond();
        PerSecond();
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(false));
        Assert.Equal(0, Owned(GOLD));

        // Seven passes in all, but the count stops at 4: one past the 3 seconds the gift needs.
        for (var i = 0; i < 5; i++) PerSecond();
        Assert.Equal(4.0, Gift.currentOnlineTime);
        Assert.Contains("\"currentOnlineTime\":4", Engine.PlayerPrefs.GetString(ServerOnlineAward.LOCALIZE_ONLINE_AWARD_KEY));
    }

    [Fact]
    public void A_doubled_receive_grants_twice_the_summed_pairs_and_moves_to_the_next_gift()
    {
        StartGift();
        var changes = Listen(OnlineAwardDataEventEnum.DATA_CHANGE);
        for (var i = 0; i < 3; i++) PerSecond();

        // The argument true doubles the summed pairs: (50 + 10) * 2 = 120.
        var scopes = Store.ScopesOf(() => Assert.True(ServerOnlineAward.Instance.ReceiveAward(true)));

        Assert.Equal(120, Owned(GOLD));
        Assert.Equal((2, 0.0), (Gift.awardId, Gift.currentOnlineTime));
        // One scope number means one transaction, and 0 would mean writes outside of any, so both
        // checks are needed to show that payment and record are saved together.
        Assert.Single(scopes);
        Assert.DoesNotContain(0, scopes);
        Assert.Single(changes);
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(true));
    }

    [Fact]
    public void A_receive_bound_to_a_gift_that_changed_receives_nothing()
    {
        StartGift();
        for (var i = 0; i < 3; i++) PerSecond();
        Assert.True(ServerOnlineAward.Instance.ReceiveAward(false, 1));
        // This second makes gift 2 due, so the refusal below comes from the mismatched id 1 and
        // not from the time.
        PerSecond();
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(true, 1));
        Assert.Equal(0, Owned(SUN));
        Assert.True(ServerOnlineAward.Instance.ReceiveAward(true, 2));
        Assert.Equal(10, Owned(SUN));
    }

    [Fact]
    public void The_last_gift_ends_the_chain_once_and_the_next_day_starts_it_again()
    {
        var operations = ListenToOperations();
        StartGift();
        ServerOnlineAward.Instance.AddOnlineTime(3);
        Assert.True(ServerOnlineAward.Instance.ReceiveAward(false));
        PerSecond();
        Assert.True(ServerOnlineAward.Instance.ReceiveAward(false));

        Assert.Equal(-1, Gift.awardId);
        bool IsChainDone(PlayerOperationDataEvent o) => o.PlayerOperationType == PlayerOperationType.GetAllOnlineGift;
        Assert.Equal(-9999, Assert.Single(operations, IsChainDone).Id);
        PerSecond();
        Assert.False(ServerOnlineAward.Instance.ReceiveAward(false));
        Assert.Equal(0.0, Gift.currentOnlineTime);
        Assert.Single(operations, IsChainDone);

        AdvanceClock(TimeSpan.FromDays(1));
        PerSecond();
        // The restarted count joins the same per-second pass.
        Assert.Equal((1, 1.0, 20240511), (Gift.awardId, Gift.currentOnlineTime, Gift.currentDate));
    }

    [Fact]
    public void Setting_the_clock_back_ends_the_day_and_forward_restarts_it()
    {
        StartGift();
        PerSecond();
        // The date falls to 9 May, before the saved 10 May, which ends the chain instead of
        // starting a new day.
        AdvanceClock(TimeSpan.FromDays(-1));
        PerSecond();
        Assert.Equal(-1, Gift.awardId);
        var counted = Gift.currentOnlineTime;
        PerSecond();
        Assert.Equal(counted, Gift.currentOnlineTime);

        // Two days on from 9 May is 11 May, later than the saved day, so gift 1 starts again and
        // this pass counts its first second.
        AdvanceClock(TimeSpan.FromDays(2));
        PerSecond();
        Assert.Equal((1, 1.0, 20240511), (Gift.awardId, Gift.currentOnlineTime, Gift.currentDate));
    }

    [Fact]
    public void A_closed_function_keeps_the_day_and_the_state_survives_a_restart()
    {
        // With the function closed the new date is not taken up, yet the second is still counted.
        ServerOnlineAward.Instance.IsOnlineAwardFunctionOpen = () => false;
        StartGift();
        AdvanceClock(TimeSpan.FromDays(1));
        PerSecond();
        Assert.Equal(20240510, Gift.currentDate);
        Assert.Equal(1.0, Gift.currentOnlineTime);

        // Only the data object is dropped after the quit; the server object stays, and its Init
        // fills a new record from the save.
        GameManager.timeModule.OnApplicationQuit();
        Game.Tests.Server.Singletons.Reset<OnlineAwardData>();
        ServerOnlineAward.Instance.Init();
        Assert.Equal((1, 1.0, 20240510), (Gift.awardId, Gift.currentOnlineTime, Gift.currentDate));
    }

    /// <summary>
    /// Replaces the two short gifts, so it must run before StartGift. Ten minutes leave room to
    /// count without the gift falling due.
    /// </summary>
    private void LongGift() => Rows(ref TableManager.gOnlineAwardArray, TableManager.gOnlineAwardDict, r => r.Id,
        new TableOnlineAward { Id = 1, OnlineTime = 600, Award = "71000002:50", NextId = 0 });

    // One second of play: the device clock and the host's clock move together.
    private void OnlineSecond()
    {
        AdvanceClock(TimeSpan.FromSeconds(1));
        PerSecond();
    }

    private static double Remaining => 600 - Gift.currentOnlineTime;

    private void NewRun()
    {
        // The new time service is put in place first, so StartGift at the end runs against it and
        // not the previous one.
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        Game.Tests.Server.Singletons.Reset<ServerOnlineAward>();
        Game.Tests.Server.Singletons.Reset<OnlineAwardData>();
        StartGift();
    }

    [Fact]
    public void A_minute_of_idle_counting_writes_nothing_and_the_due_gift_is_written_once()
    {
        LongGift();
        StartGift();
        var writes = Store.Writes.Count;
        for (var i = 0; i < 60; i++) OnlineSecond();
        Assert.Equal(0, Store.Writes.Count - writes);
        Assert.Equal(60.0, Gift.currentOnlineTime);

        for (var i = 60; i < 600; i++) OnlineSecond();
        // Reads the stored record, not the live one, to show that the single write of these 600
        // seconds holds the full count.
        var due = RecordJson.Load<OnlineAwardData>(ServerOnlineAward.LOCALIZE_ONLINE_AWARD_KEY)!;
        Assert.Equal(600.0, due.currentOnlineTime);
        Assert.Equal(1, Store.Writes.Count - writes);
    }

    [Theory]
    [InlineData("a stop", 0)]
    [InlineData("a pause, then a stop", 0)]
    [InlineData("a quit", 3600)]
    public void A_restart_mid_count_shows_the_remaining_time_the_player_last_saw(string end, int hoursAwayInSeconds)
    {
        LongGift();
        StartGift();
        for (var i = 0; i < 42; i++) OnlineSecond();
        // For a stop neither handler runs, so the count has to come back without them.
        if (end.StartsWith("a pause")) GameManager.timeModule.OnApplicationPause(true);
        if (end == "a quit") GameManager.timeModule.OnApplicationQuit();
        var seen = Remaining;
        Assert.Equal(558.0, seen);

        // The value is in seconds despite its name: the quit case spends an hour away, which must
        // not shorten the remaining 558.
        AdvanceClock(TimeSpan.FromSeconds(hoursAwayInSeconds));
        NewRun();
        Assert.Equal(seen, Remaining);
        OnlineSecond();
        Assert.Equal(seen - 1, Remaining);
    }

    [Fact]
    public void A_run_that_stopped_while_the_gift_was_due_finds_it_due()
    {
        StartGift();
        for (var i = 0; i < 3; i++) OnlineSecond();
        // No second passes in the new run, so the gift must be due from what the previous run left
        // behind.
        NewRun();
        Assert.True(ServerOnlineAward.Instance.ReceiveAward(false));
        Assert.Equal(60, Owned(GOLD));
    }

    private static UserLevelAwardData Levels => UserLevelAwardData.Instance;

    [Fact]
    public void Level_awards_are_received_in_level_order_once_the_level_is_reached()
    {
        var world = new List<float[]>();
        MainWorldLink.Current = new RecordingWorld(world);
        var changes = Listen(UserLevelAwardDataEventEnum.DATA_CHANGE);
        ServerUserLevelAward.Instance.Init();
        // The first row is 30, although its level 6 is the highest of the three.
        Assert.Equal(30, Levels.currentAwardId);

        // A fresh record starts at the first table row; its level comes first in the chain only if it is the lowest.
        Data.User.Level = 5;
        Assert.False(ServerUserLevelAward.Instance.ReceiveLevelAward(30));
        // Level 5 is enough for award 10, but it is refused because the current award is 30.
        Assert.False(ServerUserLevelAward.Instance.ReceiveLevelAward(10));

        Data.User.Level = 6;
        var scopes = Store.ScopesOf(() => Assert.True(ServerUserLevelAward.Instance.ReceiveLevelAward(30)));
        Assert.Single(scopes);
        // No row has a level above 6, so the chain ends at -1 even though awards 10 and 20 were
        // not received.
        Assert.Equal(-1, Levels.currentAwardId);
        Assert.True(Levels.isReceived(30));
        Assert.Equal(7, Owned(GOLD));
        // The pair 1001:2 gives one event that names the item twice, once per piece.
        Assert.Equal([1f, 1f, MAP_ITEM, MAP_ITEM], Assert.Single(world));
        Assert.Single(changes);

        Assert.False(ServerUserLevelAward.Instance.ReceiveLevelAward(30));
        Assert.Equal(7, Owned(GOLD));
    }

    [Fact]
    public void A_saved_chain_walks_up_the_neighbour_ladder_to_the_end()
    {
        // Planted before Init, because a fresh record would start at 30. The levels then lead from
        // 10 (2) to 20 (4), to 30 (6) and on to -1.
        Engine.PlayerPrefs.SetString(ServerUserLevelAward.LOCALIZE_USER_LEVEL_AWARD_KEY, """{"currentAwardId":10,"receivedAwardIdList":[]}""");
        ServerUserLevelAward.Instance.Init();
        Data.User.Level = 9;

        Assert.True(ServerUserLevelAward.Instance.ReceiveLevelAward(10));
        Assert.Equal(20, Levels.currentAwardId);
        Assert.True(ServerUserLevelAward.Instance.ReceiveLevelAward(20));
        Assert.Equal(30, Levels.currentAwardId);
        Assert.True(ServerUserLevelAward.Instance.ReceiveLevelAward(30));
        Assert.Equal(-1, Levels.currentAwardId);
        Assert.Equal((3, 1), (Owned(DIAMOND), Owned(SUN)));
        Assert.Equal("""{"currentAwardId":-1,"receivedAwardIdList":[10,20,30]}""",
            Engine.PlayerPrefs.GetString(ServerUserLevelAward.LOCALIZE_USER_LEVEL_AWARD_KEY));

        Game.Tests.Server.Singletons.Reset<ServerUserLevelAward>();
        Game.Tests.Server.Singletons.Reset<UserLevelAwardData>();
        ServerUserLevelAward.Instance.Init();
        Assert.True(Levels.isReceived(20));
        Assert.Equal(-1, Levels.currentAwardId);
    }

    private sealed class RecordingWorld(List<float[]> events) : IMainWorldLink
    {
        /// <summary>
        /// Keeps the array it is given, without copying it.
        /// </summary>
        public void AddBufferedEvent(float[] eventData) => events.Add(eventData);
        public void OpenArea(int areaId) { }
    }
}
