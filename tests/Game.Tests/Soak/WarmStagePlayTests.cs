using Engine;
using Game.Tests.Guide;
using Game.Tests.Stage;
using GameModule.UIForm.UnlockDevice;
using Xunit;

namespace Game.Tests.Soak;

/// <summary>
/// Canteen 1 played by the same taps with the guests' and products' copies made at the stage's load
/// and without: a copy made ahead must play as a fresh one, and none may outlive its stage.
/// </summary>
public sealed class WarmStagePlayTests
{
    private const int StageOne = 20000001;

    // What a play leaves: the taps with their stage clocks, the guests and products still there, the
    // condition counts, the mission record as saved and the player's purse.
    private static List<string> Play(CanteenRun c)
    {
        c.Start();
        var player = new CanteenPlayer(c.Game.Host);
        var limit = GameTable.TableManager.GetStageMainByID(StageOne)!.Timer;
        var ended = player.PlayToTheEnd(limit + 10);
        Assert.True(ended, "the stage did not end; errors: " + c.Errors);
        // Made ahead or not, every character and product still there has a record, a sorting manager,
        // a transform wrapper moving its own object, an animation adapter and control of its own, the
        // control on the character's own object, the asset name of its id, and every guest and product
        // a state machine of its own.
        var live = c.Stage.ActiveGuests.Cast<Obj>().Concat(c.Stage.ActiveProducts).ToList();
        Assert.NotEmpty(c.Stage.ActiveGuests);
        Assert.NotEmpty(c.Stage.ActiveProducts);
        Assert.Equal(live.Count, live.Select(o => o.BaseData).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(live.Count, live.Select(o => o.SortingLayerManager).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(live.Count, live.Select(o => o.C_Trans).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(live.Count, live.Select(o => o.C_Animation).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(live, o => Assert.Same(o.Transform, o.C_Trans?.mTrans));
        Assert.All(live, o => Assert.Equal(o.BaseData!.DataId.ToString(System.Globalization.CultureInfo.InvariantCulture), o.AssetName));
        Assert.Equal(c.Stage.ActiveGuests.Count, c.Stage.ActiveGuests.Select(g => g.GetStateMachine()).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(c.Stage.ActiveGuests, g => Assert.Equal("Obj_Guest", g.GetStateMachine().MachineName));
        Assert.Equal(c.Stage.ActiveProducts.Count, c.Stage.ActiveProducts.Select(p => p.GetStateMachine()).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(c.Stage.ActiveProducts, p => Assert.Equal("Obj_Product", p.GetStateMachine().MachineName));
        Assert.All(c.Stage.ActiveProducts, p => Assert.Same(p.GameObject, (p.C_Animation as Obj_Animation)?.AnimatorCtrl?.GameObject));
        Assert.All(c.Stage.ActiveGuests, g => Assert.Same(g.GameObject,
            (g.C_Animation as Kvb.Ui.GameModule.Obj.Guest.Obj_Guest_Animation)?.Simple2DAnimatorCtrl?.GameObject));
        // A guest's animation adapter is its own, and its sorting manager holds the renderers of its own character.
        Assert.Equal(c.Stage.ActiveGuests.Count, c.Stage.ActiveGuests.Select(g => g.C_Animation).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.All(c.Stage.ActiveGuests, g => Assert.Equal(
            g.Transform.GetChild(0).GameObject.GetComponentsInChildren<SpriteRenderer>(true), g.SortingLayerManager!.Renderers));
        var book = Data.CurStageData;
        // A tap names its guest or table by instance id, which differs between plays: each is numbered
        // in order of its first tap instead, so that the same taps on the same objects read the same.
        var numbers = new Dictionary<string, int>();
        string Numbered(string tap) => System.Text.RegularExpressions.Regex.Replace(tap, @"\b(guest|table|clean) (\d+)",
            m => m.Groups[1].Value + " #" + (numbers.TryGetValue(m.Groups[2].Value, out var n) ? n : numbers[m.Groups[2].Value] = numbers.Count));
        var outcome = new List<string>(player.Log.Select(Numbered))
        {
            "won: " + book.IsAllTargetConditionArchieved,
            "conditions: " + string.Join(", ", book.CurConditionDatas.SelectMany(k => k.Value.Select(d => $"{k.Key} {d.CurCount}"))),
            "guests made: " + c.Stage.CurGuestIndex,
            "products live: " + string.Join(",", c.Stage.ActiveProducts.Select(p => p.BaseData?.DataId + " " + p.GameObject.Name + " " + p.GameObject.ActiveInHierarchy)),
            "guests live: " + string.Join(",", c.Stage.ActiveGuests.Select(g => g.BaseData?.guestTableId + " " + g.GameObject.Name + " " + g.Transform.LocalPosition)),
            "gold: " + Data.User.Gold + ", exp: " + Data.User.Exp + ", diamonds: " + Data.User.Diamond + ", power: " + Data.User.Power,
        };
        return outcome;
    }

    private static void BackToTheWorld(CanteenRun c)
    {
        MainWord_MissionVictoryUI? victory = null;
        c.Until("the victory screen", () => (victory = GuidePlayer.Form<MainWord_MissionVictoryUI>(UIDefine.StageWinForm)) != null, 5);
        c.Game.Host.StepSeconds(2f);
        victory!.m_ContinueBtn!.OnClick.Invoke();
        c.Until("back in the world", () => GameManager.SceneModule.ActiveScene is SceneLogic_MainWorld { CurentMainWorldState: EMainWorldState.E_Tourist }, 15);
        c.Game.Host.StepSeconds(1f);
    }

    // Stage 1 played, back to the world, and played again, in one process; with warming on, every copy
    // made at a load is gone once its stage is left, and the second load warms copies of its own.
    private static (List<string> First, List<string> Second) PlayTwice(bool warm)
    {
        using var c = new CanteenRun();
        c.Until("the stage manager", () => GameManager.StageManager != null, 10);
        GameManager.StageManager.WarmOnLoad = warm;
        c.Enter(StageOne);
        var holder = c.Stage.WarmCopies.Holder;
        var copies = holder?.Transform.Select(t => t.GameObject).ToList() ?? [];
        Assert.Equal(warm, copies.Count > 0);
        var first = Play(c);
        first.Add("mission record: " + PlayerPrefs.GetString("localize_mission_key"));
        BackToTheWorld(c);
        Assert.All(copies, copy => Assert.True(copy.IsDestroyed, copy.Name + " survived into the world"));
        Assert.True(holder == null || holder.IsDestroyed, "the holder of the copies survived into the world");
        Assert.DoesNotContain(SceneRegistry.AllScenes.SelectMany(s => s.GetRootGameObjects()), r => r.Name == "WarmCopies");
        Assert.Equal(0, c.Stage.WarmCopies.Count);

        Assert.True(GameServer.ServerMission.Instance.MissionStart(StageOne, false), "the stage did not start again; errors: " + c.Errors);
        c.Until("the canteen again", () => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 15);
        // The won stage opened a device: its announcement comes first, and its OK leads on to the conditions.
        c.Until("the device announcement", () => UIManager.IsShow(UIDefine.UnlockDevice), 5);
        c.Game.Host.StepSeconds(1.5f);
        GuidePlayer.Form<UnlockDevicePanel>(UIDefine.UnlockDevice)!.okButton!.OnClick.Invoke();
        var again = c.Stage.WarmCopies.Holder;
        Assert.Equal(copies.Count, again?.Transform.Select(t => t.GameObject).Count() ?? 0);
        Assert.True(again == null || !ReferenceEquals(again, holder));
        var second = Play(c);
        second.Add("mission record: " + PlayerPrefs.GetString("localize_mission_key"));
        Assert.Empty(c.Logs.Errors);
        return (first, second);
    }

    [Fact]
    public void Canteen_one_played_twice_plays_the_same_with_its_copies_made_at_the_load_as_with_each_made_when_it_comes()
    {
        var fresh = PlayTwice(false);
        var warm = PlayTwice(true);
        Assert.Equal(string.Join("\n", fresh.First), string.Join("\n", warm.First));
        Assert.Equal(string.Join("\n", fresh.Second), string.Join("\n", warm.Second));
    }
}
