/*
 * Covers the stored achievement records and the start-up of the server layer as a whole.
 * Achievement records are kept per group, under the group number as a text key, and the group is
 * found through the AchievementConfig row of the saved id. The start-up tests seed PlayerPrefs
 * first, then call ServerManager.Init and look for each seeded value in the part that should have
 * loaded it. Both classes get their tables and store from a ServerFixture that lives for one test.
 */
using Engine;
using GameServer;
using GameServer.Task;
using GameServer.Tools;
using GameServer.User;
using GameTable;

namespace Game.Tests.Server;

public sealed class AchievementRecordTests : IDisposable
{
    private readonly ServerFixture _w = new();

    /// <summary>
    /// Two stars share group 1, so one can replace the other; the negative group checks that the
    /// sign survives in the text key.
    /// </summary>
    public AchievementRecordTests()
        => _w.Rows("AchievementConfig",
            new TableAchievementConfig { Id = 101, Group = 1, StarLevel = 1 },
            new TableAchievementConfig { Id = 102, Group = 1, StarLevel = 2 },
            new TableAchievementConfig { Id = 201, Group = -2, StarLevel = 1 });

    public void Dispose() => _w.Dispose();

    private static ServerAchievement Records => ServerAchievement.Instance;

    [Fact]
    public void A_group_keeps_only_the_star_saved_last()
    {
        Records.SaveAchievementData(101, 4, true);
        Records.SaveAchievementData(201, 1, false);
        // Star 102 takes the slot of 101, so group 1 still comes before -2 although it was saved
        // last.
        Records.SaveAchievementData(102, 5, false);
        Assert.Equal(
            """{"1":{"Id":102,"CurrentCount":5,"IsGetReward":false},"-2":{"Id":201,"CurrentCount":1,"IsGetReward":false}}""",
            PlayerPrefs.GetString(ServerAchievement.PLAYER_PREFS_KEY));

        // Takes the group number, not the achievement id 201.
        Records.DeleteOneAchievementData(-2);
        Assert.Equal(["1"], Records.GetLocalizeAchievementData()!.Keys);
    }

    [Fact]
    public void A_star_without_a_row_is_not_saved()
    {
        // Without a row there is no group to save under, so nothing is written and the error names
        // the id.
        using var log = Log.Capture();
        Records.SaveAchievementData(999, 1, false);
        Assert.False(PlayerPrefs.HasKey(ServerAchievement.PLAYER_PREFS_KEY));
        Assert.Contains(log.Errors, e => e.Contains("999"));
    }

    [Fact]
    public void The_stored_records_are_read_afresh_and_start_up_restores_them_for_later_saves()
    {
        Assert.Null(Records.GetLocalizeAchievementData());
        PlayerPrefs.SetString(ServerAchievement.PLAYER_PREFS_KEY, """{"-2":{"Id":201,"CurrentCount":3,"IsGetReward":true},"7":null}""");
        // Read without any start-up call, so the value comes from the stored text and not from
        // memory.
        Assert.Equal(3, Records.GetLocalizeAchievementData()!["-2"].CurrentCount);

        // Brings the stored groups into memory, so the next save writes them along with its own.
        // The null entry under 7 is dropped and does not return to the text.
        Records.AchievemnetDataInit();
        Records.SaveAchievementData(101, 1, false);
        Assert.Equal(
            """{"-2":{"Id":201,"CurrentCount":3,"IsGetReward":true},"1":{"Id":101,"CurrentCount":1,"IsGetReward":false}}""",
            PlayerPrefs.GetString(ServerAchievement.PLAYER_PREFS_KEY));
    }
}

public sealed class ServerStartUpTests : IDisposable
{
    private readonly ServerFixture _w = new();

    public ServerStartUpTests() => _w.StandardTables();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Start_up_loads_the_account_the_loop_task_count_the_counters_and_the_achievements()
    {
        _w.Rows("AchievementConfig", new TableAchievementConfig { Id = 101, Group = 1 });
        // Power equals the maximum and no tick is running, so the catch-up at start has nothing to
        // change.
        RecordJson.Save(ServerUser.USER_LOCALIZE_KEY, new UserData { Level = 3, Gold = 9, Power = 34, MaxPower = 34, PowerRecoverEndTime = -1 });
        PlayerPrefs.SetInt(ServerTask.PLAYER_PREFS_RANDOMTASKCOMPLETECOUNT, 4);
        PlayerPrefs.SetString(ServerStatistical.BEFORE_SYNHETIC_MAP_ITEM_KEY, """{"1001":6}""");
        PlayerPrefs.SetString(ServerAchievement.PLAYER_PREFS_KEY, """{"5":{"Id":501,"CurrentCount":2,"IsGetReward":false}}""");

        ServerManager.Instance.Init();

        Assert.Equal((3, 9), (Data.User.Level, Data.User.Gold));
        Assert.Equal(4, ServerTask.Instance.GetRandomTaskComplete());
        Assert.Equal(6, ServerStatistical.Instance.GetBeforeSynheticMapItemCount(1001));
        // If start-up had not loaded group 5, this save would write a text beginning with group 1.
        ServerAchievement.Instance.SaveAchievementData(101, 1, false);
        Assert.StartsWith("""{"5":""", PlayerPrefs.GetString(ServerAchievement.PLAYER_PREFS_KEY));
    }

    /// <summary>
    /// The commands do reach AnalysisGMOrder, so the unchanged live account, the unchanged stored
    /// account and the empty journal together show that they have no effect.
    /// </summary>
    [Theory]
    [InlineData("//addmoney 71000002 100")]
    [InlineData("//addexp 500")]
    [InlineData("//addlevel 3")]
    public void A_developer_command_changes_nothing(string command)
    {
        ServerManager.Instance.Init();
        ServerGMTool.Instance.AnalysisGMOrder(command);
        Assert.Equal((1, 0, 0), (Data.User.Level, Data.User.Exp, Data.User.Gold));
        var saved = RecordJson.Load<UserData>(ServerUser.USER_LOCALIZE_KEY)!;
        Assert.Equal((1, 0, 0), (saved.Level, saved.Exp, saved.Gold));
        Assert.Empty(_w.Events);
    }
}
