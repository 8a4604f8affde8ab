using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Tests.Tables;
using GameTable;

using Game.Tests.Support;

namespace Game.Tests.UI;

/// <summary>
/// The shipped cloud effect on the loading form: it closes over the whole screen before the scene
/// changes and is gone from the screen once the opening ends.
/// </summary>
public sealed class TransitionEffectTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);
    private readonly TableFiles _tables = new();
    private readonly CodeAssets _assets = new();
    private readonly LogCapture _log;

    public TransitionEffectTests()
    {
        SeamStandIns.Wire();
        // The fixture's folder of built-in resources is a fresh one: give it the built effect and its art.
        foreach (var file in new[] { "Eff_Transition.json", "Atlas/common.qoi", "Atlas/common.sprites.json" })
        {
            var target = Path.Combine(AppPaths.ResourcesPath, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", file), target);
        }
        _tables.Resource("UIPath", new TableUIPath { Id = 2, AssetPath = "UI/LoadingForm" });
        UIAssets.Loader = _assets;
        new GameObject("pump").AddComponent<CodeAssets.Pump>().Assets = _assets;
        _assets.AddContent("UI/LoadingForm");
        _log = Log.Capture();
        var root = new GameObject("UIManager");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<UIManager>().StartLogic();
        _host.Step();
        _host.Step();
        // The scene change's clean-up asks every manager of the game: a game with only the scene flow.
        var game = new GameObject("GameManager");
        EngineObject.DontDestroyOnLoad(game);
        GameManager.mInstance = game.AddComponent<GameManager>();
        GameManager.mInstance.Enabled = false;
        GameManager.SceneModule = GameManager.mInstance.CreateManager<ScenesManager>(true);
    }

    public void Dispose()
    {
        _log.Dispose();
        GameManager.mInstance = null;
        GameManager.SceneModule = null!;
        _tables.Dispose();
        _host.Dispose();
    }

    private static LoadingForm Loading => UIManager.LoadingFormLogic!;

    private Rect ScreenRect(GameObject go)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        go.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        var canvas = go.GetComponentInParent<Canvas>()!;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = canvas.WorldToScreen(c);
            x0 = Math.Min(x0, s.X); y0 = Math.Min(y0, s.Y); x1 = Math.Max(x1, s.X); y1 = Math.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    private Rect Panel(string name) => ScreenRect(Loading.m_SplashEffect!.Transform.Find(name)!.GameObject);

    // The two solid halves meet or overlap, and together reach every edge of the window.
    private bool CloudCoversTheScreen()
    {
        Rect left = Panel("Left"), right = Panel("Right");
        return left.X <= 0 && right.XMax >= Screen.Width && left.XMax >= right.X
            && left.Y <= 0 && right.Y <= 0 && left.YMax >= Screen.Height && right.YMax >= Screen.Height;
    }

    private bool AnyCloudOnScreen()
        => Loading.m_SplashEffect!.GetComponentsInChildren<Image>(true)
            .Select(i => ScreenRect(i.GameObject))
            .Any(r => r.XMax > 0 && r.X < Screen.Width && r.YMax > 0 && r.Y < Screen.Height);

    // The form's own timing tween on the effect, which ends the transition.
    private bool TransitionRunning => Engine.Tweens.Tweening.IsTweening(Loading.m_SplashEffect!.Transform);

    [Fact]
    public void AStageEntryClosesTheCloudOverTheScreenBeforeLoadingAndOpensItAfter()
    {
        Assert.NotNull(Loading.m_SplashEffect);
        _host.Step();
        Assert.False(AnyCloudOnScreen());

        UIManager.ShowLoadingForm(LoadShowType.Animation);
        Assert.True(Loading.m_SplashEffect!.ActiveSelf);
        _host.StepSeconds(0.3f);
        Assert.True(AnyCloudOnScreen());
        Assert.False(CloudCoversTheScreen());
        _host.StepSeconds(0.25f);
        Assert.False(_log.Contains("no scene class row"));
        _host.StepSeconds(0.06f);
        // Closed: the load routine started on the form, with the whole screen under the cloud.
        Assert.True(_log.Contains("no scene class row"));
        Assert.True(CloudCoversTheScreen());

        UIManager.CloseLoadingForm(LoadShowType.Animation);
        _host.StepSeconds(0.15f);
        Assert.True(CloudCoversTheScreen());
        _host.StepSeconds(0.95f);
        Assert.True(TransitionRunning);
        _host.StepSeconds(0.12f);
        Assert.False(TransitionRunning);
        Assert.False(AnyCloudOnScreen());
        Assert.DoesNotContain(_log.Warnings, w => w.Contains(LoadingForm.TransitionResource));
    }

    [Fact]
    public void LeavingAStageUnloadsItUnderTheCloudAndTheCloudOpensAgainTwice()
    {
        for (int round = 0; round < 2; round++)
        {
            var stage = SceneRegistry.CreateScene("Stage" + round);
            SceneRegistry.SetActiveScene(stage);
            UIManager.ShowLoadingForm(LoadShowType.CloudOnly);
            _host.StepSeconds(0.3f);
            Assert.False(CloudCoversTheScreen());
            _host.StepSeconds(0.25f);
            Assert.True(stage.IsLoaded);
            _host.StepSeconds(0.06f);
            Assert.True(CloudCoversTheScreen());
            // Once the unload is done it closes the form in the same show type: the cloud opens over 1.2 s.
            Assert.True(_host.StepUntil(() => !Loading.m_Bg!.ActiveSelf, 10));
            Assert.False(stage.IsLoaded);
            Assert.Equal(LoadShowType.CloudOnly, Loading.m_CurShowType);
            Assert.True(CloudCoversTheScreen());
            _host.StepSeconds(1.1f);
            Assert.True(TransitionRunning);
            _host.StepSeconds(0.12f);
            Assert.False(TransitionRunning);
            Assert.False(AnyCloudOnScreen());
        }
        Assert.Empty(_log.Errors);
    }
}
