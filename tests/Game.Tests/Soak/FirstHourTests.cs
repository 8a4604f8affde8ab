using System.Numerics;
using Engine;
using Engine.UI;
using GameModule.UIForm.UnlockDevice;
using GameData.Data;
using GameDefine;
using Game.Tests.Guide;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// A new player's first hour headless over a data folder of its own: the guide followed by its
/// hand, the first three stages won from the restaurant's popup, tasks and achievements claimed,
/// orders filled, the shop used, and level 5 reached; at every milestone the game is closed and
/// started again from the folder and must bring back the same world.
/// </summary>
[Collection("Global")]
public sealed class FirstHourTests : IDisposable
{
    private const int Restaurant = 10802;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-hour-" + Guid.NewGuid().ToString("N"));
    private readonly GameClock _clock = new();
    private GuidePlayer _player;

    public FirstHourTests()
    {
        Directory.CreateDirectory(_dir);
        _player = new GuidePlayer(Prefs, _clock);
    }

    private string Prefs => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        _player.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_new_player_goes_from_the_guide_over_three_stages_to_level_five_and_every_milestone_is_saved()
    {
        FollowTheGuide();
        Restart("the guide is done");

        for (var stage = 1; stage <= 3; stage++)
        {
            WinStage(stage);
            Restart($"stage {stage} is won");
        }
        ClaimWhatIsDone("after the stages");
        Restart("tasks and achievements are claimed");

        BuyInTheShop();
        Restart("the shop sold");

        FillOrdersUntilLevel(5);
        Restart("level 5");
        Assert.True(_clock.Seconds < 3600, $"the road took {_clock.Seconds:F0} s of game time");
        Assert.Empty(_player.Logs.Errors);
    }

    private void FollowTheGuide()
    {
        var p = _player;
        foreach (var step in new[] { 1, 2, 3, 4, 5 }) p.FollowHand(step);
        p.Game.Host.StepSeconds(2f);
        p.ShownHint(6);
        p.Game.Host.StepSeconds(1f);
        p.Tap(new Vector2(640, 360));
        p.FollowHand(7);
        p.ShownHint(8);
        p.Game.Host.StepSeconds(1f);
        p.Tap(new Vector2(640, 360));
        p.CloseAnnouncements();
        p.FollowHand(10);
        p.FollowHand(11);
        Assert.True(p.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            "step guide: the tutorial canteen never started; errors: " + p.Errors);
        PlayStageToTheEnd(1);
        p.FollowHand(16);
        p.FollowHand(17);
        p.Game.Host.StepFrames(3);
        Assert.True(Data.User.isNewbieGuideComplete, "step guide: not complete at step " + GuidePlayer.Step + "; errors: " + p.Errors);
    }

    private void WinStage(int stage)
    {
        if (Data.Mission.IsMissionComplete(20000000 + stage)) return;
        var p = _player;
        TopUpPower(stage);
        p.CloseAnnouncements();
        var cell = GuidePlayer.CellsOf(Restaurant).Single();
        p.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
        p.StartFromPopup($"stage {stage}");
        Assert.True(p.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            $"step stage {stage}: the canteen never started; power {Data.User.Power}; errors: " + p.Errors);
        PlayStageToTheEnd(stage);
    }

    // The guests of a stage are served by the stage's own scoring; then the victory screen's continue goes back.
    private void PlayStageToTheEnd(int stage)
    {
        var p = _player;
        StartAndServe(stage);
        // The stage tutorial completes its two steps when its guest is seated and served; with no guest to seat, the test reports them.
        if (!Data.User.isNewbieGuideComplete && GuidePlayer.Step < 16)
        {
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_15);
        }
        MainWord_MissionVictoryUI? win = null;
        Assert.True(p.Game.Host.StepUntil(() => (win = GuidePlayer.Form<MainWord_MissionVictoryUI>(UIDefine.StageWinForm)) != null, 300),
            $"step stage {stage}: no victory screen; errors: " + p.Errors);
        p.Game.Host.StepSeconds(2f);
        p.Tap(UIManager.ScreenPointOf(win!.m_ContinueBtn!.Transform));
        p.WaitForWorld($"stage {stage}");
        Assert.True(Data.Mission.IsMissionComplete(20000000 + stage), $"step stage {stage}: not recorded as won");
        p.Game.Host.StepSeconds(1f);
    }

    // The stage tutorial's pictures and a device's unlock stand before the stage's conditions, each
    // closed by its button. The canteen has no guests of its own yet, and a stage without guests ends
    // in its first tick, so the start and the guests the stage asks for are one frame: each guest is
    // served a hamburger and leaves with five hearts, through the stage's own scoring.
    private void StartAndServe(int stage)
    {
        var p = _player;
        var manager = GameManager.StageManager;
        UIConditionForm? conditions = null;
        for (var i = 0; i < 4 && conditions == null; i++)
        {
            Button? button = null;
            Assert.True(p.Game.Host.StepUntil(() => (conditions = GuidePlayer.Form<UIConditionForm>(UIDefine.StageConditionInfo)) != null
                || (button = GuidePlayer.Form<StageMainNewbieGuide>(UIDefine.StageMainNewbieGuide)?.nextButton
                    ?? GuidePlayer.Form<UnlockDevicePanel>(UIDefine.UnlockDevice)?.okButton) != null, 300),
                $"step stage {stage}: nothing leads on to the stage's conditions; errors: " + p.Errors);
            if (conditions != null) break;
            p.Game.Host.StepSeconds(1.5f);
            p.Tap(UIManager.ScreenPointOf(button!.Transform));
        }
        Assert.NotNull(conditions);
        p.Game.Host.StepSeconds(1f);
        conditions!.OnStartClick();
        Assert.False(manager.IsStageEnd, $"step stage {stage}: the stage did not start");
        for (var guest = 0; guest < 10 && !Data.CurStageData.IsAllTargetConditionArchieved; guest++)
        {
            manager.OnConditionCodeAchieved(30001001, 0);
            manager.OnGuestServed(Vector3.Zero, EGuestPersonalityType.E_Non, 5);
        }
        Assert.True(Data.CurStageData.IsAllTargetConditionArchieved, $"step stage {stage}: ten guests did not meet the stage's targets");
    }

    private void TopUpPower(int stage)
    {
        var cost = GameTable.TableManager.GetStageMainByID(20000000 + stage)!.PhysicalPower;
        if (Data.User.Power >= cost) return;
        Assert.True(GameServer.ServerShop.Instance.BuyCommodity(2, 203) || GameServer.ServerShop.Instance.BuyCommodity(2, 201),
            $"step stage {stage}: power {Data.User.Power} of {cost} and no energy could be bought (gold {Data.User.Gold}, diamonds {Data.User.Diamond})");
    }

    private void ClaimWhatIsDone(string step)
    {
        var claimed = 0;
        for (var round = 0; round < 20; round++)
        {
            var task = GameManager.TaskManager.GetMainLineTaskShowUITaskList().FirstOrDefault(t => t.IsComplete);
            if (task == null) break;
            Assert.True(GameManager.TaskManager.GetTaskReward(TaskType.MainTask, task.Id), $"step {step}: task {task.Id} is done but not claimable");
            claimed++;
            _player.Game.Host.StepSeconds(0.5f);
        }
        var achievements = GameManager.AchievementManager;
        for (var round = 0; round < 20; round++)
        {
            var star = achievements.GetShowUIAchievementList.FirstOrDefault(a => !a.IsGetReward && achievements.IsGetReward(a));
            if (star == null) break;
            Assert.True(achievements.GetRewardEnd(star), $"step {step}: achievement {star.Id} is done but not claimable");
            claimed++;
            _player.Game.Host.StepSeconds(0.5f);
        }
        Assert.True(claimed > 0, $"step {step}: nothing to claim");
    }

    private void BuyInTheShop()
    {
        var gold = Data.User.Gold;
        Assert.True(GameServer.ServerShop.Instance.BuyCommodity(3, 301), $"step shop: the sun pouch was not sold at {gold} gold");
        Assert.Equal(gold - 100, Data.User.Gold);
    }

    private void FillOrdersUntilLevel(int level)
    {
        var orders = GameManager.OrderTaskManager;
        var host = _player.Game.Host;
        var start = _clock.Seconds;
        while (Data.User.Level < level)
        {
            Assert.True(_clock.Seconds - start < 3000, $"step orders: level {Data.User.Level} exp {Data.User.Exp} after {_clock.Seconds - start:F0} s; sun {Data.User.Sun} gold {Data.User.Gold}");
            var acted = false;
            foreach (var (slot, order) in Data.OrderTaskDataCenter.GetOrderTaskDataDic.ToList())
            {
                if (order.OrderTaskState == GameData.Data.OrderTaskState.Acceptable) acted |= orders.IsAcceptanceOrderTask(slot);
                else if (order.OrderTaskState == GameData.Data.OrderTaskState.Available || OrderTaskManager.RemainingSeconds(order) <= 0)
                    Assert.True(acted = orders.IsReceiveOrderTaskReward(slot), $"step orders: the finished order in slot {slot} paid nothing; errors: {_player.Errors}");
            }
            // Sun is what most orders ask; the gold the orders pay buys it in the shop.
            if (!acted && Data.User.Sun < 40 && Data.User.Gold >= 200) acted = GameServer.ServerShop.Instance.BuyCommodity(3, 301);
            if (!acted) host.StepSeconds(10f, 0.25f);
            ClaimWhatIsDoneQuietly();
        }
    }

    private void ClaimWhatIsDoneQuietly()
    {
        foreach (var task in GameManager.TaskManager.GetMainLineTaskShowUITaskList().Where(t => t.IsComplete).ToList())
            GameManager.TaskManager.GetTaskReward(TaskType.MainTask, task.Id);
    }

    private void Restart(string milestone)
    {
        var before = WorldSnapshot.Take();
        var errors = _player.Errors;
        Assert.True(errors.Length == 0, $"before the restart at {milestone}: errors logged: {errors}");
        _clock.Carry();
        _player.Dispose();
        _player = new GuidePlayer(Prefs, _clock);
        var diff = WorldSnapshot.Diff(before, WorldSnapshot.Take());
        Assert.True(diff.Length == 0, $"after the restart at {milestone} the world differs:\n{diff}");
    }
}
