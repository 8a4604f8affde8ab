/*
 * Opens the guide hand form in a test bed whose tables and seams are planted here, and checks its
 * clear hole, its hand and the steps it reports. The seams read _step and _goal at each call, so a
 * test steers the form by changing a field and stepping the host. StepComplete only records the id
 * in _completed and does not move _step on. Buttons placed behind the guide show whether a click
 * at a screen point got through or was held back.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameModule.UIForm.FunctionUnlock.Data;
using Game.Tests.UI.Feedback;
using GameTable;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// The guide form from its content template over a stand-in world in which cell (x, y) lies at
/// screen pixel (100 x, 50 y): what it clears, where its hand goes, and when it reports a step done.
/// </summary>
public sealed class GuideFormTests : IDisposable
{
    /// <summary>
    /// The second template serves the test that opens the function-unlock panel while the guide is
    /// up.
    /// </summary>
    private readonly FeedbackFormBed _bed = new("UI/Forms/MainWorld_GuideHandForm", "UI/Forms/FunctionUnlockPanel");
    private readonly List<int> _completed = new();
    private int _step = 19;
    private bool _goal;

    public GuideFormTests()
    {
        _bed.F.Tables.Resource("NewbieGuideStep",
            new TableNewbieGuideStep { Id = 19, NextStepId = 2, CompletionCondition = "110000101" },
            new TableNewbieGuideStep { Id = 8, NextStepId = 10, CompletionCondition = "0" },
            new TableNewbieGuideStep { Id = 13, NextStepId = 14, CompletionCondition = "0" });
        var (ui, world) = (_bed.F.Seams.Ui, _bed.F.Seams.WorldView);
        ui.CanShowGuide = s => s == _step;
        ui.CurrentStep = () => _step;
        ui.StepComplete = _completed.Add;
        // Condition "0" passes at once, while the condition of step 19 waits for _goal. Steps 8
        // and 13 therefore always count as met, and the tests on them show that this alone does
        // not report them.
        ui.ConditionPass = (text, _) => text == "0" || _goal;
        world.CellOnScreen = cell => new Vector2(cell.X * 100, cell.Y * 50);
        // Returns the cell it is asked about, so a hint's item lies exactly where the hint expects
        // it.
        world.ItemCell = (_, near, _) => near;
    }

    public void Dispose() => _bed.Dispose();

    private UIGuideHandForm Open() => _bed.Open<UIGuideHandForm>(UIDefine.MainWorld_GuideHandForm);

    // A button on the main screen's canvas, behind the guide.
    private Button ButtonBehind(Vector2 screen, List<string> clicks)
    {
        var canvas = _bed.F.Manager.GetCanvasOf(Define_Layer.UICanvasGroup.UnderBaseGroup)!;
        var go = new GameObject("Behind") { Layer = 5 };
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(canvas.Transform, false);
        rect.SizeDelta = new Vector2(60, 60);
        // The screen point is converted with the canvas's own event camera, so a later click at
        // the same point meets the button.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.GetComponent<RectTransform>()!, screen, canvas.EventCamera, out var local);
        rect.AnchoredPosition = local;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add("clicked"));
        return button;
    }

    [Fact]
    public void A_drag_hint_clears_only_round_its_item_moves_the_hand_along_the_way_and_reports_the_goal_once()
    {
        var form = Open();
        _bed.F.Host.StepFrames(2);
        Assert.Equal(19, form.ShownHint?.StepId);
        Assert.Equal(EGuideHintKind.E_Drag, form.ShownHint!.Kind);
        Assert.Equal(401, form.ShownHint.TextId);
        // The hint of step 19 starts on cell (6, 4) and ends on (4, 6).
        var (from, to) = form.TargetOnScreen;
        // Cell (6, 4) lies at (6 × 100, 4 × 50) = (600, 200), and cell (4, 6) at (400, 300).
        Assert.Equal(new Vector2(600, 200), from, new Vector2Comparer(2));
        Assert.Equal(new Vector2(400, 300), to, new Vector2Comparer(2));
        var hole = form.HoleOnScreen;
        Assert.InRange(from.X, hole.X, hole.X + hole.Width);
        Assert.InRange(from.Y, hole.Y, hole.Y + hole.Height);
        // The hole contains x = 600 and is at most 120 wide, so its left edge is at 480 or more
        // and it cannot reach the drop at 400.
        Assert.InRange(hole.Width, 78, 120);

        var clicks = new List<string>();
        // Both buttons write to one list, so it must still be empty after the click on the drop
        // and hold one entry after the click on the item.
        ButtonBehind(to, clicks);
        ButtonBehind(from, clicks);
        _bed.F.Click(to);
        Assert.Empty(clicks);
        _bed.F.Click(from);
        Assert.Equal(["clicked"], clicks);

        Assert.True(Vector2.Distance(form.HandScreenPoint, to) > 50);
        // Stopping a tenth of a second short of the drag's length reads the hand near the end of
        // its way: over 50 pixels from the drop before, under 20 now.
        _bed.F.Host.StepSeconds(UIGuideHandForm.DragSeconds - 0.1f);
        Assert.True(Vector2.Distance(form.HandScreenPoint, to) < 20, "the hand did not reach the drop at " + form.HandScreenPoint);

        // The click on the item got through, but it does not complete the step; only the goal
        // being met does.
        Assert.Empty(_completed);
        _goal = true;
        _bed.F.Host.Step();
        Assert.Equal([19], _completed);
    }

    [Fact]
    public void A_notice_dims_everything_and_takes_a_tap_only_after_it_has_been_up_a_moment()
    {
        // Set before the form opens, so that the notice is the first thing it shows.
        _step = 8;
        var form = Open();
        _bed.F.Host.Step();
        Assert.Equal(0, form.HoleOnScreen.Width);
        var clicks = new List<string>();
        ButtonBehind(new Vector2(640, 600), clicks);
        // A tap that comes too early is swallowed: it reaches neither the button behind nor the
        // step.
        _bed.F.Click(new Vector2(640, 600));
        Assert.Empty(clicks);
        Assert.Empty(_completed);
        _bed.F.Host.StepSeconds(UIGuideHandForm.NoticeMinSeconds);
        _bed.F.Click(new Vector2(640, 600));
        // The tap that completes the notice is still held back from the button behind it.
        Assert.Empty(clicks);
        Assert.Equal([8], _completed);
    }

    [Fact]
    public void A_popup_the_hint_is_not_about_stays_usable_a_step_without_a_hint_shows_nothing_and_the_guide_over_hides_the_form()
    {
        var form = Open();
        _bed.F.Host.Step();
        Assert.Equal(19, form.ShownHint?.StepId);
        UIManager.ShowUI(UIDefine.StageConditionInfo);
        _bed.F.Host.Step();
        Assert.Null(form.ShownHint);
        Assert.Equal(0, form.HoleOnScreen.Width);
        // Switches the popup's object off directly, without a call to UIManager. The hint is back
        // one frame later, so the form needs no message about the popup closing.
        _bed.Form<RecordingForm>(UIDefine.StageConditionInfo).GameObject.SetActive(false);
        _bed.F.Host.Step();
        Assert.Equal(19, form.ShownHint?.StepId);

        // A step without a hint (a lesson picture's) leaves the form up for the steps after it, showing nothing.
        _step = 13;
        _bed.F.Host.Step();
        Assert.True(form.GameObject.ActiveSelf);
        Assert.Null(form.ShownHint);
        Assert.Equal(0, form.HoleOnScreen.Width);
        // The guide being over hides the whole form, whereas a step without a hint only empties
        // it. Step 13 has its condition met all this time and is still not reported.
        Data.User.isNewbieGuideComplete = true;
        _bed.F.Host.Step();
        Assert.False(form.GameObject.ActiveSelf);
        Assert.Empty(_completed);
    }

    [Fact]
    public void While_new_functions_are_announced_the_hand_shows_their_OK_and_the_hint_comes_back_after_it()
    {
        _bed.F.Tables.Resource("UnlockConditionsConfig", new TableUnlockConditionsConfig { Id = 110000006, UnlockConditionType = 9, UnlockConditionValue = "2" });
        // Condition has to name the Id of the row above, and the panel is opened below with a
        // level change from 1 to 2 to match that row's value.
        _bed.F.Tables.Resource("SystemFunction",
            new TableSystemFunction { Id = 1, ShowType = 1, Condition = "110000006", IsOpen = 1, UnlockIconAtlasName = "0", UnlockIconName = "0" });
        var form = Open();
        _bed.F.Host.Step();
        Assert.Equal(19, form.ShownHint?.StepId);

        var panel = _bed.Open<FunctionUnlockPanel>(UIDefine.FunctionUnlock, new FunctionUnlockPanelData { lastUserLevel = 1, currentUserLevel = 2 });
        // Gives the panel time to bring in its OK button before the button's place on screen is
        // read.
        _bed.F.Host.StepSeconds(1.5f);
        var ok = _bed.F.ScreenOf(panel.flyIconLayer!.okButton!);
        Assert.Null(form.ShownHint);
        Assert.Equal(0, form.HoleOnScreen.Width);
        // The hand is in use here without a hint and without a hole, so a null ShownHint does not
        // mean that the hand is gone.
        Assert.True((form.HandScreenPoint - ok).Length() < 30, $"the hand is at {form.HandScreenPoint}, the OK at {ok}");

        _bed.F.Click(ok);
        _bed.F.Host.StepSeconds(2f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(19, form.ShownHint?.StepId);
        Assert.Empty(_completed);
    }

    [Fact]
    public void A_hint_whose_world_is_not_shown_blocks_nothing_until_it_is()
    {
        // With no screen point for any cell, the form has nowhere to put its target.
        Vector2? Hidden(Vector2 _) => null;
        _bed.F.Seams.WorldView.CellOnScreen = Hidden;
        var form = Open();
        _bed.F.Host.StepFrames(2);
        Assert.Null(form.ShownHint);
        var clicks = new List<string>();
        ButtonBehind(new Vector2(640, 600), clicks);
        _bed.F.Click(new Vector2(640, 600));
        Assert.Equal(["clicked"], clicks);
        // Restores the constructor's mapping; the open form picks it up on the next frame without
        // being opened again.
        _bed.F.Seams.WorldView.CellOnScreen = cell => new Vector2(cell.X * 100, cell.Y * 50);
        _bed.F.Host.Step();
        Assert.Equal(19, form.ShownHint?.StepId);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance is not transitive, so only one constant hash guarantees that
        /// equal points share a hash.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
