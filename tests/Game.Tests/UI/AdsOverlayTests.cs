/*
 * Drives the ad overlay as a player would, by clicking screen positions in a stepped UI host, and
 * checks which completion state reaches the callback. Show presents the overlay and steps the host
 * until the form is up; the tests then watch, skip, destroy or fail to load it. The answers
 * collect in a list so that a second answer to the same showing would be noticed. The last test
 * covers whether the service is given an overlay at all.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class AdsOverlayTests : IDisposable
{
    /// <summary>
    /// 22 is the key under which the skip test finds the UI/Under form in the manager's cache.
    /// </summary>
    private readonly UiTestFixture _f = new((22, "UI/Under"));
    private readonly AdOverlay _overlay = new();
    private readonly List<AdCompletionState> _answers = new();

    /// <summary>
    /// The asset has to be known before Present is called, or the overlay could not load.
    /// </summary>
    public AdsOverlayTests() => _f.Assets.AddContent(AdOverlay.AssetPath);

    public void Dispose() => _f.Dispose();

    private AdOverlayForm Show()
    {
        _overlay.Present(AdsManager.RewardVideoAdID, _answers.Add);
        // The form is looked for only after two steps of the host; a null at that point means the
        // overlay did not load.
        _f.Host.Step();
        _f.Host.Step();
        return _overlay.Form ?? throw new InvalidOperationException("no overlay on screen");
    }

    [Fact]
    public void WatchEndsAsCompletedOnlyOnceTheCountdownHasRunOnRealTime()
    {
        var form = Show();
        Assert.Same(_f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.AutoTips)!.Transform, form.Transform.Parent);
        Assert.Equal("5", form.m_CountdownText!.Value);
        // The position is taken while the button exists, since the test clicks the same spot again
        // after the overlay is gone.
        var watch = _f.ScreenOf(form.m_WatchBtn!);
        // The countdown still stands at 5, so this click must give no answer.
        _f.Click(watch);
        Assert.Empty(_answers);

        // A paused game does not hold the video up.
        Time.TimeScale = 0;
        // Half of the five seconds pass with game time stopped. The 2.5 left is shown as 3, so the
        // display rounds up.
        _f.Host.StepSeconds(2.5f);
        Assert.Equal("3", form.m_CountdownText.Value);
        _f.Host.StepSeconds(2.5f);
        Assert.True(form.CountdownDone);
        _f.Click(watch);
        Assert.Equal([AdCompletionState.Completed], _answers);
        // The variable was never reassigned, so this holds because the engine's own == treats a
        // destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(form == null);
        Assert.False(_overlay.IsShowing);

        // A late click on the empty spot must not answer a second time.
        _f.Click(watch);
        Assert.Single(_answers);
    }

    [Fact]
    public void SkipEndsAsSkippedAtOnceAndTheOverlayBlocksClicksBeneathIt()
    {
        _f.AddProbe("UI/Under", Define_Layer.UICanvasGroup.PopGroup);
        UIManager.ShowUI(UIDefine.TaskForm);
        _f.Host.Step();
        var behind = UiTestHelpers.Button(_f.Manager.UICache[22].Transform, new System.Numerics.Vector2(-600, 0));
        int clicks = 0;
        behind.OnClick.AddListener(() => clicks++);

        var form = Show();
        // The form below has a live button here, so a count of 0 shows that the overlay took the
        // click.
        _f.Click(_f.ScreenOf(behind));
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.IsPointerOverUI());

        var skip = _f.ScreenOf(form.m_SkipBtn!);
        _f.Click(skip);
        Assert.Equal([AdCompletionState.Skipped], _answers);
        // Skip has already closed the overlay, so this click adds no answer, and the next one gets
        // through to the button behind.
        _f.Click(skip);
        _f.Click(_f.ScreenOf(behind));
        Assert.Equal(1, clicks);
        Assert.Single(_answers);
    }

    [Fact]
    public void OnlyOneOverlayShowsAndAnOverlayTornDownUnansweredEndsAsUnknown()
    {
        var form = Show();
        // The refused caller has its own list, which shows that it is told Unknown at once while
        // the first showing stays open and unanswered.
        var second = new List<AdCompletionState>();
        using (var log = Log.Capture())
        {
            _overlay.Present(AdsManager.InterstitialAdID, second.Add);
            Assert.True(log.Contains("already on screen"));
        }
        Assert.Equal([AdCompletionState.Unknown], second);
        Assert.Same(form, _overlay.Form);

        // The form is destroyed from outside without a click; the waiting callback must still get
        // an answer, checked after one step.
        EngineObject.Destroy(form.GameObject);
        _f.Host.Step();
        Assert.Equal([AdCompletionState.Unknown], _answers);
        Assert.False(_overlay.IsShowing);
    }

    [Fact]
    public void TheOverlaysLabelsComeFromTheDictionaryInTheConfiguredLanguage()
    {
        // Value 0 picks the first entry of each Language list, the Chinese one, so any English
        // label would give away text that skips the dictionary.
        _f.Tables.Resource("GameConfig", new GameTable.TableGameConfig { Id = 7, Value = "0" });
        _f.Tables.Resource("StrDictionary",
            new GameTable.TableStrDictionary { Id = 87, Language = { "奖励视频", "Rewarded video" } },
            new GameTable.TableStrDictionary { Id = 88, Language = { "观看", "Watch" } },
            new GameTable.TableStrDictionary { Id = 89, Language = { "跳过", "Skip" } });
        // Loads the rows just written; it has to come before Show, which creates the labels.
        GameTable.TableManager.InitTable();
        var form = Show();
        var labels = form.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("奖励视频", labels);
        Assert.Equal("观看", form.m_WatchBtn!.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("跳过", form.m_SkipBtn!.GameObject.GetComponentInChildren<Text>()!.Value);
        Assert.DoesNotContain(labels, l => l.Contains("Watch") || l.Contains("Skip") || l.Contains("video"));
    }

    [Fact]
    public void AnOverlayThatCannotLoadEndsAsUnknown()
    {
        // Registers a plain form root under the overlay's path, so the asset loads but cannot
        // serve as the overlay.
        _f.Assets.Add(AdOverlay.AssetPath, () => UiForms.FormRoot("NotAnOverlay"));
        using var log = Log.Capture();
        _overlay.Present(AdsManager.RewardVideoAdID, _answers.Add);
        _f.Host.Step();
        _f.Host.Step();
        Assert.Equal([AdCompletionState.Unknown], _answers);
        Assert.True(log.Contains("could not be shown"));
        Assert.False(_overlay.IsShowing);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheServiceGetsAnOverlayUnlessItsVideosCompleteAtOnce(bool completeAtOnce, bool installed)
    {
        // A service that completes its videos at once has nothing to show, so Install leaves it
        // without an AdOverlay.
        var service = new LocalAdService { CompleteAtOnce = completeAtOnce };
        AdOverlay.Install(service);
        Assert.Equal(installed, service.Overlay is AdOverlay);
    }
}
