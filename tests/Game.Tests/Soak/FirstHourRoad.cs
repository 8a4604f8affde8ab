using System.Numerics;
using Engine;
using Engine.UI;
using GameData.Data;
using GameDefine;
using GameModule.UIForm.UnlockDevice;
using Game.Tests.Guide;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// A player over a data folder of its own, on the game clock: follows the guide by its hand, plays
/// the stage the restaurant's popup offers, and closes and restarts the game from the folder,
/// checking that the save brings back the world it left.
/// </summary>
internal sealed class FirstHourRoad : IDisposable
{
    public const int Restaurant = 10802;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-road-" + Guid.NewGuid().ToString("N"));
    private readonly Action? _onStart;
    public readonly GameClock Clock = new();
    public GuidePlayer Player { get; private set; }

    public FirstHourRoad(Action? onStart = null)
    {
        Directory.CreateDirectory(_dir);
        _onStart = onStart;
        Player = new GuidePlayer(Prefs, Clock);
        _onStart?.Invoke();
    }

    private string Prefs => Path.Combine(_dir, "prefs.db");

    public void Dispose()
    {
        Player.Dispose();
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    public void FollowTheGuide()
    {
        var p = Player;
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
        PlayStageToTheEnd("guide", true);
        p.FollowHand(16);
        p.FollowHand(17);
        p.Game.Host.StepFrames(3);
        Assert.True(Data.User.isNewbieGuideComplete, "step guide: not complete at step " + GuidePlayer.Step + "; errors: " + p.Errors);
    }

    /// <summary>The stage the restaurant's popup offers now, or 0 when the popup offers none.</summary>
    public static int OfferedStage => Data.Mission.GetUnderwayMissionId(1) is var id and > 0 ? id : 0;

    /// <summary>Taps the restaurant, starts the offered stage from its popup and wins it or walks out of it.</summary>
    public void PlayOfferedStage(string step, bool win)
    {
        var p = Player;
        p.CloseAnnouncements();
        var cell = GuidePlayer.CellsOf(Restaurant).Single();
        // A fly box of the last stage waits on the restaurant: the first tap opens it.
        for (var i = 0; i < 3 && !UIManager.IsShow(UIDefine.StageInfo); i++)
        {
            p.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
            p.Game.Host.StepSeconds(0.5f);
        }
        p.StartFromPopup(step);
        Assert.True(p.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            $"step {step}: the canteen never started; power {Data.User.Power}; errors: " + p.Errors);
        PlayStageToTheEnd(step, win);
    }

    /// <summary>The power the offered stage asks, bought with gold or diamonds in the shop when it is short.</summary>
    public bool TopUpPower(int stageId)
    {
        var cost = GameTable.TableManager.GetStageMainByID(stageId)!.PhysicalPower;
        return Data.User.Power >= cost || GameServer.ServerShop.Instance.BuyCommodity(2, 203) || GameServer.ServerShop.Instance.BuyCommodity(2, 201);
    }

    // A won stage goes back through its victory screen's continue; a stage walked out of closes the canteen.
    private void PlayStageToTheEnd(string step, bool win)
    {
        var p = Player;
        var stageId = Data.StageMainData.CurStageId;
        StartAndServe(step, win);
        // The stage tutorial completes its two steps when its guest is seated and served; the guests
        // here are served by the stage's scoring alone, so the test reports the two steps.
        if (!Data.User.isNewbieGuideComplete && GuidePlayer.Step < 16)
        {
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_14);
            NewbieGuideManager.Instance.GuideStepComplete((int)GameEvent.DataEvent.NewbieGuideStep.Step_15);
        }
        if (!win)
        {
            p.Game.Host.StepSeconds(1f);
            p.LeaveStage();
            return;
        }
        MainWord_MissionVictoryUI? victory = null;
        Assert.True(p.Game.Host.StepUntil(() => (victory = GuidePlayer.Form<MainWord_MissionVictoryUI>(UIDefine.StageWinForm)) != null, 300),
            $"step {step}: no victory screen; errors: " + p.Errors);
        p.Game.Host.StepSeconds(2f);
        p.Tap(UIManager.ScreenPointOf(victory!.m_ContinueBtn!.Transform));
        p.WaitForWorld(step);
        Assert.True(Data.Mission.IsMissionComplete(stageId), $"step {step}: stage {stageId} is not recorded as won");
        p.Game.Host.StepSeconds(1f);
    }

    // The stage tutorial's pictures and a device's unlock stand before the stage's conditions, each
    // closed by its button. The guests the stage asks for are served in the frame of its start, each
    // a hamburger and five hearts, through the stage's own scoring, so that the stage's own guests
    // and its clock have no say in the outcome.
    private void StartAndServe(string step, bool serve)
    {
        var p = Player;
        var manager = GameManager.StageManager;
        UIConditionForm? conditions = null;
        for (var i = 0; i < 4 && conditions == null; i++)
        {
            Button? button = null;
            Assert.True(p.Game.Host.StepUntil(() => (conditions = GuidePlayer.Form<UIConditionForm>(UIDefine.StageConditionInfo)) != null
                || (button = GuidePlayer.Form<StageMainNewbieGuide>(UIDefine.StageMainNewbieGuide)?.nextButton
                    ?? GuidePlayer.Form<UnlockDevicePanel>(UIDefine.UnlockDevice)?.okButton) != null, 300),
                $"step {step}: nothing leads on to the stage's conditions; errors: " + p.Errors);
            if (conditions != null) break;
            p.Game.Host.StepSeconds(1.5f);
            p.Tap(UIManager.ScreenPointOf(button!.Transform));
        }
        Assert.NotNull(conditions);
        p.Game.Host.StepSeconds(1f);
        conditions!.OnStartClick();
        Assert.False(manager.IsStageEnd, $"step {step}: the stage did not start");
        if (!serve) return;
        for (var guest = 0; guest < 10 && !Data.CurStageData.IsAllTargetConditionArchieved; guest++)
        {
            manager.OnConditionCodeAchieved(30001001, 0);
            manager.OnGuestServed(Vector3.Zero, EGuestPersonalityType.E_Non, 5);
        }
        Assert.True(Data.CurStageData.IsAllTargetConditionArchieved, $"step {step}: ten guests did not meet the stage's targets");
    }

    /// <summary>Closes the game and starts it again from the data folder: the world must come back as it was.</summary>
    public void Restart(string milestone)
    {
        var before = WorldSnapshot.Take();
        Clock.Hold();
        Player.Dispose();
        Player = new GuidePlayer(Prefs, Clock);
        _onStart?.Invoke();
        var after = WorldSnapshot.Take();
        Clock.Release();
        var diff = WorldSnapshot.Diff(before, after);
        Assert.True(diff.Length == 0, $"after the restart at {milestone} the world differs:\n{diff}");
    }
}
