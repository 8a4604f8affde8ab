/*
 * Opens the guide's lesson form in a test bed and steps the host to moments just before and just
 * after each change in its timeline. The seams report _step as the current step and collect
 * completed steps in _completed. One test follows a whole opening and closing for several steps,
 * one opens the next lesson from inside the press that completes the last, and one covers the ways
 * the form leaves without completing anything.
 */
using Engine;
using Engine.UI;
using Game.Tests.UI.Feedback;
using Xunit;
using Game.Tests.Support;

namespace Game.Tests.Guide;

/// <summary>
/// The guide's lesson picture from its content template: the screen darkens a second after it opens,
/// the current step's picture comes in and then the close button, which completes the step and
/// takes the form away half a second later.
/// </summary>
[Collection("Global")]
public sealed class GuidePictureFormTests : IDisposable
{
    private readonly FeedbackFormBed _bed = new("UI/Forms/MainWorld_GuidForm");
    private readonly List<int> _completed = new();
    private readonly AnalyticsSent _analytics = new();
    private int _step = 1;

    public GuidePictureFormTests()
    {
        var ui = _bed.F.Seams.Ui;
        ui.CanShowGuide = s => s == _step;
        ui.CurrentStep = () => _step;
        ui.StepComplete = _completed.Add;
    }

    public void Dispose()
    {
        _bed.Dispose();
        _analytics.Dispose();
    }

    private UIGuidForm Open() => _bed.Open<UIGuidForm>(UIDefine.MainWorld_GuidForm);

    /// <summary>
    /// The order matters: the theory's picture argument is an index into this array, so 0, 1 and 2
    /// stand for steps 1, 5 and 6.
    /// </summary>
    private static GameObject?[] Pictures(UIGuidForm form) => [form.newbieStep_1, form.newbieStep_5, form.newbieStep_6];

    /// <summary>
    /// Step 13 has no picture. Its index of -1 matches no entry, so all three must stay hidden, and
    /// the animator check is skipped; the button still comes in and completes the step.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "merge02")]
    [InlineData(5, 1, "Tutorial02")]
    [InlineData(6, 2, "Tutorial02")]
    [InlineData(13, -1, "")]
    public void The_screen_darkens_after_a_second_the_steps_picture_and_then_the_button_come_in_and_a_press_completes_the_step(int step, int picture, string outState)
    {
        _step = step;
        var form = Open();
        var button = form.closeButton!;
        Assert.Equal(UIGuidForm.Transparent, form.m_BackGoundImage!.Color);
        Assert.All(Pictures(form), p => Assert.False(p!.ActiveSelf));
        Assert.Equal((0f, false), (button.Transform.LocalScale.X, button.Interactable));
        // The three-to-one lesson is reported when it pops up, and only that one.
        Assert.Equal(step == 1 ? ["新手引导:弹出3合1引导图=1:0"] : [], _analytics.Events);

        // 0.9 s and then 1.05 s lie on either side of the one-second mark. The alpha of 162 / 255
        // is about 0.635.
        _bed.F.Host.StepSeconds(0.9f);
        Assert.Equal(UIGuidForm.Transparent, form.m_BackGoundImage.Color);
        _bed.F.Host.StepSeconds(0.15f);
        Assert.Equal(162 / 255f, form.m_BackGoundImage.Color.A, 0.001f);
        Assert.Equal(new[] { 0, 1, 2 }.Select(i => i == picture), Pictures(form).Select(p => p!.ActiveSelf));
        _bed.F.Host.StepSeconds(1f);
        // About 2.05 s after opening the button is at full size and can be pressed. Scale and
        // Interactable are compared as a pair, since both must change.
        Assert.Equal((1f, true), (button.Transform.LocalScale.X, button.Interactable));
        Assert.Empty(_completed);

        _bed.F.Click(_bed.F.ScreenOf(button));
        Assert.Equal([step], _completed);
        if (picture >= 0)
        {
            var animator = Pictures(form)[picture]!.GetComponent<Engine.Animation.Animator>()!;
            Assert.Equal(outState, animator.CurrentStateName);
        }
        Assert.Equal((0f, false), (button.Transform.LocalScale.X, button.Interactable));
        // 0.4 s and then 0.55 s after the press lie on either side of the half second the form
        // stays for its picture to play out.
        _bed.F.Host.StepSeconds(0.4f);
        Assert.True(form.GameObject.ActiveSelf, "the form stays while its picture plays out");
        _bed.F.Host.StepSeconds(0.15f);
        Assert.False(form.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_press_that_brings_on_the_next_lesson_keeps_the_form_for_it_and_every_opening_starts_dark_again()
    {
        _step = 5;
        // Replaces the recording stub with one that also moves to step 6 and shows the form again
        // while the press is still being handled. _step has to change before ShowUI, because
        // CanShowGuide compares against it.
        _bed.F.Seams.Ui.StepComplete = s =>
        {
            _completed.Add(s);
            _step = 6;
            UIManager.ShowUI(UIDefine.MainWorld_GuidForm);
        };
        var form = Open();
        // Past the 2.05 s at which the other test finds the button ready.
        _bed.F.Host.StepSeconds(2.2f);
        _bed.F.Click(_bed.F.ScreenOf(form.closeButton!));
        _bed.F.Host.Step();
        Assert.Equal(UIGuidForm.Transparent, form.m_BackGoundImage!.Color);
        Assert.All(Pictures(form), p => Assert.False(p!.ActiveSelf));
        // Past the half second after which lesson 5 would have closed the form, but still short of
        // the second at which lesson 6 shows its picture.
        _bed.F.Host.StepSeconds(0.6f);
        Assert.True(form.GameObject.ActiveSelf, "the close of the lesson before must not take the next one away");
        // Brings the time since the press to about 1.1 s, so the picture of step 6 must now be in,
        // and that of step 5 gone.
        _bed.F.Host.StepSeconds(0.5f);
        Assert.True(form.newbieStep_6!.ActiveSelf);
        Assert.False(form.newbieStep_5!.ActiveSelf);
        Assert.Equal([5], _completed);
    }

    [Fact]
    public void A_lesson_opened_in_a_canteen_or_still_up_when_the_guide_is_over_goes_without_completing_anything()
    {
        // With the world view not shown, the form goes away on its first frame; it is opened again
        // once the view is back.
        _bed.F.Seams.WorldView.Shown = () => false;
        var form = Open();
        _bed.F.Host.Step();
        Assert.False(form.GameObject.ActiveSelf);
        _bed.F.Seams.WorldView.Shown = () => true;
        form = Open();
        _bed.F.Host.StepSeconds(2f);
        Assert.True(form.GameObject.ActiveSelf);
        // The form is fully up with its button ready, yet the flag takes it away on the next frame
        // without a completion, as nothing was pressed.
        Data.User.isNewbieGuideComplete = true;
        _bed.F.Host.Step();
        Assert.False(form.GameObject.ActiveSelf);
        Assert.Empty(_completed);
    }
}
