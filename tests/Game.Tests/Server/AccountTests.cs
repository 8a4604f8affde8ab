/*
 * Exercises the player's account through ServerUser: creation and loading, power regeneration,
 * currencies, experience and levels, roles and the guide. ServerFixture supplies the tables, the
 * clock and a journal of events, operations and analytics lines. A test first stores a record or
 * table rows if it needs them, then calls Server.Init, which fills Data.User, and only then makes
 * changes. Results are checked both in the live Data.User and in the stored copy, since a change
 * must reach both. Where only the effect of one step matters, ClearJournal drops what the setup
 * recorded.
 */
using Engine;
using GameServer.User;
using GameTable;

namespace Game.Tests.Server;

public sealed class AccountTests : IDisposable
{
    private readonly ServerFixture _w = new();

    public AccountTests() => _w.StandardTables();

    public void Dispose() => _w.Dispose();

    private static UserData User => Data.User;
    private static ServerUser Server => ServerUser.Instance;

    /// <summary>
    /// Must run before Server.Init, because Init is what reads this key.
    /// </summary>
    private void Store(UserData user) => RecordJson.Save(ServerUser.USER_LOCALIZE_KEY, user);

    [Fact]
    public void A_first_start_creates_the_player_and_writes_it_at_once()
    {
        Server.Init();
        Assert.Equal((1, 0, 30, 30, -1d, 1, false), (User.Level, User.Exp, User.Power, User.MaxPower, User.PowerRecoverEndTime, User.newbieGuideStepId, User.isNewbieGuideComplete));
        Assert.Empty(User.RoleIdList);
        // Read back from the store rather than from User, so this fails if Init only fills memory.
        var created = RecordJson.Load<UserData>(ServerUser.USER_LOCALIZE_KEY)!;
        Assert.Equal((1, 0, 30), (created.Level, created.Gold, created.Power));

        // A change of 0 still writes and announces, but is neither counted nor reported as an operation.
        Server.AddOrReduceGold(0);
        // The journal was not cleared after Init, so this single entry also shows that creating
        // the player announced nothing.
        Assert.Equal(["GOLD_COUNT_CHANGE"], _w.Events);
        Assert.Empty(_w.Operations);
        Assert.False(PlayerPrefs.HasKey(ServerStatistical.ALL_GET_CURRENCY_QUANTITY_KEY));
    }

    [Theory]
    [InlineData(5, 4)]  // a step with a back step resumes there
    [InlineData(6, 6)]  // back step 0 resumes at the step itself
    [InlineData(9, 9)]  // a step without a row resumes at itself
    public void Loading_takes_over_the_saved_account_and_resumes_the_guide_at_the_back_step(int savedStep, int resumedStep)
    {
        // Step 9 deliberately gets no row here, for the third case.
        _w.Rows("NewbieGuideStep", new TableNewbieGuideStep { Id = 5, BackStepId = 4 }, new TableNewbieGuideStep { Id = 6, BackStepId = 0 });
        var saved = new UserData
        {
            Name = "someone", HeadId = 3, HeadFrameId = 4, Level = 2, Exp = 7, Sun = 1, Gold = 2, Diamond = 3,
            Power = 32, MaxPower = 32, PowerRecoverEndTime = -1, PowerRecoverResidueTime = 77,
            ShowLightSpotTime = 1234, newbieGuideStepId = savedStep, isNewbieGuideComplete = true,
        };
        // The same role twice must survive loading; the list is not reduced to distinct ids.
        saved.RoleIdList.AddRange([Role, Role]);
        Store(saved);

        Server.Init();

        Assert.Equal((2, 7, 1, 2, 3, 32, 32), (User.Level, User.Exp, User.Sun, User.Gold, User.Diamond, User.Power, User.MaxPower));
        Assert.Equal([Role, Role], User.RoleIdList);
        Assert.Equal((1234d, resumedStep, true), (User.ShowLightSpotTime, User.newbieGuideStepId, User.isNewbieGuideComplete));
        // Not taken over from the record.
        Assert.Equal((null, 0, 0, 0), (User.Name, User.HeadId, User.HeadFrameId, User.PowerRecoverResidueTime));
    }

    private const int Role = ServerFixture.Role;

    [Fact]
    public void An_unreadable_account_is_set_aside_and_the_player_starts_afresh()
    {
        // JSON cut off in the middle. The broken text must be found unchanged under the corrupt
        // key, so the new player's record does not destroy it.
        PlayerPrefs.SetString(ServerUser.USER_LOCALIZE_KEY, "{\"Level\":");
        using var log = Log.Capture();
        Server.Init();
        Assert.Equal((1, 30), (User.Level, User.Power));
        Assert.Equal("{\"Level\":", PlayerPrefs.GetString(ServerUser.USER_LOCALIZE_KEY + RecordJson.CorruptSuffix));
        Assert.Contains(log.Errors, e => e.Contains(ServerUser.USER_LOCALIZE_KEY));
    }

    [Fact]
    public void An_empty_account_record_is_kept_aside_with_an_error_and_the_player_starts_afresh()
    {
        PlayerPrefs.SetString(ServerUser.USER_LOCALIZE_KEY, "");
        using var log = Log.Capture();
        Server.Init();
        Assert.Equal((1, 30), (User.Level, User.Power));
        // Checks that the corrupt key exists; the error must name the key and say that the record
        // was empty.
        Assert.True(PlayerPrefs.HasKey(ServerUser.USER_LOCALIZE_KEY + RecordJson.CorruptSuffix));
        Assert.Contains(log.Errors, e => e.Contains(ServerUser.USER_LOCALIZE_KEY) && e.Contains("empty"));
    }

    /// <summary>
    /// The level table runs from 1 to 5, so a huge level becomes 5, and 0 or -3 becomes 1. MaxPower
    /// is taken from the row of the clamped level, so the saved 999 is ignored. The error quotes
    /// the level as saved, not as clamped.
    /// </summary>
    [Theory]
    [InlineData(1_000_000_000, 5, 40)]
    [InlineData(0, 1, 30)]
    [InlineData(-3, 1, 30)]
    public void A_saved_level_outside_the_level_table_is_clamped_to_it_with_an_error(int saved, int level, int maxPower)
    {
        PlayerPrefs.SetString(ServerUser.USER_LOCALIZE_KEY, $"{{\"Level\":{saved},\"MaxPower\":999,\"Power\":10}}");
        using var log = Log.Capture();
        Server.Init();
        Assert.Equal((level, maxPower), (User.Level, User.MaxPower));
        Assert.Contains(log.Errors, e => e.Contains($"level {saved}"));
    }

    /// <summary>
    /// The config reads as seconds per tick, then power per tick. With 600#5 and a due time 1300
    /// seconds ago, one tick fell at the due time and two more within the 1300 seconds, so 10 + 3 *
    /// 5 = 25, and the next is due at -1300 + 3 * 600 = 500.
    /// </summary>
    public static TheoryData<string, int, double?, int, double?> OfflineGaps => new()
    {
        // config, power, due (seconds from now; null: idle), power after start, next due (null: idle)
        { "300#1", 10, -750, 13, 150 },   // the tick at the due time and two whole ticks after it
        { "300#1", 29, -750, 30, null },  // capped at the maximum: regeneration goes idle
        { "300#1", 10, 0, 11, 300 },      // exactly due
        { "300#1", 10, 100, 10, 100 },    // not due yet
        { "300#1", 10, null, 10, 300 },   // idle below the maximum: a fresh tick starts now
        { "300#1", 30, null, 30, null },
        { "600#5", 10, -1300, 25, 500 },
    };

    [Theory]
    [MemberData(nameof(OfflineGaps))]
    public void Start_catches_up_the_power_regenerated_while_the_game_was_closed(string config, int power, double? due, int powerAfter, double? nextDue)
    {
        _w.Rows("GameConfig", new TableGameConfig { Id = 19, Value = config });
        // Taken before Init because the due times below are compared exactly against it.
        var now = _w.Now;
        // A stored end time of -1 means no tick is running, which is how the null rows are saved.
        Store(new UserData { Level = 1, Power = power, MaxPower = 30, PowerRecoverEndTime = due is { } d ? now + d : -1 });

        Server.Init();

        Assert.Equal(powerAfter, User.Power);
        Assert.Equal(nextDue is { } n ? now + n : -1, User.PowerRecoverEndTime);
        Assert.Equal(powerAfter, _w.StoredUser().Power);
        // The remaining seconds are checked only while a tick is running; an idle account has no
        // due time to count down to.
        if (nextDue is { } left) Assert.Equal((int)left, User.PowerRecoverResidueTime);
        // The catch-up is silent: no event, no operation, nothing counted.
        Assert.Empty(_w.Events);
        Assert.Empty(_w.Operations);
        Assert.Equal(0, ServerStatistical.Instance.GetAllGetCurrencyQuantityCount(MoneyDefine.Power));
    }

    [Fact]
    public void While_running_a_tick_lands_at_the_first_second_it_is_due_and_counts_as_gained_power()
    {
        Server.Init();
        using var log = Log.Capture();
        // Two separate spends make the second one meet a tick that is already running, which the
        // empty error log at the end relies on.
        Server.AddOrReducePower(-1);
        Server.AddOrReducePower(-1);
        var start = _w.Now;
        Assert.Equal((28, start + 300), (User.Power, User.PowerRecoverEndTime));
        _w.ClearJournal();

        // Stops one second short of the 300 to show that the tick does not land early, then takes
        // the last second on its own.
        _w.Elapse(299);
        Assert.Equal((28, 1), (User.Power, User.PowerRecoverResidueTime));
        _w.Elapse(1);
        Assert.Equal(29, User.Power);
        // The next tick is due a full 300 seconds after this one landed, that is 600 after start.
        Assert.Equal(_w.Now + 300, User.PowerRecoverEndTime);
        Assert.Equal(["POWER_CHANGE"], _w.Events);
        var op = Assert.Single(_w.Operations);
        // A regenerated point is reported and counted like any other gain of power, unlike the
        // silent catch-up at start.
        Assert.Equal((PlayerOperationType.GetCurrencyQuantity, MoneyDefine.Power, -9999, 1), (op.PlayerOperationType, op.Id, op.Id_2, op.Count));
        Assert.Equal(1, ServerStatistical.Instance.GetAllGetCurrencyQuantityCount(MoneyDefine.Power));
        Assert.Equal(29, _w.StoredUser().Power);
        // Repeated checks while running register the once-a-second call only once.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_grant_above_the_maximum_stops_regeneration_and_a_spend_below_it_starts_a_fresh_tick()
    {
        // 30 - 2 + 5 = 33 is above the maximum of 30. The grant is not cut down to the maximum,
        // but the tick started by the spend is dropped.
        Server.Init();
        Server.AddOrReducePower(-2);
        Server.AddOrReducePower(5);
        Assert.Equal((33, -1d), (User.Power, User.PowerRecoverEndTime));

        // Long enough for three ticks of 300 seconds, so a regeneration that was still running
        // would show.
        _w.Elapse(1000);
        Assert.Equal(33, User.Power);

        // 33 - 10 = 23 is below the maximum again. The tick is due 300 seconds from this spend,
        // with no credit for the 1000 seconds spent idle.
        Server.AddOrReducePower(-10);
        Assert.Equal((23, _w.Now + 300), (User.Power, User.PowerRecoverEndTime));
        Assert.Equal(_w.Now + 300, _w.StoredUser().PowerRecoverEndTime);
    }

    /// <summary>
    /// Any id other than Sun, Gold and Diamond is treated as power, here and in Held. A new
    /// currency needs a case in both, or its test would silently work on power.
    /// </summary>
    private static void Change(int currency, int variation)
    {
        switch (currency)
        {
            case MoneyDefine.Sun: Server.AddOrReduceSun(variation); break;
            case MoneyDefine.Gold: Server.AddOrReduceGold(variation); break;
            case MoneyDefine.Diamond: Server.AddOrReduceDiamond(variation); break;
            default: Server.AddOrReducePower(variation); break;
        }
    }

    private static int Held(UserData user, int currency) => currency switch
    {
        MoneyDefine.Sun => user.Sun,
        MoneyDefine.Gold => user.Gold,
        MoneyDefine.Diamond => user.Diamond,
        _ => user.Power,
    };

    /// <summary>
    /// Power starts at 30, the others at 0, so the power case runs 30 + 40 - 5 = 65 and stays above
    /// the maximum throughout. The Sun case holds 30 and asks for 50: the balance stops at 0, while
    /// the operation and the consumed counter both say 50.
    /// </summary>
    [Theory]
    [InlineData(MoneyDefine.Sun, 30, -50, 0, "SUN_COUNT_CHANGE")]  // clamped at 0, the requested 50 counted
    [InlineData(MoneyDefine.Gold, 5, 7, 12, "GOLD_COUNT_CHANGE")]
    [InlineData(MoneyDefine.Diamond, 3, -3, 0, "DIAMOND_COUNT_CHANGE")]
    [InlineData(MoneyDefine.Power, 40, -5, 65, "POWER_CHANGE")]
    public void A_currency_change_clamps_at_zero_counts_what_was_asked_and_reports_it(int currency, int gainFirst, int variation, int after, string changeKey)
    {
        Server.Init();
        Change(currency, gainFirst);
        _w.ClearJournal();
        // The first gain is already counted, so the check for a gain compares with this value. In
        // the Gold case it is 5 and must become 12.
        var gainedBefore = ServerStatistical.Instance.GetAllGetCurrencyQuantityCount(currency);
        // A balance is clamped at 0, so -1 can only remain if the listener was never called.
        var heldWhenRaised = -1;
        GameManager.eventModule.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, _ => heldWhenRaised = Held(User, currency));

        Change(currency, variation);

        Assert.Equal(after, heldWhenRaised);  // the operation is raised once the new balance is set
        Assert.Equal(after, Held(User, currency));
        Assert.Equal(after, Held(_w.StoredUser(), currency));
        // Only the first event is pinned, so others may follow the currency's own.
        Assert.Equal(changeKey, _w.Events.First());
        var op = Assert.Single(_w.Operations);
        Assert.Equal((currency, Math.Abs(variation)), (op.Id, op.Count));
        if (variation < 0)
        {
            Assert.Equal(PlayerOperationType.ConsumeCurrencyQuantity, op.PlayerOperationType);
            Assert.Equal(-variation, ServerStatistical.Instance.GetBeforeConsumeCurrencyQuantityCount(currency));
        }
        else
        {
            Assert.Equal(PlayerOperationType.GetCurrencyQuantity, op.PlayerOperationType);
            Assert.Equal(gainedBefore + variation, ServerStatistical.Instance.GetAllGetCurrencyQuantityCount(currency));
        }
    }

    /// <summary>
    /// The first level costs 10, so a gain of 9 leaves level 1 with 9. Reaching level 4 costs 60 in
    /// all, so 65 leaves 5, and reaching level 5 costs 100, so 1000 leaves 900. Level 5 adds no
    /// gold or diamond to the 8 and 2 already granted by level 4.
    /// </summary>
    public static TheoryData<int, int, int, int, int> ExperienceGains => new()
    {
        // experience added from level 1: level, experience, gold and diamond awarded
        { 9, 1, 9, 0, 0 },
        { 10, 2, 0, 7, 0 },
        { 65, 4, 5, 8, 2 },      // three levels: the awards of 2, 3 and 4 summed
        { 1000, 5, 900, 8, 2 },  // at the last level experience keeps adding up
    };

    [Theory]
    [MemberData(nameof(ExperienceGains))]
    public void Experience_raises_levels_as_far_as_it_reaches_and_grants_the_awards_of_every_level_passed(int gain, int level, int exp, int gold, int diamond)
    {
        Server.Init();
        Server.AddExp(gain);
        Assert.Equal((level, exp, gold, diamond), (User.Level, User.Exp, User.Gold, User.Diamond));
        Assert.Equal(TableManager.GetUserLevelByID(level)!.MaxPower, User.MaxPower);
        Assert.Equal((level, exp), (_w.StoredUser().Level, _w.StoredUser().Exp));
        // The prop comes with the award of level 2 and not with later ones, so passing several
        // levels still leaves exactly one.
        Assert.Equal(level >= 2 ? 1 : 0, Data.ItemBag.GetHeldCount(ServerFixture.Prop));
    }

    [Fact]
    public void Three_levels_at_once_grant_one_summed_award_and_announce_the_level_once_before_the_experience()
    {
        Server.Init();
        Server.AddExp(65);

        // One grant of the summed award: ids in the order first met, each reported once.
        Assert.Equal(["GOLD_COUNT_CHANGE", "ITEMBAG_CHANGE", "DIAMOND_COUNT_CHANGE", "LEVEL_CHANGE", "EXP_CHANGE"], _w.Events);
        // The prop from the same award raises ITEMBAG_CHANGE but no operation, so only the two
        // currencies appear here.
        Assert.Equal([(MoneyDefine.Gold, 8), (MoneyDefine.Diamond, 2)], _w.Operations.Select(o => (o.Id, o.Count)));
        // The jump from 1 to 4 writes one line, for the level reached; levels 2 and 3 get none of
        // their own.
        var line = Assert.Single(_w.AnalyticsLines());
        Assert.Contains("\"玩家等级\"", line);
        Assert.Contains("\"玩家等级4\":1", line);
        // The higher maximum starts regeneration without topping power up.
        Assert.Equal((30, 36, _w.Now + 300), (User.Power, User.MaxPower, User.PowerRecoverEndTime));
    }

    [Fact]
    public void Whole_levels_stop_at_the_last_row_keep_the_experience_and_announce_no_experience_change()
    {
        Server.Init();
        Server.AddExp(3);
        _w.ClearJournal();
        // Ten levels from level 1 would be 11, but the table ends at 5. The awards of the levels
        // passed are granted as they are for experience.
        Server.AddLevel(10);
        Assert.Equal((5, 3, 40, 8, 2), (User.Level, User.Exp, User.MaxPower, User.Gold, User.Diamond));
        Assert.Contains("LEVEL_CHANGE", _w.Events);
        Assert.DoesNotContain("EXP_CHANGE", _w.Events);

        // Zero levels and negative experience are ignored; experience can't be taken away through
        // AddExp.
        Server.AddLevel(0);
        Server.AddExp(-5);
        Assert.Equal((5, 3), (User.Level, User.Exp));
    }

    /// <summary>
    /// The wait before the next light spot comes from config row 21 in seconds. Text that is not a
    /// number, or no row at all, falls back to 3600.
    /// </summary>
    [Theory]
    [InlineData("1800", 1800)]
    [InlineData("soon", 3600)]
    [InlineData(null, 3600)]
    public void Roles_the_guide_and_the_light_spot_clock_are_written_through(string? lightSpotConfig, int lightSpotSeconds)
    {
        // Row 19 is passed along because Init needs the power settings from the same table.
        var config = new List<Google.Protobuf.IMessage> { new TableGameConfig { Id = 19, Value = "300#1" } };
        if (lightSpotConfig != null) config.Add(new TableGameConfig { Id = 21, Value = lightSpotConfig });
        _w.Rows("GameConfig", [.. config]);
        Server.Init();

        Server.AddRoleId(Role);
        Server.AddRoleId(Role);
        Server.UpdateNewbieGuideStep(7);
        Server.UpdateNewbieGuideCompleteState(true);
        Server.UpdateNextLightSpot();

        var stored = _w.StoredUser();
        Assert.Equal([Role, Role], stored.RoleIdList);
        Assert.Equal((7, true), (stored.newbieGuideStepId, stored.isNewbieGuideComplete));
        Assert.Equal(_w.Now + lightSpotSeconds, stored.ShowLightSpotTime);
        // None of these setters announces itself, so code that depends on them gets no event from
        // here.
        Assert.Empty(_w.Events);
    }
}
