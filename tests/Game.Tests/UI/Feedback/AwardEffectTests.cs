/*
 * Follows an award from its data to the closed form: awards are cut into pieces, the pieces fly as
 * icons to a counter, the counter runs to its new value and the form closes itself. Award builds
 * the data and Show opens the form with it. Its isAfterServer flag says whether the account
 * already holds the award, which decides where the counter starts. Time is stepped by hand, so the
 * tests can look into the middle of a flight, close the form there or add a second group.
 */
using System.Numerics;
using Engine;
using GameTools.Capsule;

namespace Game.Tests.UI.Feedback;

public sealed class AwardEffectTests : IDisposable
{
    private readonly FeedbackFormBed _bed = new("UI/Forms/AwardEffectPanel");

    public void Dispose() => _bed.Dispose();

    private static AwardEffectPanelData Award(bool afterServer, params (int Id, int Count)[] awards)
    {
        var data = new AwardEffectPanelData { isAfterServer = afterServer };
        foreach (var (id, count) in awards)
            data.AddAwardEffectData(new AwardEffectData { cfgId = id, awardCount = count, awardScenePostion = new Vector3(640, 400, 10) });
        return data;
    }

    private AwardEffectPanel Show(AwardEffectPanelData? data) => _bed.Open<AwardEffectPanel>(UIDefine.AwardEffect, data);

    /// <summary>
    /// Looks through hidden items too and then counts those really shown, so icons that are kept
    /// but inactive do not count as flying.
    /// </summary>
    private int ActiveIcons(AwardEffectPanel panel)
        => panel.flyGroupItemContainer!.GetComponentsInChildren<AwardEffectFlyItem>(true).Count(i => i.GameObject.ActiveInHierarchy);

    /// <summary>
    /// A piece is a twentieth of the total, rounded down but at least 10, and the rest makes a last
    /// piece. 250 / 20 gives 12, so twenty pieces of 12 and one of 10; 211 / 20 gives 10, so
    /// twenty-one tens and a 1, which is 22 pieces. Zero and negative totals give none.
    /// </summary>
    [Theory]
    [InlineData(5, "5")]
    [InlineData(25, "10,10,5")]
    [InlineData(199, "10*19,9")]
    [InlineData(200, "10*20")]
    [InlineData(211, "10*21,1")]
    [InlineData(250, "12*20,10")]
    [InlineData(4019, "200*20,19")]
    [InlineData(0, "")]
    [InlineData(-7, "")]
    public void AnAwardIsCutIntoAtMostTwentyTwoPieces(int total, string expected)
    {
        // Reads the short form of the expected list: "10*19,9" is nineteen tens and a nine. An
        // empty text gives an empty list, as empty parts are removed.
        var want = expected.Split(',', StringSplitOptions.RemoveEmptyEntries).SelectMany(part =>
        {
            var bits = part.Split('*');
            return Enumerable.Repeat(int.Parse(bits[0]), bits.Length > 1 ? int.Parse(bits[1]) : 1);
        });
        Assert.Equal(want, PanelDataAssist._GetGroupingAwardCountList(total));
    }

    [Fact]
    public void EntriesWithoutIdOrAmountAreDroppedAndNegativeOnesKept()
    {
        var data = new AwardEffectPanelData();
        data.AddAwardEffectData(null);
        data.AddAwardEffectData(new AwardEffectData { cfgId = 0, awardCount = 3 });
        data.AddAwardEffectData(new AwardEffectData { cfgId = MoneyDefine.Sun, awardCount = 0 });
        data.AddAwardEffectData(new AwardEffectData { cfgId = MoneyDefine.Sun, awardCount = -4 });
        data.AddAwardEffectData(new AwardEffectData { cfgId = MoneyDefine.Sun, awardCount = 9 });
        Assert.Equal(2, data.awardEffectDataList.Count);
        // The two entries kept, -4 and 9, are added up under the same id to 5.
        Assert.Equal(5, new PanelDataAssist().GetAwardTotalCountDic(data)[MoneyDefine.Sun]);
    }

    /// <summary>
    /// With 1000 sun on the account, an award already granted counts from 970 up to 1000, and one
    /// not yet granted from 1000 up to 1030.
    /// </summary>
    [Theory]
    [InlineData(true, 970, 1000)]
    [InlineData(false, 1000, 1030)]
    public void TheSunCounterCountsFromBeforeTheAwardToAfterItAndTheFormGrantsNothing(bool afterServer, int start, int end)
    {
        Data.User.Sun = 1000;
        var panel = Show(Award(afterServer, (MoneyDefine.Sun, 30)));
        var sun = panel.sunFlyEffectTarget!;
        Assert.True(sun.IsShown);
        Assert.Equal(start.ToString(), sun.countText!.Value);
        // Three pieces (10, 10, 10) launched 0.1 s apart, each flying 1.2 s, then the count runs 0.3 s.
        Assert.Equal(1, ActiveIcons(panel));
        // The pieces start at 0, 0.1 and 0.2 s, so at 0.25 s all three are in the air and none has
        // landed.
        _bed.F.Host.StepSeconds(0.25f);
        Assert.Equal(3, ActiveIcons(panel));
        var texts = new List<string>();
        // The last piece lands at 1.4 s and the count ends at 1.7 s; 120 steps of 0.02 s leave
        // room for that, and the bound ends the loop if the form stays open.
        for (int i = 0; i < 120 && panel.GameObject.ActiveSelf; i++)
        {
            _bed.F.Host.Step(0.02f);
            texts.Add(sun.countText.Value);
        }
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(end.ToString(), texts[^1]);
        Assert.Equal(1000, Data.User.Sun);
        Assert.Equal(0, ActiveIcons(panel));
        Assert.Empty(FeedbackFormBed.Openings);
    }

    [Fact]
    public void ExperienceThatCrossesALevelStepsTheLevelAndOpensTheLevelUpFormOnce()
    {
        Data.User.Level = 3;
        Data.User.Exp = 10;
        // 50 experience already granted: before it the player stood at level 2 with 0 of 40.
        var panel = Show(Award(true, (CapsuleTool.ExperienceId, 50)));
        var exp = panel.expFlyEffectTarget!;
        Assert.Equal("2", exp.levelText!.Value);
        Assert.Equal(0f, exp.progressImage!.FillAmount);
        _bed.F.Host.StepSeconds(3);
        Assert.False(panel.GameObject.ActiveSelf);
        var opening = Assert.Single(FeedbackFormBed.Openings);
        Assert.Equal((int)UIDefine.LevelUp, opening.Id);
        // The parameter holds the level before the award and the level after it.
        Assert.Equal(new float[] { 2, 3 }, opening.Param);
        // The UI manager closing the stale entry again opens nothing more.
        ((IUIBase)panel).SetUIActive(false);
        Assert.Single(FeedbackFormBed.Openings);
    }

    // A close in the middle of the flight (the UI manager closing every form, a scene change) cuts
    // the counter short; the level it crossed is the account's, and is announced the next frame.
    [Fact]
    public void AFlightThatCrossesALevelAndIsClosedEarlyStillOpensTheLevelUpFormOnce()
    {
        Data.User.Level = 3;
        Data.User.Exp = 10;
        var panel = Show(Award(true, (CapsuleTool.ExperienceId, 50)));
        // At 0.3 s the first icon, which flies for 1.2 s, is still under way, so the counter has
        // not yet reached the new level.
        _bed.F.Host.StepSeconds(0.3f);
        Assert.True(panel.expFlyEffectTarget!.IsShown);
        ((IUIBase)panel).SetUIActive(false);
        Assert.False(panel.GameObject.ActiveSelf);
        _bed.F.Host.StepFrames(2);
        var opening = Assert.Single(FeedbackFormBed.Openings);
        Assert.Equal((int)UIDefine.LevelUp, opening.Id);
        Assert.Equal(new float[] { 2, 3 }, opening.Param);

        ((IUIBase)panel).SetUIActive(false);
        // Longer than the whole flight would have taken, so a callback that outlived the close
        // would open the form a second time here.
        _bed.F.Host.StepSeconds(3);
        Assert.Single(FeedbackFormBed.Openings);
    }

    [Fact]
    public void ExperienceWithinALevelOpensNothingAndAGainBeyondAllExperienceStartsAtLevelOne()
    {
        Data.User.Level = 2;
        Data.User.Exp = 30;
        // Counts back from level 2 with 30: taking 20 leaves 10 in the same level; taking 40 uses
        // up the 30 and goes 10 into level 1, which is 20 long, leaving 10; taking 500 stops at
        // level 1 with 0.
        Assert.Equal((2, 10), ExpTarget._GetStartLevel(20));
        Assert.Equal((1, 10), ExpTarget._GetStartLevel(40));
        Assert.Equal((1, 0), ExpTarget._GetStartLevel(500));
        Show(Award(true, (CapsuleTool.ExperienceId, 20)));
        _bed.F.Host.StepSeconds(3);
        Assert.Empty(FeedbackFormBed.Openings);
    }

    [Fact]
    public void ClosingDuringTheFlightLeavesNoIconAndNoLateCountAndTheNextOpeningStartsAfresh()
    {
        Data.User.Sun = 500;
        var panel = Show(Award(true, (MoneyDefine.Sun, 100), (MoneyDefine.Diamond, 5)));
        _bed.F.Host.StepSeconds(0.5f);
        Assert.True(ActiveIcons(panel) > 0);
        ((IUIBase)panel).SetUIActive(false);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, ActiveIcons(panel));
        Assert.Equal(0, panel.GroupsInFlight);
        Assert.False(panel.sunFlyEffectTarget!.IsShown);
        // The flight would have ended within these 3 s, so a landing that was not cancelled would
        // show the counter again.
        _bed.F.Host.StepSeconds(3);
        Assert.False(panel.sunFlyEffectTarget.IsShown);
        Assert.Equal(0, panel.totalGroupCount);

        Data.User.Sun = 520;
        Show(Award(true, (MoneyDefine.Sun, 20)));
        // 520 less the 20 just granted is 500: nothing of the 100 from the flight that was cut
        // short is carried over.
        Assert.Equal("500", panel.sunFlyEffectTarget.countText!.Value);
        _bed.F.Host.StepSeconds(3);
        Assert.Equal("520", panel.sunFlyEffectTarget.countText.Value);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, ActiveIcons(panel));
    }

    [Fact]
    public void ASecondShowDuringTheFlightAddsAGroupAndTheFormClosesOnceAfterBoth()
    {
        Data.User.Sun = 100;
        var panel = Show(Award(false, (MoneyDefine.Sun, 20)));
        _bed.F.Host.StepSeconds(0.5f);
        // Opens the form again while the first group is flying; the new awards join as a second
        // group and do not restart the first.
        Show(Award(false, (MoneyDefine.Sun, 30), (120000001, 2)));
        Assert.Equal(2, panel.totalGroupCount);
        Assert.Equal(2, panel.GroupsInFlight);
        Assert.True(panel.orderFlyEffectTarget!.IsShown);
        // 1.4 s in all: the first group's last icon has landed at 1.3 s, but the second group set
        // out at 0.5 s and still has icons in the air, so the form has to stay open.
        _bed.F.Host.StepSeconds(0.9f);
        Assert.True(panel.GameObject.ActiveSelf);
        _bed.F.Host.StepSeconds(3);
        Assert.False(panel.GameObject.ActiveSelf);
        // 100 with both awards, 20 and 30, on top; they were not yet granted, so the counter runs
        // on past the account's own figure.
        Assert.Equal("150", panel.sunFlyEffectTarget!.countText!.Value);
        Assert.Equal(0, ActiveIcons(panel));
    }

    [Fact]
    public void AnAwardWithoutACounterAndAShowWithoutDataCloseAtOnce()
    {
        var panel = Show(null);
        Assert.False(panel.GameObject.ActiveSelf);
        // Gold has no counter to fly to, so no icon starts and the form has nothing to wait for.
        Show(Award(true, (MoneyDefine.Gold, 40)));
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0, ActiveIcons(panel));
        using var log = Log.Capture();
        Show(null);
        Assert.False(panel.GameObject.ActiveSelf);
    }
}
