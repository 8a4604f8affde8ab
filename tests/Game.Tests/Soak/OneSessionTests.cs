using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Guide;
using GameModule.UIForm.DeviceUpgrade;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>
/// A newcomer's first stages in one sitting, with no restart between them and every form used by a
/// tap, as in the window: the forms are kept after their first opening and shown again, so whatever
/// a tap on them turns off must be on again at the next opening.
/// </summary>
[Collection("Global")]
public sealed class OneSessionTests(ITestOutputHelper output) : IDisposable
{
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    private GuidePlayer P => _road.Player;

    [Fact]
    public void Stage_one_lost_then_won_and_stage_two_lost_then_won_in_one_session_each_started_by_a_tap()
    {
        // the tutorial stage left alone until it is lost; the guide points at the restaurant again
        _road.FollowTheGuideIntoTheCanteen();
        Assert.Equal(StageOutcome.Lost, _road.PlayStageToTheEnd("stage 1 left alone", StagePlay.Idle, null));
        var step = GuidePlayer.Step;
        Assert.True(step is 14 or 15, "after the lost tutorial stage the guide is at step " + step);
        P.FollowHand(step);
        P.StartFromPopup("stage 1 again");
        Assert.True(P.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900), "stage 1 did not load again; errors: " + P.Errors);
        Assert.Equal(StageOutcome.Won, _road.PlayStageToTheEnd("stage 1 again", StagePlay.Well, null));
        P.FollowHand(16);
        P.FollowHand(17);
        P.Game.Host.StepFrames(3);
        Assert.True(Data.User.isNewbieGuideComplete, "the guide is not complete at step " + GuidePlayer.Step);

        // the second stage lost and played again, both started from the popup and the start button
        Assert.True(_road.TopUpPower(20000002), "no power for stage 2");
        Assert.Equal(StageOutcome.Lost, _road.PlayOfferedStage("stage 2 left alone", StagePlay.Idle));
        Assert.True(_road.TopUpPower(20000002), "no power for stage 2 again");
        Assert.Equal(StageOutcome.Won, _road.PlayOfferedStage("stage 2 again", StagePlay.Well));
        Assert.Empty(P.Logs.Errors);
    }

    /// <summary>A world form opened by a main-screen button and closed by a button of its own.</summary>
    public sealed record WorldForm(UIDefine Id, Func<MainWorld_MainUI, Button?> Opener, Func<GameObject, Button?> Closer);

    private static readonly WorldForm[] WorldForms =
    [
        new(UIDefine.TaskForm, m => m.m_TaskButton, f => f.GetComponent<MainWorld_TaskControl>()?.TaskCloseBut),
        new(UIDefine.AchievementForm, m => m.m_AchievementButton, f => f.GetComponent<MainWorld_AchievementForm>()?.AchievementCloseBut),
        new(UIDefine.ShopPanel, m => m.shopButton, f => f.GetComponent<ShopPanel>()?._closeButton),
        new(UIDefine.OnlineAward, m => m.onlineAwardButton, f => f.GetComponent<OnlineAwardPanel>()?.closeButton),
        new(UIDefine.UserLevelAward, m => m.levelAwardButton, f => f.GetComponent<UserLevelAwardPanel>()?.closeButton),
        new(UIDefine.DeviceUpgrade, m => m.m_UpgradeButton, f => f.GetComponent<DeviceUpgradePanel>()?.closeButton),
    ];

    private static string HitAt(Vector2 at)
    {
        var results = new List<RaycastResult>();
        EventSystem.RaycastAll(new PointerEventData { Position = at }, results);
        return string.Join(" > ", results.Select(r => r.GameObject?.Name));
    }

    [Fact]
    public void Every_form_kept_after_its_first_opening_answers_taps_at_its_second_opening()
    {
        _road.FollowTheGuide();
        Assert.True(_road.TopUpPower(20000002), "no power for stage 2");
        Assert.Equal(StageOutcome.Lost, _road.PlayOfferedStage("stage 2 left alone", StagePlay.Idle));
        Assert.True(_road.TopUpPower(20000002), "no power for stage 2 again");
        Assert.Equal(StageOutcome.Won, _road.PlayOfferedStage("stage 2 again", StagePlay.Well));
        P.CloseAnnouncements();

        var main = GuidePlayer.Form<MainWorld_MainUI>(UIDefine.MainWorld_MainForm)!;
        var checkedForms = new List<string>();
        foreach (var form in WorldForms)
        {
            // A button whose function is not open yet is not on the screen; its form is opened as the button would.
            var opener = form.Opener(main);
            var tapped = opener is { GameObject.ActiveInHierarchy: true, Interactable: true };
            for (var opening = 1; opening <= 2; opening++)
            {
                if (tapped) P.TapButton(opener!);
                else
                {
                    UIManager.ShowUI(form.Id);
                    P.Game.Host.StepSeconds(1.5f);
                }
                Assert.True(UIManager.IsShow(form.Id), $"{form.Id}: opening {opening} by its button showed nothing; the tap hits {(tapped ? HitAt(GuidePlayer.ScreenMiddleOf(opener!)) : "")}; errors: {P.Errors}");
                var close = form.Closer(UIManager.Instance!.UICache[(int)form.Id]);
                Assert.NotNull(close);
                P.TapButton(close!);
                Assert.False(UIManager.IsShow(form.Id), $"{form.Id}: at opening {opening} a tap on its close button left it open");
            }
            checkedForms.Add(form.Id + (tapped ? "" : " (opened without its button, which is not shown yet)"));
        }
        output.WriteLine("cached forms: " + string.Join(", ", UIManager.Instance!.UICache.Keys.Order().Select(k => (UIDefine)k)));
        output.WriteLine("checked by two openings and taps here: " + string.Join(", ", checkedForms));
        Assert.Empty(P.Logs.Errors);
    }
}
