using System.Numerics;
using Engine;
using Engine.UI;
using Game.Tests.Guide;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// What the game refuses it says: a tap that cannot be paid for leaves a tip that names what is
/// missing, and changes nothing else.
/// </summary>
[Collection("Global")]
public sealed class RefusalTests : IDisposable
{
    private const int EasternMeadow = 2;
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    private GuidePlayer P => _road.Player;

    /// <summary>The texts of the tips on the screen now.</summary>
    private static List<string> ShownTips()
        => UIManager.Instance!.UICache.TryGetValue((int)UIDefine.Tips, out var form) && form
            ? form.GetComponentsInChildren<UITipsPanel>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.TipsText?.Value ?? "").ToList()
            : [];

    [Fact]
    public void A_fog_area_opened_with_too_little_sun_and_a_revive_with_too_few_diamonds_each_say_what_is_missing()
    {
        _road.FollowTheGuide();
        var host = P.Game.Host;

        // the eastern meadow asks 300 sun; the player holds less
        var area = GameManager.mainWorldMapItemManager!.MapAreaDic[EasternMeadow];
        Assert.Equal(GameServer.EMapAreaStateType.E_Sleep, area.CurrentState);
        var panel = area.AreaInfoPanel!;
        var world = (SceneLogic_MainWorld)GameManager.SceneModule.ActiveScene!;
        world.TouristObj!.Transform.Position = world.limitPointInWorld(panel.Transform.Position);
        host.StepFrames(5);
        var sun = Data.User.Sun;
        Assert.True(sun < 300, "the player already holds " + sun + " sun");
        P.Tap(GuidePlayer.ScreenMiddleOf(panel.openButton!.GetComponent<Button>()!));
        Assert.Contains(ShownTips(), t => t.Contains("Not enough sun") && t.Contains($"{sun}/300"));
        Assert.Equal(GameServer.EMapAreaStateType.E_Sleep, area.CurrentState);
        Assert.Equal(sun, Data.User.Sun);

        // a stage lost with no diamonds: the revive offer's button says they are missing
        Assert.True(_road.TopUpPower(20000002), "no power for stage 2");
        var cell = GuidePlayer.CellsOf(FirstHourRoad.Restaurant).Single();
        for (var i = 0; i < 3 && !UIManager.IsShow(UIDefine.StageInfo); i++) P.Tap(GuidePlayer.ScreenOfCell(cell.X, cell.Y));
        P.StartFromPopup("stage 2");
        Assert.True(host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900), "stage 2 never started; errors: " + P.Errors);
        _road.StartTheStage("stage 2");
        MainWorld_MissionReviveUI? revive = null;
        Assert.True(host.StepUntil(() => (revive = GuidePlayer.Form<MainWorld_MissionReviveUI>(UIDefine.MissionRevive)) != null, 60 * 400), "no revive offer");
        host.StepSeconds(2.5f);
        Assert.Equal(0, Data.User.Diamond);
        P.TapNow(GuidePlayer.ScreenMiddleOf(revive!.m_ReviveBtn!));
        Assert.Contains(ShownTips(), t => t.Contains("Not enough diamonds"));
        Assert.True(UIManager.IsShow(UIDefine.MissionRevive), "the revive offer closed without a revive");
        Assert.True(GameManager.StageManager.IsStageEnd);
    }
}
