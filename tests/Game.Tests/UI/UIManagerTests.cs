/*
 * Covers the life of a form in the UI manager: the canvases built at start, the load by id, the
 * order of the hooks, the stack and the ways a form is closed or fails. The constructor registers
 * a template per path, and a test opens forms by UIDefine id through the UIPath rows of the
 * fixture. Probe forms write each hook to ProbeForm.Journal, which tests clear when only the later
 * calls matter. Loads are answered during a host step, so what is asserted before a step shows the
 * state while the load still waits.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// The numbers are the UIDefine values the tests open, such as 30 for ShopPanel and 32 for
    /// DeviceUpgrade. UI/Missing has a row but no template, so its load is answered with null;
    /// UI/Self gets its template in its own test.
    /// </summary>
    private readonly UiTestFixture _f = new((30, "UI/A"), (22, "UI/B"), (24, "UI/C"), (3, "UI/Main"), (32, "UI/Full"),
        (28, "UI/Auto"), (33, "UI/Broken"), (34, "UI/Missing"), (26, "UI/Self"));

    public UIManagerTests()
    {
        _f.AddProbe("UI/A", Define_Layer.UICanvasGroup.PopGroup);
        _f.AddProbe("UI/B", Define_Layer.UICanvasGroup.OnBaseGroup);
        _f.AddProbe("UI/C", Define_Layer.UICanvasGroup.PopGroup);
        _f.AddProbe("UI/Main", Define_Layer.UICanvasGroup.BaseGroup);
        _f.AddProbe("UI/Full", Define_Layer.UICanvasGroup.BaseFullGroup);
        _f.AddProbe("UI/Auto", Define_Layer.UICanvasGroup.AutoTips);
        _f.AddProbe("UI/Broken", Define_Layer.UICanvasGroup.PopGroup, failInit: true);
    }

    public void Dispose() => _f.Dispose();

    private string[] StackTopDown() => _f.Manager.UIStack.Select(e => e.form!.Name).ToArray();

    /// <summary>
    /// Opens a form and steps one frame, which is what delivers a first load. Tests that look at
    /// the state before delivery call ShowUI themselves.
    /// </summary>
    private void Open(UIDefine id, object? param = null)
    {
        UIManager.ShowUI(id, param);
        _f.Host.Step();
    }

    [Fact]
    public void StartBuildsTheCamerasAndTheNineCanvasesAndOpensTheLoadingFormOffTheStack()
    {
        Assert.Equal(90, UIManager.UICamera!.Depth);
        Assert.Equal(2200, UIManager.UICamera.FarClipPlane);
        Assert.False(UIManager.UICamera_3D!.Enabled);
        // Group, canvas name, plane distance and sorting order. In each row distance and order add
        // up to 2200, the far clip plane of the UI camera: PopGroup has 1650 + 550. A nearer
        // canvas thus has the higher order.
        var expected = new (Define_Layer.UICanvasGroup, string, float, int)[]
        {
            (Define_Layer.UICanvasGroup.LoadingGroup, "Canvas_LoadingGroup", 1150, 1050),
            (Define_Layer.UICanvasGroup.BaseGroup, "Canvas_BaseGroup", 1950, 250),
            (Define_Layer.UICanvasGroup.TipsGroup, "Canvas_TipsGroup", 1050, 1150),
            (Define_Layer.UICanvasGroup.AutoTips, "Canvas_AutoTips", 950, 1250),
            (Define_Layer.UICanvasGroup.TouchEffectGroup, "Canvas_TouchEffectGroup", 50, 2150),
            (Define_Layer.UICanvasGroup.UnderBaseGroup, "Canvas_UnderBaseGroup", 2050, 150),
            (Define_Layer.UICanvasGroup.BaseFullGroup, "Canvas_BaseFullGroup", 1750, 450),
            (Define_Layer.UICanvasGroup.OnBaseGroup, "Canvas_OnBaseGroup", 1850, 350),
            (Define_Layer.UICanvasGroup.PopGroup, "Canvas_PopGroup", 1650, 550),
        };
        Assert.Equal(9, _f.Manager.m_CanvasDic.Count);
        foreach (var (group, name, distance, order) in expected)
        {
            var c = _f.Manager.GetCanvasOf(group)!;
            Assert.Equal(name, c.Name);
            Assert.Equal(distance, c.PlaneDistance);
            Assert.Equal(order, c.SortingOrder);
            Assert.Equal((int)Define_Layer.Layer.UI, c.GameObject.Layer);
            Assert.Equal(1f, c.GameObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        }
        Assert.NotNull(UIManager.LoadingFormLogic);
        Assert.Same(_f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.LoadingGroup)!.Transform, UIManager.LoadingFormObject!.Transform.Parent);
        Assert.Empty(_f.Manager.UIStack);
    }

    [Fact]
    public void OpeningByIdRunsCreationThenParamThenShownAndTheFirstFrameHookLater()
    {
        UIManager.ShowUI(UIDefine.ShopPanel, 7);
        // The load is only queued, so no hook has run yet.
        Assert.Empty(ProbeForm.Journal);
        _f.Host.Step();
        Assert.Equal(new[] { "A:init", "A:register True", "A:param 7", "A:active True" }, ProbeForm.Journal);
        _f.Host.Step();
        Assert.Equal("A:start", ProbeForm.Journal.Last());
        Assert.Equal(new[] { "A" }, StackTopDown());
        Assert.Same(_f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform, _f.Manager.UICache[30].Transform.Parent);

        ProbeForm.Journal.Clear();
        int requests = _f.Assets.Requests;
        // A cached form skips init and register: the new param and the shown hook run within the
        // call, without a step.
        UIManager.ShowUI(UIDefine.ShopPanel, "again");
        Assert.Equal(new[] { "A:param again", "A:active True" }, ProbeForm.Journal);
        Assert.Equal(requests, _f.Assets.Requests);
        // Each opening adds its own stack entry, so one form can be stacked twice.
        Assert.Equal(new[] { "A", "A" }, StackTopDown());
    }

    [Fact]
    public void TwoOpeningsBeforeTheFirstLoadShareOneCopy()
    {
        UIManager.ShowUI(UIDefine.ShopPanel, 1);
        UIManager.ShowUI(UIDefine.ShopPanel, 2);
        _f.Host.Step();
        Assert.Equal(1, ProbeForm.Journal.Count(j => j == "A:init"));
        // Neither opening is lost: both params reach the single copy, in the order of the calls.
        Assert.Equal(new[] { "A:param 1", "A:param 2" }, ProbeForm.Journal.Where(j => j.StartsWith("A:param")));
        Assert.Single(_f.Manager.UICache[30].Transform.Parent!.Cast<Transform>(), t => t.Name == "A");
    }

    [Fact]
    public void AFormOpeningItselfFromItsShownHookIsServedFromTheOneCopy()
    {
        _f.Assets.Add("UI/Self", () =>
        {
            var go = UiForms.FormRoot("Self");
            go.AddComponent<SelfOpeningForm>().m_UILayer = Define_Layer.UICanvasGroup.PopGroup;
            return go;
        });
        int requests = _f.Assets.Requests;

        Open(UIDefine.OnlineAward, "first");
        _f.Host.StepFrames(3);

        // One request for two openings: the form is already found in the cache when its shown hook
        // asks for it again.
        Assert.Equal(requests + 1, _f.Assets.Requests);
        Assert.Equal(new[] { "Self:param first", "Self:active True", "Self:param again", "Self:active True" },
            ProbeForm.Journal.Where(j => j.StartsWith("Self:param") || j.StartsWith("Self:active")));
        var canvas = _f.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.PopGroup)!.Transform;
        Assert.Single(canvas.Cast<Transform>(), t => t.Name == "Self");
        Assert.All(_f.Manager.UIStack, e => Assert.Same(_f.Manager.UICache[26], e.form));
    }

    [Fact]
    public void TheStackIsOrderedByGroupAndCloseUIClosesTheTop()
    {
        Open(UIDefine.ShopPanel);
        Open(UIDefine.TaskForm);
        Open(UIDefine.AchievementForm);
        // The group's sorting order decides first, so B (350) stays under A (550) although it was
        // opened later. Within PopGroup the newer form, C, goes on top.
        Assert.Equal(new[] { "C", "A", "B" }, StackTopDown());
        ProbeForm.Journal.Clear();
        UIManager.CloseUI();
        Assert.Equal(new[] { "C:active False" }, ProbeForm.Journal);
        Assert.Equal(new[] { "A", "B" }, StackTopDown());
    }

    [Fact]
    public void BaseFullGroupClosesTheTopFormAndBaseGroupClosesAllBothSwitchingTheMainCameraOff()
    {
        var main = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        CameraManager.MainCamera = main;
        Open(UIDefine.TaskForm);
        Open(UIDefine.ShopPanel);
        Open(UIDefine.DeviceUpgrade);
        Assert.False(main.Enabled);
        // Opening Full closed the top form, A, and left B. Full lies above B because its group has
        // order 450 against 350.
        Assert.Equal(new[] { "Full", "B" }, StackTopDown());
        // Closing a pop-up form on top leaves the last id alone; only base forms set it.
        Assert.Equal(0, _f.Manager.LastUIID);

        // Switched on again so that the next check shows what opening the main form does, not what
        // Full left behind.
        main.Enabled = true;
        ProbeForm.Journal.Clear();
        Open(UIDefine.MainWorld_MainForm);
        Assert.False(main.Enabled);
        Assert.Equal(new[] { "Main" }, StackTopDown());
        Assert.Contains("Full:active False", ProbeForm.Journal);
        Assert.Contains("B:active False", ProbeForm.Journal);
        // Both Full and B were closed, and the id kept is that of the upper one, Full.
        Assert.Equal(32, _f.Manager.LastUIID);
    }

    [Fact]
    public void CloseAllHidesEveryStackedFormButNeverTheLoadingOrAutoTipsForms()
    {
        Open(UIDefine.ShopPanel);
        Open(UIDefine.AwardEffect);
        // The AutoTips form is open but not on the stack, which is why CloseAllUI passes it by.
        Assert.Equal(new[] { "A" }, StackTopDown());
        UIManager.CloseAllUI();
        Assert.Empty(_f.Manager.UIStack);
        Assert.Empty(_f.Manager.UIStack_Layer);
        Assert.False(_f.Manager.UICache[30].ActiveSelf);
        Assert.True(_f.Manager.UICache[28].ActiveSelf);
        Assert.True(UIManager.LoadingFormObject!.ActiveSelf);
        Assert.Equal(30, _f.Manager.LastUIID);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void IdsOfZeroAndBelowDoNothing(int id)
    {
        // The empty log is part of the rule: a positive id without a row is logged as an error,
        // these are not.
        using var log = Log.Capture();
        UIManager.ShowUI((UIDefine)id);
        _f.Host.Step();
        Assert.Empty(log.Errors);
        Assert.Empty(_f.Manager.UIStack);
    }

    [Fact]
    public void AnIdWithoutAPathRowLogsAndAFailedLoadTriesAgainLater()
    {
        using var log = Log.Capture();
        UIManager.ShowUI(UIDefine.HeroForm);
        Assert.True(log.Contains("ShowUI TableUIPath is null : 10005"));
        UIManager.ShowUI(UIDefine.ShopDetailsPanel);
        _f.Host.Step();
        Assert.False(_f.Manager.UICache.ContainsKey(34));
        int before = _f.Assets.Requests;
        // The null answer left nothing in the cache, so this opening sends a new request instead
        // of waiting on the failed one.
        UIManager.ShowUI(UIDefine.ShopDetailsPanel);
        Assert.Equal(before + 1, _f.Assets.Requests);
    }

    [Fact]
    public void AFormWhoseInitFailsIsLoggedAndNeverRegisters()
    {
        using var log = Log.Capture();
        Open(UIDefine.UnlockDevice);
        Assert.Contains("Broken:init", ProbeForm.Journal);
        // The probe notes init before it throws, so init is in the journal while the register hook
        // is never reached.
        Assert.DoesNotContain(ProbeForm.Journal, j => j.StartsWith("Broken:register"));
        Assert.True(log.Contains("broken form"));
    }

    [Fact]
    public void DestroyingAFormUnregistersThroughTheSameHook()
    {
        Open(UIDefine.ShopPanel);
        // The destruction is immediate, so the hook has run with False by the next line and no
        // step is needed.
        EngineObject.DestroyImmediate(_f.Manager.UICache[30]);
        Assert.Equal("A:register False", ProbeForm.Journal.Last());
    }
}

/// <summary>A form that opens itself once more from its first shown hook.</summary>
public sealed class SelfOpeningForm : ProbeForm
{
    /// <summary>
    /// Lets the form reopen itself just once.
    /// </summary>
    private bool _reopened;

    public override void OnLogicActive(bool isActive)
    {
        base.OnLogicActive(isActive);
        if (!isActive || _reopened) return;
        // Set before ShowUI, because the cached form is shown within that call and enters this
        // hook again. With the flag still false it would reopen itself without end.
        _reopened = true;
        UIManager.ShowUI(UIDefine.OnlineAward, "again");
    }
}
