using Engine;
using Game.Tests.Framework;
using GameDefine;

namespace Game.Tests.Stage.Conditions;

/// <summary>
/// The whole game headless: the restaurant's popup starts stage 1, the stage is won, its victory
/// screen returns to the world, where the stage's map items wait as one fly box; the popup then
/// offers stage 2.
/// </summary>
public sealed class StageVictoryRoadTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-victory-" + Guid.NewGuid().ToString("N"));

    public StageVictoryRoadTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private static T? Form<T>(UIDefine id) where T : class
        => UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)id, out var f) && f && f.ActiveInHierarchy ? f.GetComponent<T>() : null;

    [Fact]
    public void Stage_one_won_from_the_popup_returns_its_items_to_the_world_as_a_fly_box_and_opens_stage_two()
    {
        using var game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        GameTable.TableManager.InitTableStageMain();
        GameTable.TableManager.InitTableMapCanteen();
        GameTable.TableManager.InitTableGameConfig();
        using var logs = Log.Capture();
        LoginForm? login = null;
        Assert.True(game.Host.StepUntil(() => (login = Form<LoginForm>(UIDefine.LoginForm)) != null, 600), "step: the login form never showed");
        login!.OnClickLaunch();
        SceneLogic_MainWorld? world = null;
        Assert.True(game.Host.StepUntil(() => (world = GameManager.SceneModule.ActiveScene as SceneLogic_MainWorld) is { IsStarted: true }, 600), "step: the world never started");
        // Played past the newbie guide that a new account starts with: its first lesson would cover the world.
        GameServer.User.ServerUser.Instance.UpdateNewbieGuideCompleteState(true);
        game.Host.StepSeconds(0.5f);

        // step: the restaurant's popup offers stage 1 and its start enters the canteen
        GameServer.User.ServerUser.Instance.AddOrReducePower(10);
        var power = Data.User.Power;
        UIManager.ShowUI(UIDefine.StageInfo, 1);
        MainWord_PopupUI? popup = null;
        Assert.True(game.Host.StepUntil(() => (popup = Form<MainWord_PopupUI>(UIDefine.StageInfo)) != null, 300), "step: the popup never showed; errors: " + string.Join(" | ", logs.Errors));
        Assert.Equal(20000001, popup!.CheckpointsId);
        popup.OnStart();
        Assert.Equal(power - 5, Data.User.Power);
        Assert.True(game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_Stage { IsStarted: true }, 900),
            "step: the canteen never started; errors: " + string.Join(" | ", logs.Errors));

        // step: three guests served: the stage is won in the next tick, once
        var stage = GameManager.StageManager;
        stage.StageStart();
        for (var i = 0; i < 3; i++) stage.OnGuestServed(System.Numerics.Vector3.Zero, EGuestPersonalityType.E_Non, 5);
        MainWord_MissionVictoryUI? win = null;
        Assert.True(game.Host.StepUntil(() => (win = Form<MainWord_MissionVictoryUI>(UIDefine.StageWinForm)) != null, 300), "step: no victory screen");
        var gold = Data.User.Gold;
        game.Host.StepSeconds(2f);
        Assert.Equal(gold, Data.User.Gold);
        var box = Assert.Single(GameServer.ServerFlyBox.Instance.GetAllLocalizeFlyBoxData());
        Assert.Equal([10001, 10001], box.itemList);

        // step: continue closes the canteen; the world shows the fly box at the restaurant
        win!.OnContinue();
        Assert.True(game.Host.StepUntil(() => ReferenceEquals(GameManager.SceneModule.ActiveScene, world) && world!.CurentMainWorldState == EMainWorldState.E_Tourist, 900),
            "step: the world did not come back");
        game.Host.StepSeconds(1f);
        var shown = GameManager.MainWorldFloatItemManager.FloatItemRoot!.GetComponentsInChildren<Obj_FlyBox>().Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Single(shown);
        // the box shows the icon of what it holds: two tomatoes, one icon
        var icons = shown[0].mapItemIconSpriteList.Where(r => r.GameObject.ActiveInHierarchy).ToList();
        Assert.True(icons.Count == 1 && icons[0].Sprite != null, "step: the box shows " + icons.Count + " icons");
        // the gift picture is a badge beside the icon, not a cover over it
        var gift = shown[0].Transform.Find("root/Box")!.GetComponent<SpriteRenderer>()!;
        var middle = icons[0].Transform.Position;
        Assert.False(gift.ContainsWorldPoint(new System.Numerics.Vector2(middle.X, middle.Y)), "step: the gift picture covers the icon");
        // the box sits on the restaurant: a tap there must find the box, in front of every building
        var items = GameManager.mainWorldMapItemManager.MapItemDicWithCellP.Values.OfType<Obj_MapItem>().ToList();
        Assert.NotEmpty(items);
        Assert.All(items, item => Assert.True(item.Transform.Position.Z > shown[0].Transform.Position.Z, "step: " + item.GameObject.Name + " hides the fly box from a tap"));

        // step: light spots stand in front of the buildings too, as they come, when dragged, and for a real tap
        var floats = GameManager.MainWorldFloatItemManager;
        floats.RefreshLightSpot();
        var camera = Camera.Main!;
        var boxAt = shown[0].Transform.Position;
        var building = items.First(i =>
        {
            var p = camera.WorldToScreenPoint(i.Transform.Position);
            return System.Numerics.Vector2.Distance(new(i.Transform.Position.X, i.Transform.Position.Y), new(boxAt.X, boxAt.Y)) > 2
                   && p.X > 50 && p.Y > 50 && p.X < camera.PixelRect.Width - 50 && p.Y < camera.PixelRect.Height - 50
                   && !Engine.UI.EventSystem.IsPointerOverUI(new(p.X, p.Y));
        });
        var root = floats.FloatItemRoot!.Transform;
        var onBuilding = floats.CreateFloatItem(MainWorldFloatItemManager.KindLightSpot, 0, root.InverseTransformPoint(building.Transform.Position) with { Z = 0 },
            FloatItemAction_LineMove.Get(), [LightSpotPossessionTool.GetMapItemId()], false)!;
        var spots = floats.m_AllLightSpot.Where(s => s is not Obj_FlyBox).ToList();
        Assert.True(spots.Count >= 3, "step: the light spots did not come");
        Assert.All(spots, spot => Assert.All(items, item => Assert.True(item.Transform.Position.Z > spot.Transform.Position.Z, "step: " + item.GameObject.Name + " hides a light spot from a tap")));
        var dragged = spots[0];
        dragged.OnPendingBegan();
        dragged.OnPendingExecute(building.Transform.Position with { Z = root.Position.Z });
        dragged.OnPendingEnded();
        Assert.True(building.Transform.Position.Z > dragged.Transform.Position.Z, "step: a light spot dragged onto a building went behind it");
        dragged.Transform.Position = dragged.Transform.Position with { X = boxAt.X + 50 };
        var mapItems = GameManager.mainWorldMapItemManager.MapItemDicWithCellP.Count;
        var tap = camera.WorldToScreenPoint(onBuilding.Transform.Position);
        game.Host.Input.MousePosition = new(tap.X, tap.Y);
        game.Host.Input.Press();
        game.Host.StepFrames(2);
        game.Host.Input.Release();
        game.Host.StepFrames(3);
        Assert.DoesNotContain(onBuilding, floats.m_AllLightSpot);
        Assert.Equal(mapItems + 1, GameManager.mainWorldMapItemManager.MapItemDicWithCellP.Count);
        Assert.Null(Form<MainWord_PopupUI>(UIDefine.StageInfo));

        // step: the popup now offers stage 2
        UIManager.ShowUI(UIDefine.StageInfo, 1);
        game.Host.Step();
        Assert.Equal(20000002, popup.CheckpointsId);
        Assert.DoesNotContain(logs.Errors, e => e.Contains("Not Found") || e.Contains("Exception"));
    }
}
