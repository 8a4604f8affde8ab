using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.World;

/// <summary>
/// The whole game headless: start-up, the login form's launch, scene 1 through the scene flow from
/// the built content (the scene document in development mode, its bundle otherwise), the world with
/// its presets, a merge by scripted touches, and the saved world after a restart.
/// </summary>
public sealed class WorldSceneFlowTests : IDisposable
{
    private const int Tomato = 10001, TomatoSoup = 10002, Sheaf = 10101, Bread = 10102, Egg = 10201, Bacon = 10202;

    // The presets of content/scenes/MainWorld.json.
    private static readonly (int Id, int X, int Y)[] Presets =
    [
        (Tomato, 3, 6), (Tomato, 4, 6), (Tomato, 6, 4), (TomatoSoup, 2, 8),
        (Sheaf, 8, 7), (Sheaf, 9, 7), (Sheaf, 11, 5), (Bread, 12, 8),
        (Egg, 3, 3), (Egg, 4, 3), (Bacon, 8, 3),
        (10205, 12, 2), (10205, 13, 2), (10205, 10, 2), (10401, 6, 7), (10501, 11, 3), (10601, 1, 5),
        (10701, 12, 6), (10701, 7, 2), (10701, 1, 2),
        (10303, 5, 8), (10303, 6, 8), (10303, 8, 8), (10304, 9, 4), (10304, 10, 4), (10801, 12, 4),
        (10811, 22, 4),
    ];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-world-" + Guid.NewGuid().ToString("N"));

    public WorldSceneFlowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    // Start-up with the save in a file of the test's folder, so that a second run finds it.
    private GameFixture StartGame(bool developMode)
    {
        var game = GameFixture.Create(developMode);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.SetInt("isPrefab", developMode ? 1 : 0);
        return game;
    }

    /// <summary>Waits for the login form, presses its launch button and waits until the world has started.</summary>
    private static SceneLogic_MainWorld Launch(GameFixture game, LogCapture? logs = null)
    {
        LoginForm? login = null;
        Assert.True(game.Host.StepUntil(() => (login = LoginForm()) != null, 600), "the login form never showed");
        login!.OnClickLaunch();
        SceneLogic_MainWorld? world = null;
        Assert.True(game.Host.StepUntil(() => (world = GameManager.SceneModule.ActiveScene as SceneLogic_MainWorld) is { IsStarted: true }, 600),
            "the world never started; errors: " + string.Join(" | ", logs?.Errors ?? []));
        // These are the world's own rules, played past the newbie guide that a new account starts with.
        GameServer.User.ServerUser.Instance.UpdateNewbieGuideCompleteState(true);
        game.Host.StepSeconds(0.5f);
        return world!;
    }

    private static LoginForm? LoginForm()
        => UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)UIDefine.LoginForm, out var form) && form.ActiveInHierarchy
            ? form.GetComponent<LoginForm>()
            : null;

    private static List<(int Id, int X, int Y)> Layout()
        => GameManager.mainWorldMapItemManager.TotalMapItem
            .Select(i => (i.BaseData!.DataId, i.BaseData.CellPosition.X, i.BaseData.CellPosition.Y)).OrderBy(t => t).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SceneOneLoadsTheWorldWithItsMapsCameraAndPresetsAndClosesTheLoadingForm(bool developMode)
    {
        using var game = StartGame(developMode);
        Assert.True(game.Host.StepUntil(() => LoginForm() != null, 600), "the login form never showed");
        using var logs = Log.Capture();

        var world = Launch(game, logs);

        Assert.Empty(logs.Errors);
        Assert.Equal("MainWorld", world.GameObject.Scene!.Name);
        Assert.Equal(Presets.OrderBy(t => t).ToList(), Layout());
        Assert.Equal(30 * 18, world.MainWorldTileMap!.TileCount);
        // The free area waits for the first harvest; the priced one of level 1 is awake, the level-gated one sleeps under fog.
        var areas = GameManager.mainWorldMapItemManager.MapAreaDic;
        Assert.Equal([GameServer.EMapAreaStateType.E_Locked, GameServer.EMapAreaStateType.E_Sleep, GameServer.EMapAreaStateType.E_Locked],
            new[] { 1, 2, 3 }.Select(id => areas[id].CurrentState));
        Assert.Equal(6 * 8 + 9 * 8 + 28 * 8, world.FoggyTilemap!.TileCount);
        // The ground shows the tile art, one cell per tile.
        Assert.Equal(Vector2.One, world.MainWorldTileMap.GetTile<CustomTiles.MapTile>(new Vector3Int(5, 4))!.Sprite!.Size);
        Assert.Equal(4.7f, Camera.Main!.OrthographicSize, 3);
        // A box over the whole map behind the items takes the ground's touches; the five-into-two effect is bound.
        Assert.Equal(new Vector2(30, 18), world.MapCollider!.Size);
        Assert.Same(world.m_5in2FeedbackEffet, GameManager.mainWorldMapItemManager.FeedbackEffet5in2Effect);
        Assert.NotNull(world.m_5in2FeedbackEffet);
        Assert.False(UIManager.LoadingFormObject!.Transform.Find("LoadingRoot")!.GameObject.ActiveSelf);
        Assert.Null(GameManager.SceneModule.PreScene);
    }

    [Fact]
    public void AMergeByTouchIsSavedAndTheWorldComesBackFromTheSaveAfterARestart()
    {
        List<(int, int, int)> merged;
        using (var game = StartGame(developMode: true))
        {
            Launch(game);
            Drag(game, (6, 4), (4, 6));
            merged = Layout();
            Assert.Contains((TomatoSoup, 4, 6), merged);
            Assert.DoesNotContain(merged, t => t.Item1 == Tomato);
            Assert.Equal(Presets.Length - 2, merged.Count);
        }
        PlayerPrefs.Close();

        using (var game = StartGame(developMode: true))
        {
            Launch(game);
            Assert.Equal(merged, Layout());
        }
    }

    [Fact]
    public void InTheSceneADragOnTheGroundAfterDraggingTheBaconMovesNothing()
    {
        using var game = StartGame(developMode: true);
        var world = Launch(game);
        var ground = new List<GameModule.GestureState>();
        world.WorldStateGestureHandler = e => ground.Add(e.GestureData!.State);
        var expected = Presets.Where(p => p.Id != Bacon).Append((Bacon, 10, 3)).ToList();
        // step: drag the bacon one cell over
        Drag(game, (8, 3), (10, 3));
        // step: drag the empty ground
        Drag(game, (10, 6), (12, 6));
        Assert.Equal(expected.OrderBy(t => t).ToList(), Layout());
        Assert.Equal(GameModule.GestureState.Began, ground[0]);
        Assert.Equal(GameModule.GestureState.Ended, ground[^1]);
        // step: drag an egg
        Drag(game, (3, 3), (5, 2));
        Assert.Equal(expected.Where(p => p != (Egg, 3, 3)).Append((Egg, 5, 2)).OrderBy(t => t).ToList(), Layout());
    }

    [Fact]
    public void TheFarmSiteOfTheEasternMeadowTakesTwoCartsAndBecomesTheFarmhouseWhichStaysAfterARestart()
    {
        const int Cart = 10312, FarmSite = 10811, Farmhouse = 10812;
        using (var game = StartGame(developMode: true))
        {
            Launch(game);
            var manager = GameManager.mainWorldMapItemManager;
            // step: buy the eastern meadow, where the site sleeps under fog
            GameServer.User.ServerUser.Instance.AddOrReduceSun(300);
            manager.MapAreaDic[2].AreaInfoPanel!._OnClickBuyButton();
            game.Host.StepSeconds(1.5f);
            Assert.Equal(GameServer.EMapAreaStateType.E_Opend, manager.MapAreaDic[2].CurrentState);
            // step: carry two carts onto the site, with the view over the meadow
            GameManager.mainWorldMapItemManager.MainWorldLogic!.m_TouristObj!.Transform.Position = new Vector3(22.5f, 4.5f, 0);
            game.Host.StepSeconds(0.5f);
            var siteItem = manager.GetMapItemWithCellP(new Vector3Int(22, 4))!;
            var site = siteItem.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)!;
            // The site waits for no role, so its panel shows the cart alone.
            var panel = siteItem.MapItemBuildConditionPanel!;
            Assert.False(panel.m_Headback!.GameObject.ActiveSelf);
            Assert.True(panel.m_Buildback!.GameObject.ActiveSelf);
            foreach (var (from, added) in new[] { ((21, 4), 1), ((23, 4), 2) })
            {
                Assert.NotNull(manager.CreateAndAddMapItem(Cart, new Vector3Int(from.Item1, from.Item2)));
                game.Host.StepSeconds(0.5f);
                Drag(game, from, (22, 4));
                Assert.Equal(added, site.AddedCount);
            }
            game.Host.StepSeconds(2f);
            var layout = Layout();
            Assert.Contains((Farmhouse, 22, 4), layout);
            Assert.DoesNotContain(layout, t => t.Item1 is Cart or FarmSite);
        }
        PlayerPrefs.Close();

        using (var game = StartGame(developMode: true))
        {
            Launch(game);
            Assert.Contains((Farmhouse, 22, 4), Layout());
        }
    }

    // Presses on a cell, drags to another in steps, rests there, nudges and releases, as a finger would.
    private static void Drag(GameFixture game, (int X, int Y) from, (int X, int Y) to)
    {
        var tilemap = GameManager.mainWorldMapItemManager.CurTilemap!;
        Vector2 Screen((int X, int Y) cell)
        {
            var p = Camera.Main!.WorldToScreenPoint(tilemap.GetCellCenterWorld(new Vector3Int(cell.X, cell.Y)));
            return new Vector2(p.X, p.Y);
        }
        Finger.Drag(game.Host, Screen(from), Screen(to), steps: 8);
    }
}
