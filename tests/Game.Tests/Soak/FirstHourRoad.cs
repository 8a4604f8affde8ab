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
    private readonly int? _seed;
    private int _starts;
    public readonly GameClock Clock = new();
    public GuidePlayer Player { get; private set; }

    /// <summary>With a seed, each start of the game draws from a random source seeded from it, so that the road replays.</summary>
    public FirstHourRoad(int? seed = null)
    {
        Directory.CreateDirectory(_dir);
        _seed = seed;
        Player = Start();
    }

    private GuidePlayer Start() => new(Prefs, Clock, _seed * 1000 + _starts++);

    private string Prefs => Path.Combine(_dir, "prefs.db");

    /// <summary>The save file the road plays on.</summary>
    public string PrefsFile => Prefs;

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
        FollowTheGuideIntoTheCanteen();
        Assert.Equal(StageOutcome.Won, PlayStageToTheEnd("guide", StagePlay.Well, null));
        p.FollowHand(16);
        p.FollowHand(17);
        p.Game.Host.StepFrames(3);
        Assert.True(Data.User.isNewbieGuideComplete, "step guide: not complete at step " + GuidePlayer.Step + "; errors: " + p.Errors);
    }

    /// <summary>The guide's hand followed from the first merge to the tutorial canteen, loaded and not started.</summary>
    public void FollowTheGuideIntoTheCanteen()
    {
        var p = Player;
        p.CloseLesson(1);
        foreach (var step in new[] { 19, 2, 3, 4 }) p.FollowHand(step);
        p.CloseLesson(5);
        p.FollowHand(20);
        p.Game.Host.StepSeconds(2f);
        p.CloseLesson(6);
        p.FollowHand(7);
        p.ShownHint(8);
        p.Game.Host.StepSeconds(1f);
        p.Tap(new Vector2(640, 360));
        p.CloseAnnouncements();
        p.FollowHand(10);
        p.FollowHand(11);
        Assert.True(p.Game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            "step guide: the tutorial canteen never started; errors: " + p.Errors);
    }

    /// <summary>The stage the restaurant's popup offers now, or 0 when the popup offers none.</summary>
    public static int OfferedStage => Data.Mission.GetUnderwayMissionId(1) is var id and > 0 ? id : 0;

    /// <summary>Taps the restaurant, starts the offered stage from its popup and plays it: well, badly, or until the player walks out.</summary>
    public StageOutcome PlayOfferedStage(string step, StagePlay how, Random? random = null)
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
        return PlayStageToTheEnd(step, how, random);
    }

    /// <summary>The power the offered stage asks, bought with gold or diamonds in the shop when it is short.</summary>
    public bool TopUpPower(int stageId)
    {
        var cost = GameTable.TableManager.GetStageMainByID(stageId)!.PhysicalPower;
        return Data.User.Power >= cost || GameServer.ServerShop.Instance.BuyCommodity(2, 203) || GameServer.ServerShop.Instance.BuyCommodity(2, 201);
    }

    /// <summary>The taps of the last stage played, with the stage clock of each.</summary>
    public IReadOnlyList<string> LastStageTaps { get; private set; } = [];

    // The canteen is played by taps until the stage ends: a won stage goes back through its victory
    // screen's continue; a lost one is revived for diamonds while the dice say so and it can be
    // paid, else given up through the failure screen; a stage walked out of closes the canteen.
    public StageOutcome PlayStageToTheEnd(string step, StagePlay how, Random? random)
    {
        var p = Player;
        var host = p.Game.Host;
        var stageId = Data.StageMainData.CurStageId;
        StartTheStage(step);
        var player = new CanteenPlayer(host, how is StagePlay.Well or StagePlay.Idle ? CanteenStyle.Well : CanteenStyle.Badly, random);
        LastStageTaps = player.Log;
        var limit = GameTable.TableManager.GetStageMainByID(stageId)!.Timer;
        string Trail() => $"step {step}: stage {stageId} at {GameManager.StageManager.StagePlayTime:F0} s; errors: {p.Errors}; taps:\n" + string.Join("\n", player.Log.TakeLast(30));
        if (how == StagePlay.Leave)
        {
            player.PlayToTheEnd(random!.Next(3, 60));
            if (!GameManager.StageManager.IsStageEnd)
            {
                p.LeaveStage();
                return StageOutcome.Left;
            }
        }
        for (var revives = 0; ; revives++)
        {
            if (how == StagePlay.Idle) Assert.True(host.StepUntil(() => GameManager.StageManager.IsStageEnd, (int)((limit + 60) * 60)), "the stage never ended; " + Trail());
            else Assert.True(player.PlayToTheEnd(limit + 60), "the stage never ended; " + Trail());
            MainWord_MissionVictoryUI? victory = null;
            MainWorld_MissionReviveUI? revive = null;
            Assert.True(host.StepUntil(() => (victory = GuidePlayer.Form<MainWord_MissionVictoryUI>(UIDefine.StageWinForm)) != null
                || (revive = GuidePlayer.Form<MainWorld_MissionReviveUI>(UIDefine.MissionRevive)) != null, 300), "no victory and no revive offer; " + Trail());
            if (victory != null)
            {
                host.StepSeconds(2f);
                p.Tap(UIManager.ScreenPointOf(victory.m_ContinueBtn!.Transform));
                p.WaitForWorld(step);
                Assert.True(Data.Mission.IsMissionComplete(stageId), $"step {step}: stage {stageId} is not recorded as won");
                host.StepSeconds(1f);
                return StageOutcome.Won;
            }
            Assert.True(how != StagePlay.Well, "a stage played well was lost; " + Trail());
            // The instant-failure panel stands for two seconds before the offer's buttons.
            host.StepSeconds(2.5f);
            if (random != null && revives < 2 && Data.User.Diamond >= revive!.Price && random.Next(2) == 0)
            {
                var diamonds = Data.User.Diamond;
                p.Tap(UIManager.ScreenPointOf(revive.m_ReviveBtn!.Transform));
                Assert.True(Data.User.Diamond == diamonds - revive.Price && !GameManager.StageManager.IsStageEnd, "the revive did not take; " + Trail());
                continue;
            }
            p.Tap(UIManager.ScreenPointOf(revive!.m_CloseBtn!.Transform));
            MainWorld_MissionFailUI? failure = null;
            Assert.True(host.StepUntil(() => (failure = GuidePlayer.Form<MainWorld_MissionFailUI>(UIDefine.MissionFail)) != null, 300), "no failure screen; " + Trail());
            host.StepSeconds(1f);
            p.Tap(UIManager.ScreenPointOf(failure!.m_BackGound!.Transform));
            p.WaitForWorld(step);
            return StageOutcome.Lost;
        }
    }

    // The stage tutorial's pictures and a device's unlock stand before the stage's conditions, each
    // closed by its button; the conditions' start button starts the stage.
    public void StartTheStage(string step)
    {
        var p = Player;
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
        p.TapNow(UIManager.ScreenPointOf(conditions!.m_CloseButton!.Transform));
        Assert.False(GameManager.StageManager.IsStageEnd, $"step {step}: the stage did not start at a tap on its start button");
    }

    /// <summary>Closes the game and starts it again from the data folder: the world must come back as it was.</summary>
    public void Restart(string milestone)
    {
        var before = WorldSnapshot.Take();
        Clock.Hold();
        Player.Dispose();
        Player = Start();
        var after = WorldSnapshot.Take();
        Clock.Release();
        var diff = WorldSnapshot.Diff(before, after);
        Assert.True(diff.Length == 0, $"after the restart at {milestone} the world differs:\n{diff}");
    }
}
