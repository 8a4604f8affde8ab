/*
 * Tests the main screen's form as the account and its buttons change it. The constructor builds
 * the form from its JSON template, shows it and steps two frames, so each test body starts from a
 * form that has already run. Tests then change the account through ServerUser or Data.User, or
 * invoke a button's OnClick, and read back texts, active flags and positions. Slides and per-frame
 * texts need the fixture's host to be stepped before they are read. The account, the event module
 * and the shovel flag are reached through static members, which is why Dispose puts the flag back
 * before it disposes the world.
 */
using Engine;
using Engine.UI;
using GameData;
using GameServer.User;
using Xunit;

namespace Game.Tests.World;

/// <summary>The main screen's numbers, its sound switch and its shovel mode, on the form built from its document.</summary>
public sealed class MainScreenTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the world exists by the time the
    /// template is loaded.
    /// </summary>
    private readonly WorldFixture _w = new();
    private readonly MainWorld_MainUI _form;

    public MainScreenTests()
    {
        var template = MainWorldContent.LoadTemplate("templates/UI/Forms/MainWorld_MainForm.json")!;
        var go = EngineObject.Instantiate(template);
        go.SetActive(true);
        _form = go.GetComponent<MainWorld_MainUI>()!;
        _w.Host.StepFrames(2);
    }

    public void Dispose()
    {
        // The flag is static: a shovel test that failed between its two clicks would otherwise
        // leave it true for the next test.
        GameGlobalData.isBrokenState = false;
        _w.Dispose();
    }

    [Fact]
    public void TheNumbersFollowTheAccountsChangeEvents()
    {
        var user = ServerUser.Instance;
        // step: each currency change shows at once
        user.AddOrReduceSun(120);
        user.AddOrReduceGold(35);
        user.AddOrReduceDiamond(7);
        // No frame is stepped since the changes, so the texts must have been written by the change
        // events themselves.
        Assert.Equal(("120", "35", "7"), (_form.sunText!.Value, _form.goldText!.Value, _form.diamondText!.Value));
        // The argument is a change and not a new total: 120 - 20 = 100.
        user.AddOrReduceSun(-20);
        Assert.Equal("100", _form.sunText.Value);

        // step: power below its maximum shows the time to the next point, at its maximum "MAX"
        Data.User.MaxPower = 30;
        Data.User.Power = 10;
        // Seconds shown as minutes and seconds: 65 is 1 × 60 + 5, so "01:05".
        Data.User.PowerRecoverResidueTime = 65;
        _w.Host.Step();
        Assert.Equal(("10", "01:05"), (_form.powerText!.Value, _form.powerTimeText!.Value));
        // The 65 seconds are still set, so "MAX" shows that a full power wins over a remaining
        // time.
        Data.User.Power = 30;
        _w.Host.Step();
        Assert.Equal("MAX", _form.powerTimeText.Value);

        // step: the level shows with its number
        Data.User.Level = 3;
        // Level is written straight to the data, so the test raises the change event itself; no
        // frame is stepped.
        GameManager.eventModule.Dispatch(GameEvent.DataEvent.UserDateEvent.LEVEL_CHANGE);
        Assert.Equal("3", _form.levelText!.Value);
    }

    [Fact]
    public void HidingAllItemsLeavesTheStageButtonAmongTheGiftsAndFunctionButtons()
    {
        var gone = new[] { _form.m_LevelButton, _form.m_EnergyButton, _form.m_PhysicalPowerPanel, _form.m_SetupBtn!.GameObject, _form.m_ShovelBtn!.GameObject, _form.m_DiamondPanel };
        Assert.All(gone, g => Assert.NotNull(g));
        // Both buttons are first put in the opposite state, so that the checks prove HideAllItem
        // hid the shovel and showed the mission button.
        _form.m_ShovelBtn.GameObject.SetActive(true);
        _form.m_MissionButton!.GameObject.SetActive(false);
        _form.HideAllItem();
        Assert.All(gone, g => Assert.False(g!.ActiveSelf, g.Name + " is still shown"));
        Assert.True(_form.m_MissionButton.GameObject.ActiveSelf);
        Assert.True(_form.m_SunPanel!.ActiveSelf, "the sun stays");
    }

    [Fact]
    public void TheShovelSlidesTheCornersOutAndTwiceBringsThemBack()
    {
        _form.m_ShovelBtn!.OnClick.Invoke();
        // Half a second lets the slide finish; an earlier reading would catch the corners on their
        // way.
        _w.Host.StepSeconds(0.5f);
        Assert.True(GameGlobalData.isBrokenState);
        Assert.Equal(-700, _form.topLeftAniContainer!.LocalPosition.X, 1);
        Assert.Equal(MainWorld_MainUI.ShovelOnX, _form.m_ShovelBtn.Transform.LocalPosition.X, 1);

        // The same click handler switches the mode off again, so position, flag and tint must all
        // return.
        _form.m_ShovelBtn.OnClick.Invoke();
        _w.Host.StepSeconds(0.5f);
        Assert.False(GameGlobalData.isBrokenState);
        Assert.Equal(0, _form.topLeftAniContainer.LocalPosition.X, 1);
        Assert.Equal(0, _form.bottomRightAniContainer!.LocalPosition.Y, 1);
        Assert.Equal(MainWorld_MainUI.ShovelOffX, _form.m_ShovelBtn.Transform.LocalPosition.X, 1);
        Assert.Equal(Color.White, _form.m_ShovelBtn.GetComponent<Image>()!.Color);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite ones, lower left and upper right, which is enough for a
    /// rectangle that is not rotated.
    /// </summary>
    private static (float XMin, float YMin, float XMax, float YMax) Bounds(GameObject go)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    [Fact]
    public void TheShovelAndItsLabelStandClearOfTheGiftButtonsAndTheirGlow()
    {
        var shovel = _form.m_ShovelBtn!.GameObject;
        var label = shovel.Transform.Find("Label")!.GameObject;
        var (sx0, sy0, sx1, sy1) = Bounds(shovel);
        var (lx0, ly0, lx1, ly1) = Bounds(label);
        // One rectangle round both shovel and label, so the gap between them counts as covered
        // too.
        var shovelArea = (Math.Min(sx0, lx0), Math.Min(sy0, ly0), Math.Max(sx1, lx1), Math.Max(sy1, ly1));
        foreach (var other in new[] { _form.onlineAwardEffect!, _form.onlineAwardContainer!, _form.levelAwardEffect!, _form.levelAwardContainer! })
        {
            var o = Bounds(other);
            // The comparisons are strict, so touching edges pass: with spans 0 to 10 and 10 to 20,
            // 10 < 10 is false.
            var overlaps = shovelArea.Item1 < o.XMax && o.XMin < shovelArea.Item3 && shovelArea.Item2 < o.YMax && o.YMin < shovelArea.Item4;
            Assert.False(overlaps, "the shovel overlaps " + other.Name);
        }
    }

    [Fact]
    public void OnlyTheButtonsOfOpenFunctionsShow()
    {
        // A new account has only the main-line tasks open.
        Assert.False(_form.m_MissionButton!.GameObject.ActiveSelf);
        Assert.False(_form.m_OrderButton!.GameObject.ActiveSelf);
        Assert.False(_form.m_AchievementButton!.GameObject.ActiveSelf);
    }
    [Fact]
    public void ADestroyedMainScreenNoLongerListens()
    {
        var diamonds = _form.diamondText!.Value;
        EngineObject.Destroy(_form.GameObject);
        // The destruction gets a frame to take effect before the account changes.
        _w.Host.Step();

        ServerUser.Instance.AddOrReduceDiamond(7);

        Assert.Equal(diamonds, _form.diamondText.Value);
        // Null means no handler is left for the event, which also catches one that stayed but did
        // not touch the text.
        Assert.Null(GameManager.eventModule.GetEvent(GameEvent.DataEvent.UserDateEvent.DIAMOND_COUNT_CHANGE));
    }
}
