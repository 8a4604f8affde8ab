using Engine;
using GameData.Data;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// A new player led by the shipped guide: from the first merge over the harvest, the free field,
/// the restaurant and the stage tutorial to the first task claimed, touching only where the hand
/// points; touches elsewhere are kept from the world; a restart resumes the saved step.
/// </summary>
public sealed class GuideRoadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-guide-" + Guid.NewGuid().ToString("N"));
    private string Prefs => Path.Combine(_dir, "prefs.db");

    public GuideRoadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_new_player_follows_the_hand_from_the_first_merge_to_the_claimed_task()
    {
        using var player = new GuidePlayer(Prefs);
        Assert.Equal(1, GuidePlayer.Step);

        // step 1: the lesson picture of a three-to-one merge, then step 19: the third tomato onto the pair makes a soup where the pair lay
        player.CloseLesson(1);
        player.FollowHand(19);
        Assert.Contains((4, 6), GuidePlayer.CellsOf(10002));
        // step 2: the bricks
        player.FollowHand(2);
        Assert.Equal([(6, 8)], GuidePlayer.CellsOf(10304).Where(c => c.Y == 8).ToList());
        // step 3: the hammers into tools
        player.FollowHand(3);
        Assert.Equal([(9, 4)], GuidePlayer.CellsOf(10305));
        // step 4: the tools onto the site: the restaurant stands and waits for its chef
        player.FollowHand(4);
        Assert.Equal([(12, 4)], GuidePlayer.CellsOf(10802));
        // step 5: the lesson picture of a harvest, then step 20: the harvest, which opens the free field
        player.CloseLesson(5);
        player.FollowHand(20);
        player.Game.Host.StepSeconds(2f);
        Assert.Equal(GameServer.EMapAreaStateType.E_Opend, GameManager.mainWorldMapItemManager!.MapAreaDic[1].CurrentState);
        // step 6: the lesson picture of the new field
        player.CloseLesson(6);
        // step 7: the burgers into the chef
        player.FollowHand(7);
        Assert.Contains(10000002, Data.User.RoleIdList);
        // step 8: the notice of the open restaurant
        player.ShownHint(8);
        player.Game.Host.StepSeconds(1f);
        player.Tap(new System.Numerics.Vector2(640, 360));
        player.CloseAnnouncements();

        // step 10: a tap on the restaurant opens the stage popup
        player.FollowHand(10);
        // step 11: the hand moves onto the popup's start, in front of the popup
        Assert.Equal(EGuideHintKind.E_Button, player.ShownHint(11).Kind);
        player.FollowHand(11);
        Assert.True(player.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            "step 10: the canteen never started; errors: " + player.Errors);
        Assert.Equal(14, GuidePlayer.Step);
        Assert.Equal(14, Data.User.newbieGuideStepId);
        Assert.Null(GuidePlayer.GuideForm?.ShownHint);

        // step 14 again: a stage left before its tutorial ended points at the restaurant once the world is back
        player.LeaveStage();
        Assert.Equal(EGuideHintKind.E_Tap, player.ShownHint(14).Kind);
        player.FollowHand(14);
        player.StartFromPopup("14");
        Assert.True(player.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            "step 14: the canteen did not start again; errors: " + player.Errors);
        Assert.Equal(14, GuidePlayer.Step);

        // steps 14 and 15: what the stage tutorial reports once the first guest is served
        NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
        NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_15);
        Assert.Equal(16, GuidePlayer.Step);
        player.Game.Host.StepSeconds(0.5f);
        Assert.Null(GuidePlayer.GuideForm?.ShownHint);
        player.LeaveStage();

        // step 16: the task button, back in the world
        Assert.Equal(EGuideHintKind.E_Button, player.ShownHint(16).Kind);
        player.FollowHand(16);
        // step 17: the hand on the task form's claim button; the claim of the first task ends the guide
        Assert.Equal(EGuideHintKind.E_Button, player.ShownHint(17).Kind);
        player.FollowHand(17);
        Assert.True(GameManager.TaskManager!.IsTaskComplete(60000001), "step 17: the first task was not claimed; errors: " + player.Errors);
        player.Game.Host.StepFrames(3);
        Assert.True(Data.User.isNewbieGuideComplete, "the guide is not complete at step " + GuidePlayer.Step);
        Assert.Equal(18, Data.User.newbieGuideStepId);
        Assert.False(GuidePlayer.GuideForm?.GameObject.ActiveSelf ?? false);
    }

    [Fact]
    public void Touches_away_from_the_target_reach_nothing_and_the_target_still_answers()
    {
        using var player = new GuidePlayer(Prefs);
        player.CloseLesson(1);
        player.ShownHint(19);
        var before = string.Join(";", GameManager.mainWorldMapItemManager!.TotalMapItem.Select(i => i.BaseData!.DataId + "@" + i.BaseData.CellPosition));
        // the bricks would merge, the field would harvest, the ground would pan the camera
        player.Drag(GuidePlayer.ScreenOfCell(8, 8), GuidePlayer.ScreenOfCell(6, 8));
        player.Tap(GuidePlayer.ScreenOfCell(6, 7));
        var camera = Camera.Main!.Transform.Position;
        player.Drag(GuidePlayer.ScreenOfCell(2, 4), GuidePlayer.ScreenOfCell(8, 4));
        var after = string.Join(";", GameManager.mainWorldMapItemManager.TotalMapItem.Select(i => i.BaseData!.DataId + "@" + i.BaseData.CellPosition));
        Assert.Equal(before, after);
        Assert.Equal(camera, Camera.Main.Transform.Position);
        Assert.Equal(19, GuidePlayer.Step);
        // the tomato moved aside is still pointed at, and the drag from where it lies now merges
        player.Drag(GuidePlayer.ScreenOfCell(6, 4), GuidePlayer.ScreenOfCell(7, 5));
        Assert.Equal(19, GuidePlayer.Step);
        Assert.Contains((7, 5), GuidePlayer.CellsOf(10001));
        player.FollowHand(19);
        Assert.Equal(2, GuidePlayer.Step);
    }

    [Fact]
    public void A_restart_resumes_the_saved_step_and_a_restart_before_the_stage_goes_back_to_the_restaurant()
    {
        using (var player = new GuidePlayer(Prefs))
        {
            player.CloseLesson(1);
            player.FollowHand(19);
            player.FollowHand(2);
            Assert.Equal(3, GuidePlayer.Step);
        }
        using (var player = new GuidePlayer(Prefs))
        {
            Assert.Equal(3, GuidePlayer.Step);
            player.FollowHand(3);
            Assert.Equal(4, Data.User.newbieGuideStepId);
            // a save at the hand-over to the stage comes back at the tap on the restaurant
            GameServer.User.ServerUser.Instance.UpdateNewbieGuideStep(11);
        }
        using (var player = new GuidePlayer(Prefs))
        {
            Assert.Equal(10, GuidePlayer.Step);
        }
    }

    [Fact]
    public void A_goal_reached_before_its_step_is_skipped_and_a_claimed_task_ends_the_guide_by_its_closing_notice()
    {
        using (var player = new GuidePlayer(Prefs))
        {
            player.CloseLesson(1);
            player.FollowHand(19);
            // a save of a player who is back from the stage tutorial, the stage won
            GameServer.ServerMission.Instance.MissionComplete(20000001);
            GameServer.User.ServerUser.Instance.UpdateNewbieGuideStep(16);
        }
        using (var player = new GuidePlayer(Prefs))
        {
            // the load goes back to the restaurant, which passes on to the tasks since the stage is won
            Assert.Equal(EGuideHintKind.E_Button, player.ShownHint(16).Kind);
            Assert.Equal(16, Data.User.newbieGuideStepId);
            // the first task is claimed before the step that asks for it
            Assert.True(GameManager.TaskManager!.GetTaskReward(TaskType.MainTask, 60000001), "the first task could not be claimed");
            player.FollowHand(16);
            // the claim step is done already: the closing notice stands in for it once the task form
            // is closed, and its tap ends the guide
            Assert.Equal(21, GuidePlayer.Step);
            UIManager.Instance!.UICache[(int)UIDefine.TaskForm].SetActive(false);
            Assert.Equal(EGuideHintKind.E_Notice, player.ShownHint(21).Kind);
            Assert.False(Data.User.isNewbieGuideComplete);
        }
        using (var player = new GuidePlayer(Prefs))
        {
            // The completing call saved the step it entered over the one the skip reached: a restart
            // at the closing notice goes back to the task button, whose tap leads to the notice again.
            Assert.Equal(16, GuidePlayer.Step);
            player.FollowHand(16);
            UIManager.Instance!.UICache[(int)UIDefine.TaskForm].SetActive(false);
            Assert.Equal(EGuideHintKind.E_Notice, player.ShownHint(21).Kind);
            player.Game.Host.StepSeconds(1f);
            player.Tap(new System.Numerics.Vector2(640, 360));
            Assert.True(Data.User.isNewbieGuideComplete, "the guide did not end at step " + GuidePlayer.Step);
            Assert.Equal(18, Data.User.newbieGuideStepId);
            player.Game.Host.StepFrames(2);
            Assert.False(GuidePlayer.GuideForm?.GameObject.ActiveSelf ?? false);
        }
        using (var player = new GuidePlayer(Prefs))
        {
            // a finished guide stays finished: nothing blocks the bricks any more
            player.Game.Host.StepFrames(5);
            Assert.Null(GuidePlayer.GuideForm?.ShownHint);
            player.Drag(GuidePlayer.ScreenOfCell(8, 8), GuidePlayer.ScreenOfCell(6, 8));
            Assert.Contains((6, 8), GuidePlayer.CellsOf(10304));
        }
    }

    // The game stops (no quit) at every step of the road, also inside the stage, and starts again
    // over its save: the guide must show a hint the player can follow from there, and following the
    // hands from each restart still reaches the end.
    [Fact]
    public void A_restart_at_every_step_resumes_where_the_player_can_go_on()
    {
        var player = new GuidePlayer(Prefs);
        try
        {
            void RestartAt(int step, int resumesAt, bool lesson = false)
            {
                Assert.Equal(step, GuidePlayer.Step);
                player.Dispose();
                player = new GuidePlayer(Prefs);
                Assert.True(GuidePlayer.Step == resumesAt, $"a restart at step {step} resumed at {GuidePlayer.Step}, not {resumesAt}");
                if (!lesson) player.ShownHint(resumesAt);
            }
            void Notice(int step)
            {
                player.ShownHint(step);
                player.Game.Host.StepSeconds(1f);
                player.Tap(new System.Numerics.Vector2(640, 360));
            }
            void IntoStage(string step)
            {
                player.FollowHand(10);
                player.FollowHand(11);
                Assert.True(player.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
                    $"{step}: the canteen never started; errors: " + player.Errors);
                Assert.Equal(14, GuidePlayer.Step);
            }

            RestartAt(1, 1, lesson: true);
            player.CloseLesson(1);
            foreach (var step in new[] { 19, 2, 3, 4 })
            {
                RestartAt(step, step);
                player.FollowHand(step);
            }
            RestartAt(5, 5, lesson: true);
            player.CloseLesson(5);
            RestartAt(20, 20);
            player.FollowHand(20);
            player.Game.Host.StepSeconds(2f);
            RestartAt(6, 6, lesson: true);
            player.CloseLesson(6);
            RestartAt(7, 7);
            player.FollowHand(7);
            RestartAt(8, 8);
            Notice(8);
            player.CloseAnnouncements();

            RestartAt(10, 10);
            player.FollowHand(10);
            // the popup is open: after a restart it is closed, and the hand is on the restaurant again
            RestartAt(11, 10);
            IntoStage("a restart at step 11");
            // inside the stage, before and after the first guest sits, and once it is served
            RestartAt(14, 10);
            IntoStage("a restart at step 14");
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
            RestartAt(15, 10);
            IntoStage("a restart at step 15");
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_15);
            Assert.Equal(16, Data.User.newbieGuideStepId);
            // the stage was never won: the restaurant again, not the tasks
            RestartAt(16, 10);
            IntoStage("a restart at step 16 in the stage");
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_15);
            player.LeaveStage();
            player.FollowHand(16);
            // the task form is open: after a restart it is closed, and the hand is on the task button again
            RestartAt(17, 16);
            player.FollowHand(16);
            player.FollowHand(17);
            player.Game.Host.StepFrames(3);
            Assert.True(Data.User.isNewbieGuideComplete, "the guide is not complete at step " + GuidePlayer.Step);
        }
        finally
        {
            player.Dispose();
        }
    }
}
