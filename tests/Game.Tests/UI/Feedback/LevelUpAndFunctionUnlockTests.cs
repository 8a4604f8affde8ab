/*
 * Follows a level-up from the award form to the function unlock panel it hands over to. The
 * constructor adds conditions, map areas and functions to the level awards the bed provides, and
 * counts the event raised when icons finish flying. Both forms work on a span of levels that
 * leaves out the old level and includes the new one, so the expected awards, areas and icons can
 * be worked out from the rows. The tests step the host between clicks, since buttons, fades and
 * flights depend on elapsed time.
 */
using System.Numerics;
using Engine;
using GameEvent.ViewEvent;
using GameModule.UIForm.FunctionUnlock.Data;
using GameTable;

namespace Game.Tests.UI.Feedback;

public sealed class LevelUpAndFunctionUnlockTests : IDisposable
{
    /// <summary>
    /// These two forms are built from their templates because the first opens the second; the
    /// remaining forms only record their openings.
    /// </summary>
    private readonly FeedbackFormBed _bed = new("UI/Forms/LevelUpForm", "UI/Forms/FunctionUnlockPanel");
    private int _flyIconComplete;

    public LevelUpAndFunctionUnlockTests()
    {
        // The condition value acts as the user level that must be reached: going from 3 to 5 newly
        // meets the values 4 and 5, while 2 was met earlier.
        _bed.F.Tables.Resource("UnlockConditionsConfig",
            new TableUnlockConditionsConfig { Id = 110000002, UnlockConditionType = 9, UnlockConditionValue = "2" },
            new TableUnlockConditionsConfig { Id = 110000004, UnlockConditionType = 9, UnlockConditionValue = "4" },
            new TableUnlockConditionsConfig { Id = 110000005, UnlockConditionType = 9, UnlockConditionValue = "5" });
        // From level 3 to 5 areas 1 and 2 are newly open, so a special area counts like a normal
        // one; area 3 was already open.
        _bed.F.Tables.Resource("MapArea",
            new TableMapArea { Id = 1, IsSpecial = 0, Condition = "110000004" },
            new TableMapArea { Id = 2, IsSpecial = 1, Condition = "110000005" },
            new TableMapArea { Id = 3, IsSpecial = 0, Condition = "110000002" });
        // ShowType picks the way a function is presented: 1 gives a flying icon (1, 8 and 10), 2
        // gives a layer of its own (3 and 9), and 0 shows nothing (2).
        _bed.F.Tables.Resource("SystemFunction",
            new TableSystemFunction { Id = 1, ShowType = 1, Condition = "110000004", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" },
            new TableSystemFunction { Id = 3, ShowType = 2, Condition = "110000004", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" },
            new TableSystemFunction { Id = 8, ShowType = 1, Condition = "110000005", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" },
            new TableSystemFunction { Id = 9, ShowType = 2, Condition = "110000005", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" },
            new TableSystemFunction { Id = 10, ShowType = 1, Condition = "110000005", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" },
            new TableSystemFunction { Id = 2, ShowType = 0, Condition = "110000002", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" });
        // Subscribes on the event module made by the bed, whose field initializer runs before this
        // body. The listener needs no removal, as the bed lets go of that module on disposal.
        GameManager.eventModule.AddListener(FunctionUnlockPanelEventEnum.FLY_ICON_COMPLETE, () => _flyIconComplete++);
    }

    public void Dispose() => _bed.Dispose();

    private UIupGradeForm OpenLevelUp(int from, int to) => _bed.Open<UIupGradeForm>(UIDefine.LevelUp, new float[] { from, to });

    [Fact]
    public void TheFormShowsTheOldThenTheNewLevelWithTheAwardsAndAreasOfTheLevelsPassed()
    {
        Data.User.Sun = 40;
        // Sums the awards of levels 4 and 5: sun 100 + 50 = 150, and 5 of 71000003 from level 5.
        // Level 3 would have added 5 more of the latter, so 5 proves that the starting level is
        // left out.
        var form = OpenLevelUp(3, 5);
        Assert.Equal("3", form.number!.Value);
        Assert.Equal("150", form.awardCountText_2!.Value);
        Assert.True(form.awardSunContainer!.ActiveSelf);
        Assert.Equal("5", form.awardCountText_3!.Value);
        Assert.True(form.awardDiamondContainer!.ActiveSelf);
        Assert.False(form.awardPowerContainer!.ActiveSelf);
        Assert.Equal(2, form.levelUpUnlockItemList.Count(i => i.GameObject.ActiveSelf));
        Assert.True(form.unlockTitle!.ActiveSelf);
        Assert.False(form.okButton!.GameObject.ActiveSelf);
        _bed.F.Host.StepSeconds(1.5f);
        Assert.Equal("5", form.number.Value);
        Assert.True(form.okButton.GameObject.ActiveSelf);
        // Sun is still 40: the form only displays the award and does not add it to the account.
        Assert.Equal(40, Data.User.Sun);
    }

    [Fact]
    public void EqualLevelsShowNoAwardAndNoArea()
    {
        // With equal levels the span is empty, so even level 4's own award and area stay hidden.
        var form = OpenLevelUp(4, 4);
        Assert.False(form.awardSunContainer!.ActiveSelf);
        Assert.False(form.awardDiamondContainer!.ActiveSelf);
        Assert.False(form.awardPowerContainer!.ActiveSelf);
        Assert.DoesNotContain(form.levelUpUnlockItemList, i => i.GameObject.ActiveSelf);
        Assert.False(form.unlockTitle!.ActiveSelf);
    }

    [Fact]
    public void OkFliesTheAwardsAwayAndHandsOverOnceAndASecondOpeningIsWholeAgain()
    {
        var form = OpenLevelUp(3, 5);
        _bed.F.Host.StepSeconds(1.5f);
        _bed.F.Click(_bed.F.ScreenOf(form.okButton!));
        // A second click right after the first checks that a repeated press does not disturb the
        // flight or the handover.
        _bed.F.Click(_bed.F.ScreenOf(form.okButton!));
        // Partway through, the count has faded out and the icon has left its resting place at
        // (-68, 0, 0); one second later the form has closed itself.
        _bed.F.Host.StepSeconds(0.6f);
        Assert.Equal(0f, form.awardCountText_2!.Color.A, 2);
        Assert.NotEqual(new Vector3(-68, 0, 0), form.awardIcon_2!.Transform.LocalPosition);
        _bed.F.Host.StepSeconds(1f);
        Assert.False(form.GameObject.ActiveSelf);
        var unlock = _bed.Form<FunctionUnlockPanel>(UIDefine.FunctionUnlock);
        Assert.Equal(new[] { 1, 8, 10 }, unlock.flyIconLayer!.showItemList.Select(i => i.functionId));

        // The same form instance is shown again, so the faded text and the moved icon must be put
        // back on opening; the references taken before still point at them.
        OpenLevelUp(3, 5);
        Assert.Equal(1f, form.awardCountText_2.Color.A);
        Assert.Equal(new Vector3(-68, 0, 0), form.awardIcon_2.Transform.LocalPosition);
        Assert.True(form.awardIcon_2.GameObject.ActiveSelf);
    }

    [Fact]
    public void AWrongParameterIsLoggedAndDrawsNothing()
    {
        using var log = Log.Capture();
        var form = _bed.Open<UIupGradeForm>(UIDefine.LevelUp, "five");
        Assert.True(log.Contains("the parameter must be the levels before and after"));
        // A level of 0 means that the wrong parameter was turned away before any level was stored.
        Assert.Equal(0, form.currentLevel);
    }

    private FunctionUnlockPanel OpenUnlock(int from, int to)
        => _bed.Open<FunctionUnlockPanel>(UIDefine.FunctionUnlock, new FunctionUnlockPanelData { lastUserLevel = from, currentUserLevel = to });

    [Fact]
    public void IconsPopInOneAfterAnotherFlyOnOkAndTheLayersFollowLastFirst()
    {
        var panel = OpenUnlock(3, 5);
        var layer = panel.flyIconLayer!;
        Assert.True(layer.GameObject.ActiveSelf);
        Assert.Equal(new[] { 1, 8, 10 }, layer.showItemList.Select(i => i.functionId));
        _bed.F.Host.StepSeconds(0.25f);
        var scales = layer.showItemList.Select(i => i.Transform.LocalScale.X).ToArray();
        // At 0.25 s the first icon is nearly full size, the second has just started and the third
        // has not, which shows the staggered start. The scales are passed along as the failure
        // message.
        Assert.True(scales[0] > 0.7f && scales[1] > 0 && scales[1] < 0.3f && scales[2] == 0, string.Join(",", scales));
        Assert.Equal(0f, layer.okButton!.Transform.LocalScale.X);
        _bed.F.Host.StepSeconds(1.2f);
        Assert.Equal(1f, layer.okButton.Transform.LocalScale.X);

        _bed.F.Click(_bed.F.ScreenOf(layer.okButton));
        _bed.F.Host.StepSeconds(0.8f);
        // Bounds the flight from both sides: no event 0.8 s after the click, exactly one by 1.3 s.
        Assert.Equal(0, _flyIconComplete);
        _bed.F.Host.StepSeconds(0.5f);
        Assert.Equal(1, _flyIconComplete);
        Assert.False(layer.GameObject.ActiveSelf);
        // Functions 3 and 9 in table order: the five-to-two layer comes first.
        Assert.True(panel.functionFiveToTwoLayer!.GameObject.ActiveSelf);
        Assert.False(panel.functionLightSpotLayer!.GameObject.ActiveSelf);
        _bed.F.Host.StepSeconds(3.5f);
        _bed.F.Click(_bed.F.ScreenOf(panel.functionFiveToTwoLayer.closeButton!));
        Assert.True(panel.functionLightSpotLayer.GameObject.ActiveSelf);
        _bed.F.Host.StepSeconds(3.5f);
        _bed.F.Click(_bed.F.ScreenOf(panel.functionLightSpotLayer.closeButton!));
        Assert.False(panel.GameObject.ActiveSelf);
        // The count is still 1 after both layers were closed, so only the icon flight raises the
        // event.
        Assert.Equal(1, _flyIconComplete);
    }

    [Fact]
    public void LevelsWithoutShownFunctionsCloseAtOnceWithoutTheEventAndASecondLevelUpRaisesItOnceMore()
    {
        // From 1 to 2 only function 2 is passed, and its ShowType of 0 leaves nothing to present,
        // so the panel is hidden by the time it is returned.
        var panel = OpenUnlock(1, 2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, _flyIconComplete);

        panel = OpenUnlock(3, 4);
        _bed.F.Host.StepSeconds(1.5f);
        _bed.F.Click(_bed.F.ScreenOf(panel.flyIconLayer!.okButton!));
        _bed.F.Host.StepSeconds(1.5f);
        Assert.Equal(1, _flyIconComplete);
        // Opened again without a close button having been clicked. The count rises from 1 to 2, so
        // one flight still raises one event and nothing is left over from the earlier opening.
        panel = OpenUnlock(4, 5);
        _bed.F.Host.StepSeconds(1.5f);
        _bed.F.Click(_bed.F.ScreenOf(panel.flyIconLayer!.okButton!));
        _bed.F.Host.StepSeconds(1.5f);
        Assert.Equal(2, _flyIconComplete);
    }

    [Fact]
    public void LoopTasksFlyToTheTaskButtonAndAMainScreenButtonWhenRegistered()
    {
        var panel = OpenUnlock(4, 5);
        var layer = panel.flyIconLayer!;
        Assert.Same(layer.taskPosition, layer.functionPositionDic[(int)FunctionEnum.LoopTask]);
        // Registered after the panel is open but before OK is clicked, so the icon must take its
        // target from a lookup made later than the opening. The target is given in screen
        // coordinates.
        FlyTargets.RegisterFunctionButton((int)FunctionEnum.Shop, () => new Vector2(100, 100));
        _bed.F.Host.StepSeconds(1.5f);
        _bed.F.Click(_bed.F.ScreenOf(layer.okButton!));
        _bed.F.Host.StepSeconds(1.1f);
        var shop = layer.showItemList.Single(i => i.functionId == (int)FunctionEnum.Shop);
        // Compared in screen space and rounded to whole units, because the icon's own position is
        // expressed in the canvas.
        Assert.Equal(100, UIManager.ScreenPointOf(shop.Transform).X, 0);
        Assert.Equal(100, UIManager.ScreenPointOf(shop.Transform).Y, 0);
    }
}
