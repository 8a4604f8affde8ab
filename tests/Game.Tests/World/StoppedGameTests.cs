/*
 * Plays the shipped game from the login form into the world, abandons it at a chosen moment and
 * starts it again over the same save file. Start serves for the first run and for each later one,
 * so a restart takes the same way in as a new game. What ties the runs together is the database
 * file in _dir; game objects and managers are built anew. Input goes through Drag, which turns map
 * cells into screen points, and results are read from the map item manager of the current run.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Xunit;

namespace Game.Tests.World;

/// <summary>
/// The whole game with the shipped content over a save file, stopped as a process is stopped (no
/// clean-up, nothing more written) and started again from the same file.
/// </summary>
[Collection("Global")]
public sealed class StoppedGameTests : IDisposable
{
    /// <summary>
    /// Ids from the shipped tables. Like the cells used in the tests, they must follow the content:
    /// a change to the tables or the map can break these tests without any change to the code.
    /// </summary>
    private const int Cart = 10312, FarmSite = 10811, Farmhouse = 10812, Hamburger = 10205, RestaurantSite = 10801, Chef = 10000002;

    /// <summary>
    /// xUnit builds a new instance for each test, so each has its own folder and save, which lasts
    /// through all the runs of that test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tilewood-stop-" + Guid.NewGuid().ToString("N"));

    public StoppedGameTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Closed before the folder is deleted, as an open database file can block that. A folder
        // that still cannot be removed is left behind and does not fail the test.
        PlayerPrefs.Close();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private GameFixture Start()
    {
        var game = GameFixture.Create(true);
        PlayerPrefs.Open(Path.Combine(_dir, "prefs.db"));
        PlayerPrefs.SetInt("isPrefab", 1);
        LoginForm? login = null;
        // The condition stores the form it finds, so login is set once the wait succeeds.
        Assert.True(game.Host.StepUntil(() => (login = Form<LoginForm>(UIDefine.LoginForm)) != null, 600), "the login form never showed");
        login!.OnClickLaunch();
        Assert.True(game.Host.StepUntil(() => GameManager.SceneModule.ActiveScene is SceneLogic_MainWorld { IsStarted: true }, 600), "the world never started");
        // Marked complete on each start, so the first run and the restarted ones all play without
        // the guide.
        GameServer.User.ServerUser.Instance.UpdateNewbieGuideCompleteState(true);
        game.Host.StepSeconds(0.5f);
        return game;
    }

    /// <summary>
    /// Gives null while there is no UI manager, the form is not cached, its object is gone or it is
    /// hidden, so that a wait can poll it from the first frame on.
    /// </summary>
    private static T? Form<T>(UIDefine id) where T : class
        => UIManager.Instance != null && UIManager.Instance.UICache.TryGetValue((int)id, out var f) && f && f.ActiveInHierarchy ? f.GetComponent<T>() : null;

    private static MainWorldMapItemManager Manager => GameManager.mainWorldMapItemManager;

    private static List<(int Id, int X, int Y)> Layout()
        => Manager.TotalMapItem.Select(i => (i.BaseData!.DataId, i.BaseData.CellPosition.X, i.BaseData.CellPosition.Y)).OrderBy(t => t).ToList();

    /// <summary>
    /// Both screen points are worked out before the finger moves, from where the camera is then.
    /// The view should be at rest over the two cells when this is called.
    /// </summary>
    private static void Drag(GameFixture game, (int X, int Y) from, (int X, int Y) to, float settle)
    {
        var tilemap = Manager.CurTilemap!;
        Vector2 Screen((int X, int Y) cell)
        {
            var p = Camera.Main!.WorldToScreenPoint(tilemap.GetCellCenterWorld(new Vector3Int(cell.X, cell.Y)));
            return new Vector2(p.X, p.Y);
        }
        Finger.Drag(game.Host, Screen(from), Screen(to), steps: 8, settle: settle);
    }

    /// <summary>
    /// The first run fills the site but is stopped before the change; the second must finish it
    /// from the saved count, as no cart is dropped there. A third run shows that the finished state
    /// was saved too.
    /// </summary>
    [Fact]
    public void AFarmSiteFilledJustBeforeAStopBecomesTheFarmhouseAfterTheRestart()
    {
        var game = Start();
        // step: buy the eastern meadow and carry two carts onto its site, the view over it
        GameServer.User.ServerUser.Instance.AddOrReduceSun(300);
        // The site lies in area 2, which has to be bought first; the sun given just before pays
        // for it.
        Manager.MapAreaDic[2].AreaInfoPanel!._OnClickBuyButton();
        game.Host.StepSeconds(1.5f);
        Manager.MainWorldLogic!.m_TouristObj!.Transform.Position = new Vector3(22.5f, 4.5f, 0);
        game.Host.StepSeconds(0.5f);
        var site = Manager.GetMapItemWithCellP(new Vector3Int(22, 4))!.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)!;
        // The carts go on either side of the site at (22, 4), one cell away, so both drags are
        // short and stay in view.
        Assert.NotNull(Manager.CreateAndAddMapItem(Cart, new Vector3Int(21, 4)));
        Assert.NotNull(Manager.CreateAndAddMapItem(Cart, new Vector3Int(23, 4)));
        game.Host.StepSeconds(0.5f);
        Drag(game, (21, 4), (22, 4), settle: 1f);
        // Settles for only 0.3 seconds, so that the stop comes while the site is still completing.
        // A longer wait could let the farmhouse appear and leave nothing to test.
        Drag(game, (23, 4), (22, 4), settle: 0.3f);

        // step: stop inside the site's shake, the second cart counted and saved
        Assert.True(site.IsCompleting);
        Assert.Contains((FarmSite, 22, 4), Layout());
        game.Abandon();

        game = Start();
        try
        {
            game.Host.StepSeconds(2.5f);
            var layout = Layout();
            Assert.Contains((Farmhouse, 22, 4), layout);
            Assert.DoesNotContain(layout, t => t.Id is Cart or FarmSite);

            // The farmhouse is what the save holds now, and stays.
            game.Abandon();
            // Looked at straight after Start this time, without the 2.5 seconds the second run was
            // given.
            game = Start();
            Assert.Contains((Farmhouse, 22, 4), Layout());
            Assert.DoesNotContain(Layout(), t => t.Id is Cart or FarmSite);
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// The chef is not part of the item layout, so his return is checked through PlayerGuest: same
    /// id, active, and in the same place.
    /// </summary>
    [Fact]
    public void TheChefWhoStoodBesideTheRestaurantSiteStandsThereAgainAfterAStop()
    {
        var game = Start();
        // step: three hamburgers merge into the burger chef, whom the restaurant site waits for
        Assert.Equal(3, Layout().Count(t => t.Id == Hamburger));
        Drag(game, (10, 2), (12, 2), settle: 2.5f);
        Assert.DoesNotContain(Layout(), t => t.Id == Hamburger);
        var siteItem = Manager.GetMapItemByTypeId(RestaurantSite)!;
        Assert.True(siteItem.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)!.IsGotRole);
        var chef = Manager.PlayerGuest;
        Assert.NotNull(chef);
        Assert.Equal(Chef, chef.BaseData!.DataId);
        // Taken from the first run and compared again after the restart, so the second run has to
        // arrive at the very same point.
        var stood = chef.Transform.Position;
        Assert.Equal(MainWorldMapItemManager.SiteRolePosition(siteItem), stood);
        game.Abandon();

        game = Start();
        try
        {
            var back = Manager.PlayerGuest;
            Assert.NotNull(back);
            Assert.Equal(Chef, back.BaseData!.DataId);
            Assert.True(back.GameObject.ActiveInHierarchy);
            Assert.Equal(stood, back.Transform.Position);
            Assert.Same(Manager.MapItemRoot, back.Transform.Parent);
            // Exactly one role may stand under the root: the restart must not add a second chef
            // beside the first.
            Assert.Single(Manager.MapItemRoot!.GetComponentsInChildren<Obj_MainWorldRole>());
        }
        finally
        {
            game.Dispose();
        }
    }
}
