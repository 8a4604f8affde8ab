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
            $"step {step}: the guide form shows no hint for it (current step {Step}, hint {GuideForm?.ShownHint?.StepId}, form {GuideForm != null}, goal {UIServices.IsConditionPass(GameTable.TableManager.GetNewbieGuideStepByID(Step)?.CompletionCondition ?? "", "#")}, held {ServerStatistical.Instance.GetBeforeHoldMapItemCount(10002)}); errors: {Errors}");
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
        var input = Game.Host.Input;
        input.MousePosition = at;
        input.Press();
        Game.Host.StepFrames(2);
        input.Release();
        Game.Host.Step();
        Game.Host.StepSeconds(1.5f);
    }

    /// <summary>The cells of the shown items of an id.</summary>
    public static List<(int X, int Y)> CellsOf(int id)
        => (GameManager.mainWorldMapItemManager!.GetCurrentShowMapItemDicValue(id) ?? []).Select(i => (i.BaseData!.CellPosition.X, i.BaseData.CellPosition.Y)).Order().ToList();

    public static Vector2 ScreenOfCell(int x, int y) => UIServices.GuideCellOnScreen(new Vector2(x, y))!.Value;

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

    /// <summary>The function-unlock announcements of the way sit in front of the guide; the player closes them.</summary>
    public void CloseAnnouncements()
    {
        for (var i = 0; i < 5 && Form<FunctionUnlockPanel>(UIDefine.FunctionUnlock) is { } panel; i++)
        {
            panel.GameObject.SetActive(false);
            Game.Host.StepSeconds(0.5f);
        }
    }
}
