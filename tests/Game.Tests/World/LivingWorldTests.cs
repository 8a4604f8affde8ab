/*
 * Plays the world through touch, wheel and time and checks the camera, the fog areas and the
 * floating items. NewWorld prepares tables and a hook that builds fog, camera target and lens
 * before the world starts; a test may still change tables or seams, and then calls LoadWorld.
 * Gestures go in as screen positions with frames stepped between them, and results are read from
 * the camera target, the area objects, the server data and the float list. Objects of the world
 * must be looked up again after Restart, which loads a new one.
 */
using System.Numerics;
using CustomTiles;
using Engine;
using GameServer;
using GameServer.User;
using GameTable;
using Xunit;
using static Game.Tests.World.WorldFixture;

using Game.Tests.Support;

namespace Game.Tests.World;

/// <summary>
/// The world as a place to move around in: the camera follows a drag one to one and stays inside the
/// map, the wheel zooms within its limits, fog areas open free or for their price once, light spots
/// and fly boxes turn into map items when tapped.
/// </summary>
public sealed class LivingWorldTests : IDisposable
{
    /// <summary>
    /// Currency id used in the price texts, which have the form id:amount, and in the currency
    /// table, so the two must match.
    /// </summary>
    private const int Sun = 71000001;
    /// <summary>
    /// Not readonly, because one test disposes the world and builds another; Dispose then releases
    /// whichever is current.
    /// </summary>
    private WorldFixture _w;
    /// <summary>
    /// Set by the hook in NewWorld, so this and the lens are null until a world has been loaded.
    /// </summary>
    private GameObject? _tourist;
    private VirtualCamera? _lens;

    public LivingWorldTests() => _w = NewWorld();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The optional predicate decides which cells can hold an item; passing one that refuses them
    /// all gives a world without room.
    /// </summary>
    private WorldFixture NewWorld(Func<int, int, bool>? isItemCell = null)
    {
        var w = new WorldFixture(isItemCell);
        // Area 1 has price and condition 0, so it opens by itself; area 2 has no condition but
        // costs 300, so it sleeps until bought.
        w.Tables.Resource("MapArea",
            new TableMapArea { Id = 1, Price = "0", Condition = "0", LockPanelPos = "16#5#-5" },
            new TableMapArea { Id = 2, Price = Sun + ":300", Condition = "0", LockPanelPos = "18#5#-5" });
        w.Tables.Resource("LightSpot", new TableLightSpot { Id = 1, MapItemId = A1, OpenCondition = "0", CloseCondition = "0", Weight = 1 });
        w.Tables.Resource("CurrencyConfig", new TableCurrencyConfig { Id = Sun, CurrencyImagePath = "Art/currency/sun" });
        w.BeforeWorldStarts = f =>
        {
            // Area 1 over columns 15 and 16, area 2 over 17 to 19, with an item under each.
            var one = new FoggyTile { AreaId = 1 };
            var two = new FoggyTile { AreaId = 2 };
            for (var y = 0; y < 10; y++)
            {
                for (var x = 15; x <= 16; x++) f.Fog.SetTile(new Vector3Int(x, y), one);
                for (var x = 17; x <= 19; x++) f.Fog.SetTile(new Vector3Int(x, y), two);
            }
            _tourist = new GameObject("TouristObj");
            _tourist.Transform.Position = new Vector3(10, 5, 0);
            _lens = new GameObject("CM vcam").AddComponent<VirtualCamera>();
            // The lens follows the target, and with damping at 0 it does so without lag, so the
            // tests can compare positions after a few frames. Size 4 is the starting zoom and also
            // the lower limit the zoom test expects.
            _lens.Follow = _tourist.Transform;
            _lens.OutputCamera = f.Camera;
            _lens.LensOrthographicSize = 4;
            _lens.Damping = 0;
            f.World.m_TouristObj = _tourist;
            f.World.m_CMMainCamera = _lens;
            f.World.SceneMainCamera = f.Camera;
            f.World.m_FloatItemRoot = new GameObject("FloatItemRoot");
        };
        return w;
    }

    private MainWorldArea Area(int id) => _w.Manager.MapAreaDic[id];

    // The account is read back from the save as at a start.
    private void Restart()
    {
        _w.Restart();
        ServerUser.Instance.Init();
        _w.LoadWorld();
    }

    // ---- camera ----

    private void DragScreen(Vector2 from, Vector2 to, int steps = 8)
    {
        var input = _w.Host.Input;
        input.MousePosition = from;
        input.Press();
        _w.Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            input.MousePosition = Vector2.Lerp(from, to, i / (float)steps);
            _w.Host.Step();
        }
        input.Release();
        _w.Host.StepFrames(3);
    }

    // The world's one-finger recognizer holds the touch of a press on the ground and lets it go
    // with the gesture's end.
    [Fact]
    public void APressOnTheGroundIsHeldByTheOneFingerGestureUntilItEnds()
    {
        _w.LoadWorld();
        var gesture = GameModule.GestureModule.Instance.SimpleGesture;
        var input = _w.Host.Input;
        input.MousePosition = new Vector2(640, 360);
        input.Press();
        _w.Host.Step();
        Assert.Single(gesture.tapTouches);
        input.MousePosition = new Vector2(600, 360);
        _w.Host.Step();
        Assert.Single(gesture.tapTouches);
        input.Release();
        _w.Host.StepFrames(3);
        Assert.Empty(gesture.tapTouches);
        Assert.Equal(0, gesture.tapCount);
    }

    /// <summary>
    /// The expected shift is the drag in pixels times the world length of one pixel, with the sign
    /// turned: 60 pixels to the right move the target 60 pixel lengths to the left. The drags are
    /// short enough to stay clear of the map's edges.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(-90, 0)]
    [InlineData(0, 40)]
    public void ADragOnTheGroundMovesTheCameraTargetOnePixelLengthPerPixelAgainstTheFinger(float dx, float dy)
    {
        _w.LoadWorld();
        var start = _tourist!.Transform.Position;
        var camera = _w.Camera;
        // The difference between two neighbouring screen points gives the world size of one pixel
        // on both axes, before the drag moves the camera.
        var pixel = camera.ScreenToWorldPoint(new Vector3(1, 1, 0)) - camera.ScreenToWorldPoint(Vector3.Zero);
        var from = new Vector2(640, 360);

        DragScreen(from, from + new Vector2(dx, dy));

        var moved = _tourist.Transform.Position - start;
        Assert.Equal(-dx * pixel.X, moved.X, 3);
        Assert.Equal(-dy * pixel.Y, moved.Y, 3);
        Assert.Equal(EMainWorldState.E_Tourist, _w.World.CurentMainWorldState);
    }

    [Fact]
    public void PanningStopsWhereTheViewMeetsTheMapEdgeAndZoomStaysBetweenItsLimits()
    {
        _w.LoadWorld();
        // Width and height are of the whole view, so the target may come no nearer to an edge than
        // half of them.
        var (width, height) = _w.World.GetViewPortBound();

        // step: drag far to the right and up: the target stops at the map's left and bottom limits
        DragScreen(new Vector2(100, 600), new Vector2(1200, 100), 20);
        var p = _tourist!.Transform.Position;
        var bounds = _w.World.MapCollider!.Bounds;
        // Either edge is accepted on each axis; what counts is that the target stopped exactly
        // half a view away from one.
        Assert.True(MathF.Abs(p.X - (bounds.XMin + width / 2)) < 1e-3f || MathF.Abs(p.X - (bounds.XMax - width / 2)) < 1e-3f, "x " + p.X);
        Assert.True(MathF.Abs(p.Y - (bounds.YMin + height / 2)) < 1e-3f || MathF.Abs(p.Y - (bounds.YMax - height / 2)) < 1e-3f, "y " + p.Y);
        _w.Host.StepFrames(2);
        var view = _w.Camera.Transform.Position;
        Assert.InRange(view.X - width / 2, bounds.XMin - 1e-3f, bounds.XMax);
        Assert.InRange(view.Y - height / 2, bounds.YMin - 1e-3f, bounds.YMax);

        // step: zoom in and out far past the limits
        for (var i = 0; i < 20; i++) _w.World.SetMainWorldScale(0.7f);
        Assert.Equal(4 + 3, _lens!.LensOrthographicSize, 3);
        for (var i = 0; i < 20; i++) _w.World.SetMainWorldScale(1.5f);
        Assert.Equal(4, _lens.LensOrthographicSize, 3);

        // step: the wheel zooms out by a notch
        _w.Host.Input.MousePosition = new Vector2(640, 360);
        // The lens stands at its lower limit here, so a notch outward is the direction that can
        // show an effect.
        _w.Host.Input.Scroll(-1);
        _w.Host.StepFrames(3);
        Assert.True(_lens.LensOrthographicSize > 4, "the wheel did not zoom out: " + _lens.LensOrthographicSize);
    }

    [Fact]
    public void EnteringAStageZoomsInToTwoIgnoringGesturesAndWithoutItsCanteenZoomsBackToThePlayersZoom()
    {
        _w.LoadWorld();
        // Moves the zoom off its starting value, so that the last check proves the player's own
        // zoom came back and not the default.
        _w.World.SetMainWorldScale(0.8f);
        var zoom = _lens!.LensOrthographicSize;
        using var logs = Log.Capture();

        // step: the stage starts: the lens closes in over a second, and a drag meanwhile moves nothing
        GameManager.eventModule.Dispatch(GameDefine_Event.E_EnterStage);
        Assert.Equal(EMainWorldState.E_EnterStage, _w.World.CurentMainWorldState);
        var target = _tourist!.Transform.Position;
        DragScreen(new Vector2(640, 360), new Vector2(740, 360));
        Assert.Equal(target, _tourist.Transform.Position);
        // The lens is still above the size at which the canteen is loaded, so the drag was ignored
        // during the zoom itself.
        Assert.True(_lens.LensOrthographicSize > MainWorldEnterStageState.LoadBelowLensSize);

        // step: at the end of the zoom the canteen is looked up once; there is none, so the world zooms back out
        _w.Host.StepSeconds(1f);
        // Single also fails on a repeated message, which would mean the lookup runs again on later
        // frames.
        Assert.Single(logs.Errors, e => e.Contains("no canteen row"));
        Assert.Equal(EMainWorldState.E_ExitStage, _w.World.CurentMainWorldState);
        // Slightly more than two seconds are given to the zoom back out; until it ends the state
        // stays E_ExitStage.
        _w.Host.StepSeconds(2.1f);
        Assert.Equal(EMainWorldState.E_Tourist, _w.World.CurentMainWorldState);
        Assert.Equal(zoom, _lens.LensOrthographicSize, 3);
    }

    // ---- areas ----

    [Fact]
    public void ALockedAreaNamesItsUnlockLevelAndOneWaitingForAHarvestShowsTheLockAlone()
    {
        _w.Tables.Resource("UnlockConditionsConfig",
            new TableUnlockConditionsConfig { Id = 110000104, UnlockConditionType = 10, UnlockConditionValue = "0:1" },
            new TableUnlockConditionsConfig { Id = 110000008, UnlockConditionType = 9, UnlockConditionValue = "3" });
        _w.Tables.Resource("MapArea",
            new TableMapArea { Id = 1, Price = "0", Condition = "110000104", LockPanelPos = "16#5#-5" },
            new TableMapArea { Id = 2, Price = Sun + ":300", Condition = "110000008", LockPanelPos = "18#5#-5" });
        _w.LoadWorld((A1, 15, 4), (A2, 18, 4));
        _w.Host.StepSeconds(1);

        var harvest = Area(1).AreaInfoPanel!;
        var level = Area(2).AreaInfoPanel!;
        Assert.Equal((EMapAreaStateType.E_Locked, EMapAreaStateType.E_Locked), (Area(1).CurrentState, Area(2).CurrentState));
        Assert.False(harvest.areaLevelText!.GameObject.ActiveSelf);
        Assert.True(level.areaLevelText!.GameObject.ActiveSelf);
        Assert.Equal("LV.3", level.areaLevelText.Value);
    }

    [Fact]
    public void AFreeAreaOpensAtTheStartAndAPricedOneSleepsUntilBoughtOnceForItsPrice()
    {
        _w.LoadWorld((A1, 15, 4), (A2, 18, 4));
        _w.Host.StepSeconds(1);

        // step: the free area opened by itself, its fog gone and its item awake
        Assert.Equal(EMapAreaStateType.E_Opend, Area(1).CurrentState);
        Assert.Null(_w.Fog.GetTile(new Vector3Int(15, 4)));
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(15, 4)!.CurrentState);
        Assert.Equal(EMapAreaStateType.E_Opend, ServerMapArea.Instance.GetMapAreaData(1)!.mapAreaStateType);

        // step: the priced area sleeps; 120 of 300 sun shows a bar of 0.74 from the left edge and no buy
        var panel = Area(2).AreaInfoPanel!;
        Assert.Equal(EMapAreaStateType.E_Sleep, Area(2).CurrentState);
        Assert.Equal(EMainWorldMapItemState.E_Sleep, _w.At(18, 4)!.CurrentState);
        ServerUser.Instance.AddOrReduceSun(120);
        // 120 of 300 is 0.4 of a full bar 1.85 wide, which gives 0.74. Its centre at -0.555 minus
        // half that width is -0.925, the left end of the full bar, so the bar grows from the left.
        Assert.Equal("120/300", panel.priceCountText!.Value);
        Assert.Equal(0.74f, panel.BarPlacement.Width, 3);
        Assert.Equal(-0.555f, panel.BarPlacement.X, 3);

        // step: buying with too little sun is refused
        panel._OnClickBuyButton();
        Assert.Equal(EMapAreaStateType.E_Sleep, Area(2).CurrentState);
        Assert.Equal(120, Data.User.Sun);

        // step: with 400 sun the area is bought for 300, once
        ServerUser.Instance.AddOrReduceSun(280);
        panel._OnClickBuyButton();
        panel._OnClickBuyButton();
        _w.Host.StepSeconds(1);
        Assert.Equal(100, Data.User.Sun);
        Assert.Equal(EMapAreaStateType.E_Opend, Area(2).CurrentState);
        Assert.Null(_w.Fog.GetTile(new Vector3Int(18, 4)));
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(18, 4)!.CurrentState);
        Assert.Contains(_w.Operations, o => o == ((int)PlayerOperationType.BeforeUnlockArea, 2, 0));

        // step: after a restart both areas are open without fog, and nothing more was charged
        Restart();
        Assert.Equal(100, Data.User.Sun);
        Assert.Equal(EMapAreaStateType.E_Opend, Area(2).CurrentState);
        Assert.Equal(0, _w.Fog.TileCount);
    }

    [Fact]
    public void AnAreaWhoseConditionPassesIsSavedAtOnceAndARestartBeforeTheWorldShowsItBringsItBackAsSaved()
    {
        const string Level3 = "110000008";
        var passed = false;
        _w.Tables.Resource("MapArea",
            new TableMapArea { Id = 1, Price = "0", Condition = Level3, LockPanelPos = "16#5#-5" },
            new TableMapArea { Id = 2, Price = Sun + ":300", Condition = Level3, LockPanelPos = "18#5#-5" });
        // Loads the changed rows into the table manager before the world reads them.
        TableManager.InitTable();
        // The lambda reads the local variable at each call, so setting it later makes the
        // conditions pass without touching the seam again.
        _w.Seams.World.ConditionPass = (text, _) => text is "" or "0" || passed;
        _w.LoadWorld((A1, 15, 4), (A2, 18, 4));
        Assert.Equal([EMapAreaStateType.E_Locked, EMapAreaStateType.E_Locked], new[] { 1, 2 }.Select(id => Area(id).CurrentState));

        // step: the condition passes; the save changes at once, the world only when it next drains its events
        passed = true;
        // No frame is stepped between this call and the checks below, which is what separates the
        // saved state from the one shown.
        _w.Manager.CheckAreaConditions();
        Assert.Equal([EMapAreaStateType.E_Opend, EMapAreaStateType.E_Sleep],
            new[] { 1, 2 }.Select(id => ServerMapArea.Instance.GetMapAreaData(id)!.mapAreaStateType));
        Assert.Equal([EMapAreaStateType.E_Locked, EMapAreaStateType.E_Locked], new[] { 1, 2 }.Select(id => Area(id).CurrentState));

        // step: a stop in that frame loses nothing: the world comes back as saved, the free area open and the priced one asleep
        Restart();
        Assert.Equal([EMapAreaStateType.E_Opend, EMapAreaStateType.E_Sleep], new[] { 1, 2 }.Select(id => Area(id).CurrentState));
        Assert.Null(_w.Fog.GetTile(new Vector3Int(15, 4)));
        // The items must agree with their areas: the one in the open area is idle, the one in the
        // priced area asleep.
        Assert.Equal([EMainWorldMapItemState.E_Idle, EMainWorldMapItemState.E_Sleep], new[] { _w.At(15, 4)!.CurrentState, _w.At(18, 4)!.CurrentState });
        ServerUser.Instance.AddOrReduceSun(300);
        Area(2).AreaInfoPanel!._OnClickBuyButton();
        Assert.Equal(EMapAreaStateType.E_Opend, Area(2).CurrentState);
    }

    /// <summary>
    /// Covers an area already asleep in the save, which gets no change of state on loading and
    /// still has to accept a purchase. The 300 added are spent exactly, leaving 0.
    /// </summary>
    [Fact]
    public void ASleepingAreaOfAnEarlierRunCanBeBoughtAfterARestart()
    {
        _w.LoadWorld();
        Restart();
        Assert.Equal(EMapAreaStateType.E_Sleep, Area(2).CurrentState);
        ServerUser.Instance.AddOrReduceSun(300);
        Area(2).AreaInfoPanel!._OnClickBuyButton();
        Assert.Equal(0, Data.User.Sun);
        Assert.Equal(EMapAreaStateType.E_Opend, Area(2).CurrentState);
    }

    // ---- float items ----

    private void Tap(Vector3 world)
    {
        var s = _w.Camera.WorldToScreenPoint(world);
        _w.Host.Input.MousePosition = new Vector2(s.X, s.Y);
        _w.Host.Input.Press();
        _w.Host.Step();
        _w.Host.Input.Release();
        _w.Host.StepFrames(2);
    }

    [Fact]
    public void ALightSpotDriftsFromTheTopLeftAndATapBirthsItsItem()
    {
        // Light spots depend on this function being open, so the seam opens that id alone.
        _w.Seams.World.FunctionOpen = id => id == MainWorldServices.LightSpotFunctionId;
        _w.LoadWorld();
        _w.Host.StepFrames(2);

        var spots = _w.Floats.m_AllLightSpot;
        Assert.InRange(spots.Count, 2, 4);
        var spot = spots[0];
        var before = spot.Transform.Position;
        _w.Host.StepSeconds(1);
        var drift = spot.Transform.Position - before;
        // The spot covers 0.25 units a second, heading 40 degrees below the horizontal: 0.766 is
        // the cosine and 0.643 the sine, negative because it sinks.
        Assert.Equal(0.25f * 0.766f, drift.X, 2);
        Assert.Equal(-0.25f * 0.643f, drift.Y, 2);

        // step: tap the first spot
        var count = spots.Count;
        Tap(spot.Transform.Position);
        _w.Host.StepSeconds(1);
        Assert.Equal(count - 1, spots.Count);
        Assert.Contains(_w.Manager.TotalMapItem, i => i.BaseData!.DataId == A1);
        Assert.Equal(EMainWorldState.E_Tourist, _w.World.CurentMainWorldState);
    }

    [Fact]
    public void AFlyBoxOpensIntoItsItemsWhenTappedAndItsRecordIsDeleted()
    {
        _w.LoadWorld();
        var id = ServerFlyBox.Instance.PopFlyBoxInScreen([A1, A2]);
        _w.Host.StepFrames(2);
        var box = Assert.IsType<Obj_FlyBox>(Assert.Single(_w.Floats.m_AllLightSpot));

        Tap(box.Transform.Position);
        // The box needs time to open; afterwards three things must agree: the box is gone, both
        // items stand on the map and the record has left the save, so a restart cannot hand them
        // out again.
        _w.Host.StepSeconds(1);

        Assert.Empty(_w.Floats.m_AllLightSpot);
        Assert.Contains(_w.Manager.TotalMapItem, i => i.BaseData!.DataId == A1);
        Assert.Contains(_w.Manager.TotalMapItem, i => i.BaseData!.DataId == A2);
        Assert.DoesNotContain(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData(), b => b.id == id);
    }

    /// <summary>
    /// Samples the angle once a second for 20 seconds.
    /// </summary>
    [Fact]
    public void AWaitingFlyBoxLeansByAFewDegreesNowAndThen()
    {
        _w.LoadWorld();
        ServerFlyBox.Instance.PopFlyBoxInScreen([A1]);
        _w.Host.StepFrames(2);
        var box = Assert.Single(_w.Floats.m_AllLightSpot);
        var picture = box.Transform.Find("root")!;
        Assert.True(picture.GameObject.GetComponent<FloatItemAnimation>()!.IsActiveAndEnabled);
        for (var second = 0; second < 20; second++)
        {
            _w.Host.StepSeconds(1);
            var lean = picture.LocalEulerAngles.Z;
            // Angles come back between 0 and 360, so a lean to the other side reads as 357 and is
            // turned into -3 before the comparison; the extra 0.01 absorbs rounding.
            Assert.InRange(lean > 180 ? lean - 360 : lean, -5.01f, 5.01f);
        }
    }

    [Fact]
    public void AFlyBoxThatNoSaveHoldsIsNotShown()
    {
        _w.LoadWorld();
        // posted by an action whose write was then rolled back: the box never reached the save
        _w.World.AddBufferedEvent([(float)EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, 999, A1]);
        _w.Host.StepFrames(2);
        Assert.Empty(_w.Floats.m_AllLightSpot);
        // A real box afterwards shows that dropping the bad event did not block the buffer for
        // those behind it.
        var id = ServerFlyBox.Instance.PopFlyBoxInScreen([A1]);
        _w.Host.StepFrames(2);
        Assert.IsType<Obj_FlyBox>(Assert.Single(_w.Floats.m_AllLightSpot));
        Assert.Contains(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData(), b => b.id == id);
    }

    [Fact]
    public void AFlyBoxWithoutRoomSaysSoAndStaysSaved()
    {
        // The constructor's world has cells for items, so it is disposed before another is built
        // in which no cell accepts one.
        _w.Dispose();
        _w = NewWorld(isItemCell: (_, _) => false);
        using var forms = new FormsAsked();
        _w.LoadWorld();
        var id = ServerFlyBox.Instance.PopFlyBoxInScreen([A1]);
        _w.Host.StepFrames(2);
        var box = Assert.Single(_w.Floats.m_AllLightSpot);

        Tap(box.Transform.Position);

        Assert.Equal(["not enough space"], forms.Tips);
        // The same object must remain, not a new box made from the record, and the record stays
        // too, so the player can try again once there is room.
        Assert.Same(box, Assert.Single(_w.Floats.m_AllLightSpot));
        Assert.Contains(ServerFlyBox.Instance.GetAllLocalizeFlyBoxData(), b => b.id == id);
    }
}
