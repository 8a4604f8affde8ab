/*
 * Checks the forms shown around launch: the loading screen with its plain bar and its cloud
 * animation, the login form, the version tips and the blocking of clicks behind a popup. The
 * fixture owns a headless host, and tests show forms through UIManager, step frames and then click
 * at screen positions. Tests that start a scene load first put a ScenesManager into GameManager,
 * and they recognise that the load was reached by the log line about the missing scene class row.
 */
using Engine;
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.UI;

public sealed class LaunchFormTests : IDisposable
{
    /// <summary>
    /// Form id 22 is mapped to the probe path here; the popup test adds the probe's content and
    /// later finds the form in UICache under that number.
    /// </summary>
    private readonly UiTestFixture _f = new((22, "UI/Under"));

    public void Dispose() => _f.Dispose();

    private LoadingForm Loading => UIManager.LoadingFormLogic!;
    private string Percent => Loading.m_ProgressNum!.Value;
    private float Fill => Loading.m_loadingScrollbarHandler!.FillAmount;

    [Fact]
    public void TheLoadingTemplateStartsHiddenAndOriginalFillsInStepsToItsTarget()
    {
        Assert.False(Loading.m_ObjLoadingRoot!.ActiveSelf);
        Assert.False(Loading.m_loadingScrollbar!.GameObject.ActiveSelf);
        UIManager.ShowLoadingForm(LoadShowType.Original);
        Assert.True(Loading.m_ObjLoadingRoot.ActiveSelf);
        var texts = new List<string>();
        // The limit of 200 steps keeps the loop from hanging if the timer never stops. A text is
        // stored only when it differs from the last one, so the count of 35 says that each writing
        // step produced a new percentage.
        for (int i = 0; i < 200 && Loading.IsStartTimer; i++)
        {
            _f.Host.Step(0.02f);
            if (texts.Count == 0 || texts[^1] != Percent) texts.Add(Percent);
        }
        // 32-bit sums of 0.02: the 35th step writes 69%, the 36th reaches 0.7 and writes nothing.
        Assert.Equal("69%", texts[^1]);
        Assert.Equal(35, texts.Count);
        Assert.Equal(0.7f, Fill);
        Assert.Equal(0.7f, UIManager.LoadingFormProgressValue());

        // A value above 1 is held at a full bar. The next value shows two more rules: the bar may
        // go backwards, and the percentage is cut, not rounded, so 0.456 reads 45% and not 46%.
        UIManager.LoadingFormValue(1.2f);
        Assert.Equal("100%", Percent);
        Assert.Equal(1f, Fill);
        UIManager.LoadingFormValue(0.456f);
        Assert.Equal("45%", Percent);
        UIManager.CloseLoadingForm(LoadShowType.Original);
        Assert.False(Loading.m_ObjLoadingRoot.ActiveSelf);
    }

    // The bar is all that moves on the plain loading screen: the window may draw it a few times a
    // second. The cloud is an animation, drawn on every frame; nothing slow outlives the bar.
    [Fact]
    public void OnlyThePlainLoadingBarLetsTheWindowDrawSlowlyAndOnlyWhileItShows()
    {
        Assert.Equal(0f, Application.RedrawInterval);
        UIManager.ShowLoadingForm(LoadShowType.Original);
        Assert.Equal(LoadingForm.ProgressRedrawSeconds, Application.RedrawInterval);
        UIManager.CloseLoadingForm(LoadShowType.Original);
        Assert.Equal(0f, Application.RedrawInterval);

        UIManager.ShowLoadingForm(LoadShowType.Animation);
        Assert.Equal(0f, Application.RedrawInterval);
        UIManager.CloseLoadingForm(LoadShowType.CloudOnly);

        UIManager.ShowLoadingForm(LoadShowType.Original);
        // Here the form is destroyed without being closed, so the interval has to be put back on
        // that path too; otherwise the window would go on drawing slowly with no bar to show. The
        // step gives the destruction a frame before the value is read.
        GameObject.Destroy(UIManager.LoadingFormObject!);
        _f.Host.Step();
        Assert.Equal(0f, Application.RedrawInterval);
    }

    [Fact]
    public void WithoutTheTransitionEffectTheCloudStillEndsOnItsTimings()
    {
        var scenes = new GameObject("ScenesManager").AddComponent<ScenesManager>();
        GameManager.SceneModule = scenes;
        using var log = Log.Capture();
        UIManager.ShowLoadingForm(LoadShowType.Animation);
        Assert.True(Loading.m_Bg!.ActiveSelf);
        // The two checks bracket the start of the load: nothing has been logged after 0.55
        // seconds, and the load has run by 0.65.
        _f.Host.StepSeconds(0.55f);
        Assert.False(log.Contains("no scene class row"));
        _f.Host.StepSeconds(0.1f);
        // The load routine ran on the loading form and found no scene class row for the (unset) scene.
        Assert.True(log.Contains("no scene class row"));

        UIManager.CloseLoadingForm(LoadShowType.CloudOnly);
        Assert.Equal(LoadShowType.CloudOnly, Loading.m_CurShowType);
        Assert.False(Loading.m_Bg.ActiveSelf);
    }

    [Fact]
    public void LoginClosesTheLoadingScreenAndItsButtonLaunchesTheWorld()
    {
        var scenes = new GameObject("ScenesManager").AddComponent<ScenesManager>();
        GameManager.SceneModule = scenes;
        // The online gift's clock starts with the launch: it runs on the time and event managers.
        GameManager.timeModule = new GameObject("TimeManager").AddComponent<TimeManager>();
        GameManager.eventModule = new GameObject("EventManager").AddComponent<EventManager>();
        using var analytics = new AnalyticsSent();
        UIManager.ShowLoadingForm(LoadShowType.Original);
        UIManager.ShowUI(UIDefine.LoginForm);
        // Opening the login form is what takes the loading screen down, as no close call is made
        // here; two frames are allowed for it.
        _f.Host.Step();
        _f.Host.Step();
        Assert.False(Loading.m_ObjLoadingRoot!.ActiveSelf);
        var login = _f.Manager.UICache[1].GetComponent<LoginForm>()!;
        var at = _f.ScreenOf(login.m_LoginBtn!);
        // The button sits below the middle of a 1280×720 window.
        Assert.Equal(640, at.X, 1);
        Assert.Equal(526.7f, at.Y, 1);

        // Logging is captured from just before the click, so the message found below comes from
        // the launch that the click starts and not from the earlier set-up.
        using var log = Log.Capture();
        _f.Click(at);
        Assert.Equal(["登入按钮:登入按钮点击=1:0"], analytics.Events);
        Assert.True(GameServer.ServerOnlineAward.Instance.IsStarted);
        Assert.Equal(1, scenes.NeedLoadSceneId);
        Assert.Equal(LoadShowType.Original, scenes.LoadShowType);
        // Without the world's scene class row the scene flow gives up and closes the loading screen again.
        Assert.True(log.Contains("no scene class row for scene id 1"));
    }

    [Fact]
    public void AnOpenPopUpBackgroundStopsClicksOnFormsBehindIt()
    {
        _f.AddProbe("UI/Under", Define_Layer.UICanvasGroup.UnderBaseGroup);
        var scenes = new GameObject("ScenesManager").AddComponent<ScenesManager>();
        GameManager.SceneModule = scenes;
        UIManager.ShowUI(UIDefine.TaskForm);
        // The login form opens over form 22, and its background covers the button that is added to
        // that form below.
        UIManager.ShowUI(UIDefine.LoginForm);
        _f.Host.Step();
        var under = _f.Manager.UICache[22];
        var behind = UiTestHelpers.Button(under.Transform, new System.Numerics.Vector2(-600, 0));
        int clicks = 0;
        behind.OnClick.AddListener(() => clicks++);
        _f.Host.Step();
        _f.Click(_f.ScreenOf(behind));
        Assert.Equal(0, clicks);
        Assert.True(EventSystem.IsPointerOverUI());
        UIManager.CloseUI();
        _f.Host.Step();
        // The same point is clicked as before. Going from 0 to 1 once the upper form is closed
        // shows that the button was reachable all along and that the form above it had stopped the
        // first click.
        _f.Click(_f.ScreenOf(behind));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void VersionTipsQuitsTheApplication()
    {
        UIManager.ShowUI(UIDefine.VersionTips);
        _f.Host.Step();
        var tips = _f.Manager.UICache[31].GetComponent<MainWorld_VersionTips>()!;
        Assert.Same(_f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.TipsGroup)!.Transform, tips.Transform.Parent);
        _f.Click(_f.ScreenOf(tips.quitGame!));
        Assert.True(Application.IsQuitting);
    }
}

internal static class UiTestHelpers
{
    /// <summary>
    /// Builds a 200×100 button on the UI layer. It is parented before its position is set, and
    /// without keeping its world placement, so the position is an offset within the parent.
    /// </summary>
    public static Button Button(Transform parent, System.Numerics.Vector2 position)
    {
        var go = new GameObject("button") { Layer = 5 };
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new System.Numerics.Vector2(200, 100);
        rt.AnchoredPosition = position;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
