/*
 * Checks when unlock conditions pass and how they are announced. Rows are loaded with
 * `ConditionRows` before `Start`, which tests every condition once. Later a condition is tested
 * again when an event of its type's data is dispatched, and passing moves it out of the locked
 * lists and into one `ConditionUnlock` event. Tests therefore change the data first and dispatch
 * the event second, since the change by itself unlocks nothing. Counts that come from the map are
 * supplied through delegates on `conditionCheckTool`.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using GameServer;
using GameServer.Task;
using GameServer.User;
using static ConditionManager.ConditionType;

namespace Game.Tests.Progression;

public sealed class ConditionTests : ProgressionFixture
{
    private const int C1 = 110000001, C2 = 110000002, C3 = 110000003;

    /// <summary>
    /// Must be called before the event that is expected to unlock something, because it collects
    /// only from then on.
    /// </summary>
    private List<ConditionEvent> Announcements() => Listen<ConditionEvent>(ConditionEventEnum.ConditionUnlock);

    private static ConditionManager Conditions => ConditionManager.Instance;

    // Each case: the condition, what makes it true, and the event that re-checks its type.
    public static TheoryData<string> Triggers => new()
    {
        "role", "site", "level", "shown item", "held item", "bag count", "bag total", "task claimed", "loop task drawn",
        "building-site result", "stage won", "harvest tap",
    };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_locked_condition_passes_on_its_trigger_only_and_is_announced_once(string trigger)
    {
        // `makeTrue` changes the data without an event, and `fire` dispatches the event that leads
        // to the new test. Keeping them apart lets the test look at the state in between.
        var (type, value, makeTrue, fire) = Case(trigger);
        ConditionRows(Condition(C1, type, value));
        // The delegate reads `_shown` at each call, so the "shown item" case can turn the count
        // from 0 to 2 after the start.
        Start(c => c.conditionCheckTool.ShownMapItemCount = id => id == 1001 && _shown ? 2 : 0);
        var heard = Announcements();
        makeTrue();
        Assert.False(Conditions.IsPass(C1));

        // An event of another type's data does not look at this condition.
        if (trigger != "level") GameManager.eventModule.Dispatch(UserDateEvent.LEVEL_CHANGE);
        else GameManager.eventModule.Dispatch(UserDateEvent.ITEMBAG_CHANGE);
        Assert.Empty(heard);

        // Fired twice: the second event finds the condition already passed, so a single
        // announcement must remain.
        fire();
        fire();

        Assert.True(Conditions.IsPass(C1));
        Assert.Equal(new[] { C1 }, Assert.Single(heard).unlockConditionList);
    }

    private bool _shown;

    /// <summary>
    /// Gives the type, the row's value, the change and the event for each name in `Triggers`. Some
    /// cases show what is counted. "bag total" adds 4 and takes 4 away, so it passes on the total
    /// ever gained with none left in the bag. "harvest tap" reaches its 5 with 3 taps on one item
    /// and 2 on another, so the limit is met by the sum. An unlisted name throws, so a new trigger
    /// cannot go untested by mistake.
    /// </summary>
    private (ConditionManager.ConditionType, string, Action, Action) Case(string trigger) => trigger switch
    {
        "role" => (OWNED_ROLE, "10000002", () => Data.User.RoleIdList.Add(10000002),
            () => GameManager.eventModule.Dispatch(GameDefine_Event.E_OnWorldGeneratedRole, 10000002, new Vector3Int(1, 1, 0))),
        "site" => (ADD_MAP_ITEM_MORE_THAN, "10301:3", () => Conditions.conditionCheckTool.BuildingSiteAddedCount = id => id == 10301 ? 3 : null,
            () => GameManager.eventModule.Dispatch(GameDefine_Event.E_AddMapItem, 10301, 3)),
        "level" => (LEVEL_MORE_THAN, "3", () => Data.User.Level = 3, () => GameManager.eventModule.Dispatch(UserDateEvent.LEVEL_CHANGE)),
        "shown item" => (CURRENT_MAP_ITEM_COUNT, "1001:2", () => _shown = true, () => GameManager.eventModule.Dispatch(MapItemChange.MapItemChange)),
        "held item" => (OWNED_MAP_ITEM, "1001:2", () => ServerStatistical.Instance.AddBeforeHoldMapItemDic(1001, 2),
            () => GameManager.eventModule.Dispatch(MapItemChange.MapItemChange)),
        "bag count" => (CURRENT_PACK_ITEM_COUNT, "70000001:4", () => Data.ItemBag.AddOrReduceCount(70000001, 4),
            () => GameManager.eventModule.Dispatch(UserDateEvent.ITEMBAG_CHANGE)),
        "bag total" => (OWNED_PACK_ITEM, "70000001:4", () => { Data.ItemBag.AddOrReduceCount(70000001, 4); Data.ItemBag.AddOrReduceCount(70000001, -4); },
            () => GameManager.eventModule.Dispatch(UserDateEvent.ITEMBAG_CHANGE)),
        "task claimed" => (TASK_COMPLETE, "60000009", () => Tasks.CompleteAllTaskList.Add(60000009),
            () => GameManager.eventModule.Dispatch(TaskDataEventEnum.TASK_COMPLETE)),
        "loop task drawn" => (LOOPTASK_COMPLETE, "2", () => { ServerTask.Instance.SaveRandomTaskComplete(); ServerTask.Instance.SaveRandomTaskComplete(); },
            () => GameManager.eventModule.Dispatch(RandomTaskEventEnum.RandomTaskGetReward)),
        "building-site result" => (CREATE_MAP_ITEM, "10302:1", () => ServerStatistical.Instance.AddBeforeHoldMapItemPropDic(10302, 1),
            () => Raise(PlayerOperationType.BeforeCreateMapItem, 10302, 1)),
        "stage won" => (MISSION_COMPLETE, "20000001", () => Data.Mission.AddCompletedMission(20000001),
            () => Raise(PlayerOperationType.CompleteLevelQuantity, 20000001)),
        "harvest tap" => (OPEN_MAP_BOX_COUNT, "0:5", () => { ServerStatistical.Instance.AddBeforeOpenMapAppointItemDic(10401, 3); ServerStatistical.Instance.AddBeforeOpenMapAppointItemDic(10501, 2); },
            () => Raise(PlayerOperationType.OpenMapAppointItem, 10501, 1)),
        _ => throw new ArgumentException(trigger),
    };

    [Fact]
    public void Conditions_that_hold_at_start_pass_unannounced_and_those_passing_together_come_in_one_event_later_row_first()
    {
        ConditionRows(Condition(C1, LEVEL_MORE_THAN, "1"), Condition(C2, LEVEL_MORE_THAN, "3"), Condition(C3, LEVEL_MORE_THAN, "2"));
        var heard = Announcements();
        Start();
        Assert.True(Conditions.IsPass(C1));
        Assert.Empty(heard);

        // The level goes from 1 to 3 in one step, meeting both 2 and 3. The rows stand as C2, C3,
        // and the list comes back as C3, C2.
        ServerUser.Instance.AddLevel(2);

        Assert.Equal(new[] { C3, C2 }, Assert.Single(heard).unlockConditionList);
        Assert.Empty(Conditions.lockConditionTypeDic[LEVEL_MORE_THAN]);
    }

    [Fact]
    public void A_passed_condition_stays_passed_for_the_run_and_is_tested_afresh_at_the_next_start()
    {
        ConditionRows(Condition(C1, CURRENT_MAP_ITEM_COUNT, "1001:2"));
        var shown = 2;
        Start(c => c.conditionCheckTool.ShownMapItemCount = _ => shown);
        Assert.True(Conditions.IsPass(C1));

        // The count falls below the limit of 2. The event does not take the pass back; the restart
        // below does, because it tests the condition against the current count.
        shown = 1;
        GameManager.eventModule.Dispatch(MapItemChange.MapItemChange);
        Assert.True(Conditions.IsPass(C1));

        Restart(c => c.conditionCheckTool.ShownMapItemCount = _ => shown);
        Assert.False(Conditions.IsPass(C1));
    }

    [Fact]
    public void Values_are_read_as_a_pair_or_a_number_and_anything_else_never_passes()
    {
        // Six rows cover the ways a value can be read. "12:3:9" becomes the pair (12, 3) with the
        // rest left out, "0" is a valid number that any level meets, and "two" and the empty text
        // are logged as errors. The last two are readable but have the form their type does not
        // use.
        ConditionRows(Condition(C1, CURRENT_PACK_ITEM_COUNT, "12:3:9"), Condition(C2, LEVEL_MORE_THAN, "0"),
            Condition(C3, LEVEL_MORE_THAN, "two"), Condition(110000004, LEVEL_MORE_THAN, ""),
            Condition(110000005, TASK_COMPLETE, "1:2"), Condition(110000006, ADD_MAP_ITEM_MORE_THAN, "7"));
        using var log = Log.Capture();
        // The count of 99 would be ample for a limit of 7, so the last row can only fail because
        // its value is no pair.
        Start(c => c.conditionCheckTool.BuildingSiteAddedCount = _ => 99);

        Assert.Equal((12, 3), Conditions.unlockConditionValueLimitDic[C1]);
        Assert.Equal(0, Conditions.unlockConditionValueDic[C2]);
        Assert.True(Conditions.IsPass(C2));
        Assert.False(Conditions.IsPass(C3));
        Assert.False(Conditions.IsPass(110000004));
        Assert.Contains(log.Errors, e => e.Contains("unlock condition 110000003"));
        Assert.Contains(log.Errors, e => e.Contains("unlock condition 110000004"));
        // A value of the other form fails its test.
        Tasks.CompleteAllTaskList.Add(1);
        GameManager.eventModule.Dispatch(TaskDataEventEnum.TASK_COMPLETE);
        Assert.False(Conditions.IsPass(110000005));
        Assert.False(Conditions.IsPass(110000006));
    }

    [Fact]
    public void A_type_without_a_test_is_logged_at_start_and_never_passes()
    {
        // Type 6 has no test. The row is still kept in the locked list for its type, so it stays
        // visible there while never passing.
        ConditionRows(Condition(C1, (ConditionManager.ConditionType)6, "1"));
        using var log = Log.Capture();
        Start();
        Assert.Contains(log.Errors, e => e == ConditionCheckTool.UnknownTypeError + 6);
        Assert.False(Conditions.IsPass(C1));
        Assert.Equal(new[] { C1 }, Conditions.lockConditionTypeDic[(ConditionManager.ConditionType)6]);
    }

    /// <summary>
    /// Empty text and "0" ask for nothing and pass. Otherwise every listed id must have passed,
    /// whatever the order: C2 needs level 5 and blocks both pairs. An id without a row, such as
    /// 110000009, counts as not passed.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0", true)]
    [InlineData("110000001", true)]
    [InlineData("110000001#110000002", false)]
    [InlineData("110000002#110000001", false)]
    [InlineData("110000009", false)]
    public void The_text_form_asks_the_passed_set_for_every_listed_id(string text, bool passes)
    {
        ConditionRows(Condition(C1, LEVEL_MORE_THAN, "1"), Condition(C2, LEVEL_MORE_THAN, "5"));
        Start();
        Assert.Equal(passes, Conditions.IsPass(text, '#'));
        Assert.True(Conditions.IsPass(Array.Empty<int>()));
    }

    // A text is asked about again and again (a guide hint's goal, every frame): the answer follows the
    // passed set as it grows, and the same text split by another separator lists other ids.
    [Fact]
    public void A_text_asked_again_follows_the_passed_set_and_its_separator()
    {
        ConditionRows(Condition(C1, LEVEL_MORE_THAN, "1"), Condition(C2, LEVEL_MORE_THAN, "3"));
        Start();
        const string both = "110000001,110000002";
        // Asked once while the answer is no, so that a remembered result would show up as wrong
        // after the level rises.
        Assert.False(Conditions.IsPass(both, ','));
        Assert.True(Conditions.IsPass("110000001", '#'));

        Data.User.Level = 3;
        GameManager.eventModule.Dispatch(UserDateEvent.LEVEL_CHANGE);
        Assert.True(Conditions.IsPass(both, ','));
        // The overload that takes several separators must agree with the one that takes a single
        // character.
        Assert.True(Conditions.IsPass(both, [',']));
        // Split by '#' the text is one word that is no id: it never passes.
        Assert.False(Conditions.IsPass(both, '#'));
        // Asked again after the '#' reading failed, to show that the two readings of the same text
        // do not overwrite each other.
        Assert.True(Conditions.IsPass(both, ','));
    }

    [Fact]
    public void A_stage_win_passes_its_mission_condition_after_the_win_was_counted()
    {
        ConditionRows(Condition(C1, MISSION_COMPLETE, "20000001"));
        AchievementRows(Star(1, 1, 1, PlayerOperationType.AllCompleteLevelQuantity, "1"));
        Start();
        // Starts at -1, a value no count takes, so a missing announcement fails the test
        // differently from one that came too early, which would give 0.
        var countAtAnnouncement = -1;
        GameManager.eventModule.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock,
            _ => countAtAnnouncement = Achievements.GetAchievementValue(1)!.CurrentCount);
        Data.Mission.AddCompletedMission(20000001);

        // One event reaches both the achievement count and the condition test. A listener of the
        // announcement may read achievements, so the count must be raised first, which the 1 below
        // confirms.
        Raise(PlayerOperationType.CompleteLevelQuantity, 20000001);

        Assert.Equal(1, countAtAnnouncement);
    }
}
