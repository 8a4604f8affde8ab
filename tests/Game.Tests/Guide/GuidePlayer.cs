using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// The whole game headless over a save of its own, played like a new player who only follows the
/// guide's hand: it reads where the hand points on the guide form and touches there.
/// </summary>
internal sealed class GuidePlayer : IDisposable
{
    public readonly GameFixture Game;
    public readonly LogCapture Logs;

    public GuidePlayer(string prefsFile, Soak.GameClock? clock = null, int? seed = null)
    {
        Game = GameFixture.Create(true, seed);
        // Other tests plant their own rows; the player plays the shipped tables (a table the content
        // does not ship stays empty, as in the game).
        GameTable.TableManager.InitTable();
        clock?.Attach();
        PlayerPrefs.Open(prefsFile);
        Logs = Log.Capture();
        LoginForm? login = null;
        Assert.True(Game.Host.StepUntil(() => (login = Form<LoginForm>(UIDefine.LoginForm)) != null, 600), "step: the login form never showed");
        login!.OnClickLaunch();
        Assert.True(Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_MainWorld { IsStarted: true }, 600), "step: the world never started");
        Game.Host.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        Logs.Dispose();
        Game.Dispose();
    }

    public static T? Form<T>(UIDefine id) where T : class
        => UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)id, out var f) && f && f.ActiveInHierarchy ? f.GetComponent<T>() : null;

    public static UIGuideHandForm? GuideForm => Form<UIGuideHandForm>(UIDefine.MainWorld_GuideHandForm);

    public static int Step => NewbieGuideManager.Instance.currentStepId;

    public static UIGuidForm? LessonForm => Form<UIGuidForm>(UIDefine.MainWorld_GuidForm);

    /// <summary>Waits for the lesson picture of a step and its close button, and presses it.</summary>
    public void CloseLesson(int step)
    {
        GameObject? Picture() => step switch { 1 => LessonForm?.newbieStep_1, 5 => LessonForm?.newbieStep_5, 6 => LessonForm?.newbieStep_6, _ => null };
        Assert.True(Game.Host.StepUntil(() => Picture() is { ActiveSelf: true } && LessonForm!.closeButton is { Interactable: true }, 300),
            $"step {step}: no lesson picture with its close button (current step {Step}, form {LessonForm != null}); errors: {Errors}");
        Tap(UIManager.ScreenPointOf(LessonForm!.closeButton!.Transform));
        Assert.NotEqual(step, Step);
        Assert.False(LessonForm?.GameObject.ActiveSelf ?? false, $"step {step}: the lesson picture stays after its close");
    }

    public string Errors => string.Join(" | ", Logs.Errors);

    /// <summary>The hint the form shows now for the current step, after a few frames to settle.</summary>
    public GuideHint ShownHint(int step)
    {
        Assert.True(Game.Host.StepUntil(() => GuideForm?.ShownHint?.StepId == step, 300),
            $"step {step}: the guide form shows no hint for it (current step {Step}, hint {GuideForm?.ShownHint?.StepId}, form {GuideForm != null}, goal {UIServices.Progression.IsConditionPass(GameTable.TableManager.GetNewbieGuideStepByID(Step)?.CompletionCondition ?? "", "#")}, held {ServerStatistical.Instance.GetBeforeHoldMapItemCount(10002)}); errors: {Errors}");
        return GuideForm!.ShownHint!;
    }

    /// <summary>Does what the hand shows: a drag along its way, or a tap where it points.</summary>
    public void FollowHand(int step)
    {
        var hint = ShownHint(step);
        var (from, to) = GuideForm!.TargetOnScreen;
        Assert.True(GuideForm.HoleOnScreen.Width > 0, $"step {step}: nothing is left clear for the target");
        if (hint.Kind == EGuideHintKind.E_Drag) Drag(from, to);
        else Tap(from);
    }

    public void Drag(Vector2 from, Vector2 to) => Finger.Drag(Game.Host, from, to);

    public void Tap(Vector2 at)
    {
        TapNow(at);
        Game.Host.StepSeconds(1.5f);
    }

    /// <summary>A tap that lets no time pass after it, for where the clock matters.</summary>
    public void TapNow(Vector2 at)
    {
        var input = Game.Host.Input;
        input.MousePosition = at;
        input.Press();
        Game.Host.StepFrames(2);
        input.Release();
        Game.Host.Step();
    }

    /// <summary>The middle of a form object on the screen, whatever its pivot.</summary>
    public static Vector2 ScreenMiddleOf(Engine.Component ui)
    {
        var rect = ui.GameObject.GetComponent<Engine.UI.RectTransform>();
        var canvas = ui.GameObject.GetComponentInParent<Engine.UI.Canvas>();
        if (rect == null) return UIManager.ScreenPointOf(ui.Transform);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) / 2;
        // An overlay canvas lies in screen pixels counted up from the bottom; screen points count rows from the top.
        if (canvas is { RenderMode: Engine.UI.RenderMode.ScreenSpaceOverlay }) return new Vector2(mid.X, Engine.Screen.Height - mid.Y);
        if (UIManager.UICamera == null) return UIManager.ScreenPointOf(ui.Transform);
        var s = UIManager.UICamera.WorldToScreenPoint(mid);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Taps a button where a finger would, in its middle.</summary>
    public void TapButton(Engine.UI.Button button) => Tap(ScreenMiddleOf(button));

    /// <summary>The cells of the shown items of an id.</summary>
    public static List<(int X, int Y)> CellsOf(int id)
        => (GameManager.mainWorldMapItemManager!.GetCurrentShowMapItemDicValue(id) ?? []).Select(i => (i.BaseData!.CellPosition.X, i.BaseData.CellPosition.Y)).Order().ToList();

    public static Vector2 ScreenOfCell(int x, int y) => UIServices.World.GuideCellOnScreen(new Vector2(x, y))!.Value;

    /// <summary>Waits for the stage popup and taps its start button.</summary>
    public void StartFromPopup(string step)
    {
        MainWord_PopupUI? popup = null;
        Assert.True(Game.Host.StepUntil(() => (popup = Form<MainWord_PopupUI>(UIDefine.StageInfo)) != null, 300),
            $"step {step}: the stage popup never showed; errors: " + Errors);
        Game.Host.StepSeconds(0.5f);
        Tap(UIManager.ScreenPointOf(popup!.m_StartButton!.Transform));
    }

    public void LeaveStage()
    {
        GameManager.SceneModule.CloseCurScene();
        WaitForWorld("the stage was left");
    }

    public void WaitForWorld(string step)
        => Assert.True(Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_MainWorld { CurentMainWorldState: EMainWorldState.E_Tourist }, 900),
            $"step {step}: the world did not come back from the stage; errors: " + Errors);

    /// <summary>
    /// The function-unlock announcements of the way sit in front of the guide; the player closes
    /// them by their buttons (OK, close), as in the window, once the buttons have popped in.
    /// </summary>
    public void CloseAnnouncements()
    {
        for (var i = 0; i < 8 && Form<FunctionUnlockPanel>(UIDefine.FunctionUnlock) is { } panel; i++)
        {
            Game.Host.StepSeconds(1.5f);
            var button = panel.GetComponentsInChildren<Engine.UI.Button>().FirstOrDefault(b => b.GameObject.ActiveInHierarchy && b.Interactable);
            if (button != null) TapButton(button);
        }
        Assert.True(Form<FunctionUnlockPanel>(UIDefine.FunctionUnlock) == null, "the function-unlock announcement does not close by its buttons; errors: " + Errors);
    }
}
