/*
 * Plays small stages described by target and limit strings and checks how their conditions are
 * read, counted, reported and judged at the end. A test calls Enter with the strings, acts through
 * Serve, Tick, the event bus or direct calls on the stage, and then reads the condition book or
 * the end result. In a string, commas and "#" part the conditions, and colons part the type, a key
 * for keyed types, and the count. FakeChef holds the hands and hearts of a character, and
 * Obj_WithOrderStandIn is the scene object that passes the stage's questions on to it.
 */
using System.Numerics;
using GameDefine;
using GameServer;
using GameTable;

namespace Game.Tests.Stage.Conditions;

/// <summary>How each kind of target and limit is read and counted, and the order of the end checks.</summary>
public sealed class StageConditionTests : StageRulesFixture
{
    /// <summary>
    /// A digit after "serve" is the guest's hearts: 4 + 5 + 2 = 11 falls one short of "5:12", and
    /// of guests with 3, 4 and 5 hearts only the last two count as smiles. Counts stop at the
    /// target, so three serves on "1:2" give 2. A type used as a limit elsewhere counts the same
    /// way in the pass cell: one angry guest makes "13" 1 of 1, which is met.
    /// </summary>
    public static TheoryData<string, string, EStageConditionType, int, int, bool> Counting => new()
    {
        // pass cell, what happens, condition, its index, expected count, met
        { "1:3", "serve,serve", EStageConditionType.E_GuestCount, 0, 2, false },
        { "1:2", "serve,serve,serve", EStageConditionType.E_GuestCount, 0, 2, true },
        { "5:12", "serve4,serve5,serve2", EStageConditionType.E_HeartCount, 0, 11, false },
        { "6:5", "serve3,serve4,serve5", EStageConditionType.E_SmileCount, 0, 2, false },
        { "10:2:5", "serve-p2,serve-p1,serve-p2", EStageConditionType.E_GuestKind, 0, 2, false },
        { "10:1:5,10:2:5", "serve-p1", EStageConditionType.E_GuestKind, 1, 0, false },
        { "2:20", "code-burger,code-other,code-cheeseburger", EStageConditionType.E_SatisfactionValue, 0, 3 + 1 + 5, false },
        // the second target of one type and key never advances
        { "1:1,1:5", "serve,serve,serve", EStageConditionType.E_GuestCount, 1, 0, false },
        // nothing in the stage counts orders, likes, product kinds, products, specials or combos
        { "3:1,4:1,7:1:1,8:1,9:1,14:1", "serve,code-burger,drop", EStageConditionType.E_OrderCount, 0, 0, false },
        { "11:3", "drop,drop", EStageConditionType.E_NoThrowAway, 0, 2, false },
        { "12:2", "missed", EStageConditionType.E_NoMissedGuest, 0, 1, false },
        { "13", "angry", EStageConditionType.E_NoAngryGuest, 0, 1, true },
    };

    [Theory]
    [MemberData(nameof(Counting))]
    public void Each_kind_of_condition_counts_only_what_advances_it(string pass, string script, EStageConditionType type, int index, int count, bool met)
    {
        Enter(pass);
        var chef = new FakeChef();
        // The drop steps need a chef on the stage, because a discard counts only when the chef
        // held the product.
        Stage.ChefRole = chef.Obj;
        foreach (var step in script.Split(','))
        {
            switch (step)
            {
                case "serve": Serve(); break;
                // This case has to stand before the plain "serve" prefix, which would also match
                // "serve-p2" and then fail to parse "-p2" as a number.
                case var s when s.StartsWith("serve-p"): Serve(personality: (EGuestPersonalityType)int.Parse(s[7..])); break;
                case var s when s.StartsWith("serve"): Serve(int.Parse(s[5..])); break;
                case "code-burger": Stage.OnConditionCodeAchieved(Burger, 0); break;
                case "code-cheeseburger": Stage.OnConditionCodeAchieved(CheeseBurger, 0); break;
                case "code-other": Stage.OnConditionCodeAchieved(40100001, 0); break;
                // The instance is put into the hands first, so every drop step is a real one and
                // two of them count 2.
                case "drop": chef.Hands.Add(7); Stage.OnDropHandProduct(Burger, 7); break;
                case "missed": Stage.OnGuestMissed(); break;
                case "angry": Stage.OnGuestAngry(); break;
            }
        }
        var condition = Condition(type, index);
        Assert.Equal(count, condition.CurCount);
        Assert.Equal(met, condition.IsArchive);
    }

    [Fact]
    public void Conditions_are_read_targets_first_with_keys_counts_and_lone_types()
    {
        Enter("1:20,2:300#10:2:5", "13,11:3");
        var book = Data.CurStageData;
        // The order of the keys matters as well: targets come first as written, then the limits.
        Assert.Equal([EStageConditionType.E_GuestCount, EStageConditionType.E_SatisfactionValue, EStageConditionType.E_GuestKind,
            EStageConditionType.E_NoAngryGuest, EStageConditionType.E_NoThrowAway], book.CurConditionDatas.Keys);
        // "1:20", "2:300" and "10:2:5" are the targets, and the two limits are not counted.
        Assert.Equal(3, book.BaseTargetConditionCount);
        var kind = Condition(EStageConditionType.E_GuestKind);
        Assert.Equal((2, 5, false), (kind.KeyData!.Value, kind.TargetCount, kind.IsLimitCondition));
        var angry = Condition(EStageConditionType.E_NoAngryGuest);
        // A type written alone gets no key and a target of 1, so a single angry guest is enough to
        // reach it.
        Assert.Equal((null, 1, true), (angry.KeyData, angry.TargetCount, angry.IsLimitCondition));
        Assert.Equal(3, Condition(EStageConditionType.E_NoThrowAway).TargetCount);
    }

    [Fact]
    public void Every_count_is_reported_with_its_index_also_when_it_is_already_met()
    {
        Enter("10:1:1,10:2:2");
        var seen = new List<(int, int)>();
        // The index counts within one condition type, from 0. These guests match key 2, the second
        // guest-kind target, so each report carries 1.
        Data.CurStageData.EventConditionValueChanged += (i, c) => seen.Add((i, c.CurCount));
        Serve(personality: EGuestPersonalityType.E_Hesitating);
        Serve(personality: EGuestPersonalityType.E_Hesitating);
        Serve(personality: EGuestPersonalityType.E_Hesitating);
        // the met condition is handed back unchanged and not reported again
        Assert.Equal([(1, 1), (1, 2)], seen);
    }

    [Fact]
    public void The_manager_traces_each_count_with_the_kind_its_index_and_count_over_target()
    {
        Enter("1:3,10:1:2,10:2:2");
        using var log = Engine.Log.Capture();
        Serve(personality: EGuestPersonalityType.E_Hesitating);
        Serve(personality: EGuestPersonalityType.E_Hesitating);
        // Other log lines are dropped and the order is kept, so the assert also fixes that the
        // guest count is traced before the guest kind. The kind is #1 although it stands third in
        // the cell, and the target with key 1 leaves no trace because nothing advanced it.
        var traced = log.Entries.Where(e => e.Message.StartsWith("stage condition ", StringComparison.Ordinal)).Select(e => (e.Level, e.Message));
        Assert.Equal([
            (Engine.LogLevel.Debug, "stage condition E_GuestCount #0: 1/3"), (Engine.LogLevel.Debug, "stage condition E_GuestKind #1: 1/2"),
            (Engine.LogLevel.Debug, "stage condition E_GuestCount #0: 2/3"), (Engine.LogLevel.Debug, "stage condition E_GuestKind #1: 2/2"),
        ], traced);
    }

    [Fact]
    public void The_manager_hears_the_books_counts_from_entry_to_clean_up_once()
    {
        // Counts only handlers bound to this stage, and an event without handlers gives 0. The
        // book is fetched anew on each call, so the check holds even if a restart swaps it.
        int Listening() => Data.CurStageData.EventConditionValueChanged?.GetInvocationList().Count(d => ReferenceEquals(d.Target, Stage)) ?? 0;
        Enter("1:3");
        Assert.Equal(1, Listening());
        // A second subscription here would make the stage handle every count twice.
        Stage.RestartMission();
        Assert.Equal(1, Listening());
        Stage.CleanUp();
        Assert.Equal(0, Listening());
    }

    [Fact]
    public void No_path_node_is_given_outside_a_search()
    {
        Enter("1:3");
        Assert.Null(Stage.GetPathNode(0, 0, 0));
    }

    /// <summary>
    /// Only the griddle's level changes, so the burger's part moves and the rest of the
    /// cheeseburger stays at 2: at level 2 they are worth 4 and 6. An unknown product is worth 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(7, 5)]
    public void A_product_is_worth_its_satisfaction_at_its_device_level_and_a_combined_one_the_sum_of_its_parts(int level, int burger)
    {
        Enter("2:100");
        MissionDeviceDataCache.Instance.UpdateDeviceLevel(Griddle, level);
        Assert.Equal(burger, StageManager.GetProductSatisfaction(Burger));
        Assert.Equal(burger + 2, StageManager.GetProductSatisfaction(CheeseBurger));
        Assert.Equal(0, StageManager.GetProductSatisfaction(30199999));
    }

    [Fact]
    public void A_discard_counts_once_and_only_when_the_chef_really_held_the_product()
    {
        Enter("1:1", "11:3");
        var chef = new FakeChef();
        Stage.OnDropHandProduct(Burger, 7); // no chef yet
        Stage.ChefRole = chef.Obj;
        chef.Hands.Add(7);
        GameManager.eventModule.Dispatch(GameDefine_Event.E_DROP_HAND_PRODUCT, Burger, 7);
        // The first dispatch took instance 7 out of the hands, so this one finds nothing to drop,
        // and both the condition and the server's statistic stay at 1.
        GameManager.eventModule.Dispatch(GameDefine_Event.E_DROP_HAND_PRODUCT, Burger, 7);
        Assert.Equal(1, Condition(EStageConditionType.E_NoThrowAway).CurCount);
        Assert.Equal(1, ServerStatistical.Instance.GetAllDiscardFoodtCount());
    }

    [Fact]
    public void A_served_guest_reports_its_place_and_the_count_so_far_and_the_bus_reaches_the_handlers()
    {
        Enter("1:5,5:20");
        var info = new List<(Vector3, int, int)>();
        GameManager.eventModule.AddListener<Vector3, int, int>(GameDefine_Event.E_OnStageOrderConditionInfo, (p, n, max) => info.Add((p, n, max)));
        // The fake plays a guest here, and its 4 hearts are what the heart target must gain.
        var guest = new FakeChef { Hearts = 4 };
        guest.Obj.Transform.Position = new Vector3(2, 3, 0);
        // Sent over the bus instead of by a direct call, so the stage's own subscription is tested
        // too.
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnOrderComplete, guest.Obj);
        Assert.Equal([(new Vector3(2, 3, 0), 1, 10)], info);
        Assert.Equal(4, Condition(EStageConditionType.E_HeartCount).CurCount);

        // after the clean-up the stage hears nothing more
        Stage.CleanUp();
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnOrderComplete, guest.Obj);
        Assert.Single(info);
    }

    /// <summary>
    /// All steps happen before a single tick, so the order of the checks decides, not the order of
    /// events. In the first row the target is met, the limit broken and the time up at once, and
    /// the deadline wins. "0" in a cell means no condition, so a stage without targets is won in
    /// its first tick unless its time is up, and a timer of 0 sets no deadline.
    /// </summary>
    public static TheoryData<string, string, float, string, FailureType?, string> EndOrder => new()
    {
        // pass, limit, timer, what happens in the one tick, failure (none = won), reason
        { "1:1", "12", 1f, "serve,missed,late", FailureType.E_Deadline, StageManager.REASON_DEADLINE },
        { "1:2", "12", 1f, "missed,late,served-out", FailureType.E_Deadline, StageManager.REASON_DEADLINE },
        { "1:2", "12", 0f, "missed,served-out", FailureType.E_FailureImmediately, StageManager.REASON_IMMEDIATELY },
        { "1:1", "12", 0f, "serve,missed", FailureType.E_FailureImmediately, StageManager.REASON_IMMEDIATELY },
        { "1:1", "12", 1f, "serve,late", FailureType.E_Deadline, StageManager.REASON_DEADLINE },
        { "1:3", "0", 0f, "serve,served-out", FailureType.E_Deadline, StageManager.REASON_NOT_ALL_TARGETS },
        { "1:1", "0", 0f, "serve,served-out", null, "" },
        { "0", "0", 0f, "", null, "" },
        { "0", "12", 1f, "late", FailureType.E_Deadline, StageManager.REASON_DEADLINE },
    };

    [Theory]
    [MemberData(nameof(EndOrder))]
    public void The_end_checks_find_the_time_out_before_a_limit_a_limit_before_the_served_out_check_and_any_failure_before_a_win(
        string pass, string limit, float timer, string script, FailureType? failure, string reason)
    {
        Enter(pass, limit, timer);
        foreach (var step in script.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "serve": Serve(); break;
                case "missed": Stage.OnGuestMissed(); break;
                // Reaching the limit exactly already counts as late.
                case "late": Data.StageMainData.elapsedTime = timer; break;
                // Makes the number of guests equal to the orders completed so far, so nobody is
                // left to serve. It has to follow the serve steps, as a later serve would change
                // that number.
                case "served-out": SetGuests(Stage.CurCompleteOrder); break;
            }
        }
        Tick();
        Assert.True(Stage.IsStageEnd, "the stage should have ended in this tick");
        // A null failure type stands for a win.
        Assert.Equal(failure, Data.StageMainData.failureType);
        Assert.Equal(reason, Stage.LastEndReason);
    }

    [Fact]
    public void An_untimed_stage_with_open_targets_goes_on_and_its_clock_only_runs_in_play()
    {
        Enter("1:3");
        Serve();
        Tick(0.5f);
        Tick(0.5f);
        Assert.False(Stage.IsStageEnd);
        Assert.Equal(1f, Data.StageMainData.elapsedTime, 3);
        // Ending the stage by hand stops the clock: the two half-second ticks stay at 1 second in
        // spite of the 5 seconds that follow.
        Stage.IsStageEnd = true;
        Tick(5f);
        Assert.Equal(1f, Data.StageMainData.elapsedTime, 3);
    }

    [Fact]
    public void A_keyed_condition_without_its_count_is_left_out_with_an_error()
    {
        // The capture starts before Enter because the error is logged while the condition strings
        // are read.
        using var logs = Engine.Log.Capture();
        Enter("10:2,1:1");
        Assert.Null(Data.CurStageData.GetStageConditionsByStageConditionType(EStageConditionType.E_GuestKind));
        Assert.Contains(logs.Errors, e => e.Contains("keyed condition 10"));
    }
}

/// <summary>A character with hands, hearts and a personality, as the stage's rules read one.</summary>
public sealed class FakeChef : IStageGuest
{
    public readonly Obj_WithOrderStandIn Obj;
    public readonly List<int> Hands = new();
    public int Hearts = 5;

    public FakeChef()
    {
        Obj = new Engine.GameObject("Character").AddComponent<Obj_WithOrderStandIn>();
        Obj.Owner = this;
    }

    public int RemainHeartCount => Hearts;
    public EGuestPersonalityType GuestPersonalityType => EGuestPersonalityType.E_Non;
    public int guestTableId => 50000001;
    /// <summary>
    /// Remove takes out one matching id and returns false when there is none, which is how a real
    /// drop is told from a repeated one.
    /// </summary>
    public bool DropHandProduct(int productInstanceId) => Hands.Remove(productInstanceId);
}

/// <summary>A character that answers the stage's rules for a <see cref="FakeChef"/>.</summary>
public sealed class Obj_WithOrderStandIn : Obj_Guest, IStageGuest
{
    public FakeChef Owner = null!;
    /// <summary>
    /// These explicit members answer only calls made through IStageGuest. A call through the
    /// Obj_Guest type does not reach the fake's values.
    /// </summary>
    int IStageGuest.RemainHeartCount => Owner.RemainHeartCount;
    EGuestPersonalityType IStageGuest.GuestPersonalityType => Owner.GuestPersonalityType;
    int IStageGuest.guestTableId => Owner.guestTableId;
    bool IStageGuest.DropHandProduct(int productInstanceId) => Owner.DropHandProduct(productInstanceId);
}
