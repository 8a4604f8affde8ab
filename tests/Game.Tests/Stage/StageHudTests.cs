/*
 * Opens the stage HUD and the tutorial overlay through StageHudBed and checks what a player would
 * see: the condition row, the clock, the chef's hands and the tutorial pictures. Tests feed the
 * forms by calling them directly, by changing the stage data or by raising events, and then read
 * the widgets. Changes to the clock reach the screen on a host step, so those tests step before
 * they look. xUnit builds a new test object, and so a new bed, for each case.
 */
using Engine;
using Engine.UI;
using GameDefine;
using GameEvent.DataEvent;
using Xunit;
using static StageMainUI;

namespace Game.Tests.Stage;

public sealed class StageHudTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the test for a stage without time swaps in a bed with another timer;
    /// Dispose then ends whichever bed is current.
    /// </summary>
    private StageHudBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private StageMainUI Hud() => _bed.Open<StageMainUI>(UIDefine.StageMainUI);

    /// <summary>
    /// The second argument marks a limit. Targets start at 0 of 5 unless told otherwise, limits at
    /// 0 of 1.
    /// </summary>
    private static ConditionView Target(int type, int cur = 0, int target = 5) => new(type, false, cur, target);
    private static ConditionView Limit(int type) => new(type, true, 0, 1);

    /// <summary>
    /// Each X is the sum of the widths before it, 280 for a target and 95 for a limit. In the mixed
    /// row that gives 0, then 95, then 95 + 280 = 375, then 375 + 95 = 470. Both kinds have three
    /// widgets, so a fourth limit is left out too and the target after it stands at 3 * 95 = 285.
    /// </summary>
    public static TheoryData<string, ConditionView[], (string Widget, float X)[]> Rows => new()
    {
        { "targets then a limit", [Target(1), Target(5), Limit(11)], [("Target0", 0), ("Target1", 280), ("Forbid0", 560)] },
        { "limits and targets mixed in book order", [Limit(11), Target(1), Limit(12), Target(5)], [("Forbid0", 0), ("Target0", 95), ("Forbid1", 375), ("Target1", 470)] },
        // A fourth target has no panel: it is not shown and takes no room.
        { "more targets than panels", [Target(1), Target(5), Target(1), Target(5), Limit(11)], [("Target0", 0), ("Target1", 280), ("Target2", 560), ("Forbid0", 840)] },
        { "more limits than icons", [Limit(11), Limit(12), Limit(11), Limit(12), Target(1)], [("Forbid0", 0), ("Forbid1", 95), ("Forbid2", 190), ("Target0", 285)] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Conditions_share_one_row_limits_95_apart_and_targets_280(string caseName, ConditionView[] conditions, (string Widget, float X)[] expected)
    {
        var hud = Hud();
        // Read before anything is placed: the expected positions are offsets from where the first
        // panel stands in the template.
        var start = hud.itemInfoPanelList[0].Transform.LocalPosition;
        hud.PlaceConditions(conditions);
        var widgets = hud.itemInfoPanelList.Select(p => p.Transform).Concat(hud.missionForbidItemList.Select(i => i.Transform)).ToList();
        // Sorting by X gives the order on screen whatever list a widget comes from, so the
        // expected entries must run from left to right.
        var shown = widgets.Where(w => w.GameObject.ActiveSelf).Select(w => (w.Name, w.LocalPosition.X - start.X)).OrderBy(w => w.Item2).ToArray();
        Assert.True(expected.SequenceEqual(shown), caseName + ": " + string.Join(", ", shown));
        // All shown widgets keep the height of the first panel, which makes them one row.
        Assert.All(widgets.Where(w => w.GameObject.ActiveSelf), w => Assert.Equal(start.Y, w.LocalPosition.Y));
    }

    [Fact]
    public void A_count_updates_the_last_panel_of_its_type_and_limits_have_none()
    {
        var hud = Hud();
        hud.PlaceConditions([Target(StageHudBed.Served, 0, 5), Target(StageHudBed.Served, 0, 8), Limit(StageHudBed.NoThrowAway)]);
        // With two targets of one type the later panel answers for the type, so the first keeps
        // its "0/5" through the update below.
        Assert.Same(hud.itemInfoPanelList[1], hud.TargetPanelOf(StageHudBed.Served));
        Assert.Same(hud.missionForbidItemList[0], hud.ForbidItemOf(StageHudBed.NoThrowAway));
        Assert.Null(hud.TargetPanelOf(StageHudBed.NoThrowAway));

        hud.UpdateCondition(StageHudBed.Served, 3, 8);
        Assert.Equal("0/5", hud.itemInfoPanelList[0].m_ProgressText!.Value);
        Assert.Equal("3/8", hud.itemInfoPanelList[1].m_ProgressText!.Value);
        // A limit has no count to show; its update must not spill into a target's panel.
        hud.UpdateCondition(StageHudBed.NoThrowAway, 1, 1);
        Assert.Equal("3/8", hud.itemInfoPanelList[1].m_ProgressText!.Value);
    }

    // The stick grows with the count along the bar and is as tall as the bar it fills, never taller.
    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 12)]
    [InlineData(12, 12)]
    public void A_targets_progress_stick_is_as_tall_as_its_bar_and_grows_along_it(int cur, int target)
    {
        var hud = Hud();
        hud.PlaceConditions([Target(StageHudBed.Served, 0, target)]);
        hud.UpdateCondition(StageHudBed.Served, cur, target);
        var stick = hud.itemInfoPanelList[0].m_ProgressStickTr!.Rect;
        // The bar is the stick's direct parent in the template; moving the stick under another
        // object would change what it is measured against.
        var bar = hud.itemInfoPanelList[0].m_ProgressStickTr!.Transform.Parent!.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(bar.Height, stick.Height, 2);
        // The float width is multiplied first, so the division is not done in whole numbers: 3 of
        // 12 gives a quarter of the bar, where 3 / 12 on ints would give 0.
        Assert.Equal(bar.Width * cur / target, stick.Width, 2);
    }

    [Fact]
    public void The_condition_book_fills_the_row_when_shown_and_its_counts_follow()
    {
        var book = Data.CurStageData;
        // Both conditions are in the book before the HUD opens, so the row has to be filled by
        // showing the form and not by a later event.
        book.AddConditionData(new StageConditionData { ConditionType = EStageConditionType.E_GuestCount, TargetCount = 3 });
        book.AddConditionData(new StageConditionData { ConditionType = EStageConditionType.E_NoThrowAway, TargetCount = 1, IsLimitCondition = true });
        var hud = Hud();
        Assert.True(hud.itemInfoPanelList[0].GameObject.ActiveSelf);
        Assert.True(hud.missionForbidItemList[0].GameObject.ActiveSelf);
        // The target stands first and takes 280, so the limit follows at 280.
        Assert.Equal((0f, 280f), (hud.itemInfoPanelList[0].Transform.LocalPosition.X, hud.missionForbidItemList[0].Transform.LocalPosition.X));

        // AddCondition adds to the count instead of setting it: 0 + 2 reads "2/3".
        book.AddCondition(EStageConditionType.E_GuestCount, 2);
        Assert.Equal("2/3", hud.itemInfoPanelList[0].m_ProgressText!.Value);

        // step: hidden, the HUD no longer follows the book
        UIManager.CloseAllUI();
        // The book now stands at 3 of 3. A HUD still listening would read "3/3", so the old text
        // proves it let go.
        book.AddCondition(EStageConditionType.E_GuestCount, 1);
        Assert.Equal("2/3", hud.itemInfoPanelList[0].m_ProgressText!.Value);
    }

    [Fact]
    public void The_time_bar_empties_with_the_stage_clock_and_reads_00_00_at_the_end()
    {
        var hud = Hud();
        Assert.True(hud.timeText!.GameObject.ActiveSelf);
        Assert.False(hud.noTimeText!.GameObject.ActiveSelf);
        Assert.Equal(1f, hud.timeprogress!.FillAmount);

        // 120 - 30.5 leaves 89.5 seconds; the half is dropped and the text reads 01:29, while the
        // bar keeps the exact fraction.
        _bed.Play(30.5f);
        _bed.F.Host.Step();
        Assert.Equal("01:29", hud.timeText.Value);
        Assert.Equal(1 - 30.5f / 120, hud.timeprogress.FillAmount, 3);

        // The clock is now at 120.5, half a second past the end, and neither the text nor the bar
        // may go below zero.
        _bed.Play(90f);
        _bed.F.Host.Step();
        Assert.Equal("00:00", hud.timeText.Value);
        Assert.Equal(0f, hud.timeprogress.FillAmount);
    }

    // Time given after the HUD showed (a revive) runs the clock past where it began.
    [Theory]
    [InlineData(600f, 10f, "11:49")]
    [InlineData(5000f, 0f, "85:19")]
    public void The_clock_reads_time_added_while_it_runs(float added, float played, string expected)
    {
        var hud = Hud();
        _bed.Play(1f);
        _bed.F.Host.Step();
        Assert.Equal("01:59", hud.timeText!.Value);
        // The time left is 120 plus the added time less the time played: 120 + 600 - 1 - 10 = 709
        // seconds, or 11:49. The second case leaves 5119 seconds and reads 85:19, since minutes
        // run past 59 with no hours.
        Data.StageMainData.extraMissionTime += added;
        _bed.Play(played);
        _bed.F.Host.Step();
        Assert.Equal(expected, hud.timeText.Value);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_stage_without_time_shows_the_no_time_text(float timer)
    {
        // The first bed must go before the second is built: both use the same static slots, and
        // disposing the first afterwards would empty those of the second.
        _bed.Dispose();
        _bed = new StageHudBed(timer);
        var hud = Hud();
        Assert.False(hud.timeText!.GameObject.ActiveSelf);
        Assert.True(hud.noTimeText!.GameObject.ActiveSelf);
        _bed.F.Host.Step();
        // The time text is hidden but still written, and a timer of -1 reads the same as 0.
        Assert.Equal("00:00", hud.timeText.Value);
    }

    [Fact]
    public void The_chefs_hands_show_what_it_holds_and_the_drop_buttons_ask_to_drop_it()
    {
        var hud = Hud();
        // An empty hand's icon stays in place and is only made transparent, so its alpha tells
        // whether it shows.
        Assert.Equal(0f, hud.m_LeftProductIcon!.Color.A);

        // step: the chef takes a burger into its left hand and a soup into its right; a third hand is ignored
        _bed.Dispatch(GameDefine_Event.E_OnChefHandProduct, 1, StageHudBed.Burger, 7);
        _bed.Dispatch(GameDefine_Event.E_OnChefHandProduct, 2, StageHudBed.Soup, 8);
        _bed.Dispatch(GameDefine_Event.E_OnChefHandProduct, 3, StageHudBed.Soup, 9);
        _bed.F.Host.Step();
        Assert.False(hud.m_LeftEmptyIcon!.ActiveSelf);
        Assert.False(hud.m_RightEmptyProductIcon!.ActiveSelf);
        Assert.Equal(Color.White, hud.m_LeftProductIcon.Color);
        // Hand 1 is the left and 2 the right. Had the event for hand 3 been taken, the soup's
        // instance would read 9 instead of 8.
        Assert.Equal((StageHudBed.Burger, 7, StageHudBed.Soup, 8), (hud.LeftProductTypeId, hud.LeftProductInstanceId, hud.RightProductTypeId, hud.RightProductInstanceId));

        // step: the drop buttons ask for their own hand's product
        _bed.F.Click(_bed.F.ScreenOf(hud.m_RightHandDrop!));
        _bed.F.Click(_bed.F.ScreenOf(hud.m_LeftHandDrop!));
        // Each entry is type and instance, in the order of the clicks, so the right hand's soup
        // comes first.
        Assert.Equal(new[] { (StageHudBed.Soup, 8), (StageHudBed.Burger, 7) }, _bed.Drops);

        // step: the burger leaves the hand; an instance no hand holds changes nothing
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnChefDropProduct, 7);
        GameManager.eventModule.Dispatch(GameDefine_Event.E_OnChefDropProduct, 42);
        Assert.True(hud.m_LeftEmptyIcon.ActiveSelf);
        Assert.Equal(0f, hud.m_LeftProductIcon.Color.A);
        Assert.False(hud.m_RightEmptyProductIcon.ActiveSelf);

        // step: an empty hand's button asks to drop nothing
        _bed.Drops.Clear();
        // The button stays clickable with nothing in the hand and sends zeros, so whoever hears
        // the event has to cope with 0, 0.
        _bed.F.Click(_bed.F.ScreenOf(hud.m_LeftHandDrop!));
        Assert.Equal(new[] { (0, 0) }, _bed.Drops);
    }

    [Fact]
    public void A_hidden_HUD_forgets_the_hands_and_hears_nothing_until_shown_again()
    {
        var hud = Hud();
        _bed.Dispatch(GameDefine_Event.E_OnChefHandProduct, 1, StageHudBed.Burger, 7);
        UIManager.CloseAllUI();
        Assert.Equal(0, hud.LeftProductInstanceId);
        Assert.True(hud.m_LeftEmptyIcon!.ActiveSelf);

        // Both events are raised while the form is closed and must leave no trace, neither in the
        // hand nor in the tutorial marker.
        _bed.Dispatch(GameDefine_Event.E_OnChefHandProduct, 1, StageHudBed.Burger, 9);
        GameManager.eventModule.Dispatch(NewbieGuideEventEnum.DiscardProductActive, true);
        Assert.Equal(0, hud.LeftProductInstanceId);
        Assert.False(hud.newbieContainer!.ActiveSelf);

        // Showing the form again has to restore its listeners; the marker following true and then
        // false proves that it hears events once more.
        UIManager.ShowUI(UIDefine.StageMainUI);
        GameManager.eventModule.Dispatch(NewbieGuideEventEnum.DiscardProductActive, true);
        Assert.True(hud.newbieContainer.ActiveSelf);
        GameManager.eventModule.Dispatch(NewbieGuideEventEnum.DiscardProductActive, false);
        Assert.False(hud.newbieContainer.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_overlay_shows_its_pictures_one_a_second_and_keeps_its_place()
    {
        var overlay = _bed.Open<StageMainNewbieGuide>(UIDefine.StageMainNewbieGuide);
        Assert.Equal(4, overlay.guideObjList.Count);
        Assert.All(overlay.guideObjList, o => Assert.False(o.ActiveSelf));

        // One picture appears each second, so two are up after 2.05 seconds; the small extra keeps
        // the check clear of the frame on which the second one appears.
        _bed.F.Host.StepSeconds(2.05f);
        Assert.Equal(2, overlay.guideObjList.Count(o => o.ActiveSelf));

        // step: closed by its button before the end, opened again: it goes on where it stopped
        _bed.F.Click(_bed.F.ScreenOf(overlay.nextButton!));
        Assert.False(overlay.GameObject.ActiveSelf);
        UIManager.ShowUI(UIDefine.StageMainNewbieGuide);
        _bed.F.Host.Step();
        // The two pictures are there again at once after reopening, so the place is kept while the
        // form is closed.
        Assert.Equal(2, overlay.guideObjList.Count(o => o.ActiveSelf));
        // Two more seconds bring the last two of the four. Starting over would show only two or so
        // by now, and the check would fail.
        _bed.F.Host.StepSeconds(2.1f);
        Assert.All(overlay.guideObjList, o => Assert.True(o.ActiveSelf));
    }
}
