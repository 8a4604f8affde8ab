/*
 * Tests where map items may stand and how they enter, rest, move and come back from the save. Each
 * test builds a world through the fixture, acts on the manager directly or through simulated
 * touches, and steps the host so that tweens, flights and drops advance. Results are read from the
 * cell lookup, the shown layout and the saved chain, which is read afresh from the store. A
 * two-by-two item is placed by its lower left cell and also covers the cells above, to the right
 * and diagonal. Fog and changed tiles are set before the item that meets them is added.
 */
using CustomTiles;
using Engine;
using GameServer;
using GameDefine;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class PlacementTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own host,
    /// managers and in-memory save, and Dispose clears the static managers before the next.
    /// </summary>
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void RingSearchWalksSquareRingsFromTheTopRightCorner()
    {
        _w.LoadWorld((A4, 5, 5));
        var cells = _w.Manager.GetEmptyCellsInfo(null, new Vector3Int(5, 5), 10, 5, false);
        var around = cells.Select(c => (c.X - 5, c.Y - 5)).ToArray();
        // Ten cells were asked for: the eight of ring 1, going left along the top, down, right
        // along the bottom and back up, then the first two of ring 2.
        Assert.Equal([(1, 1), (0, 1), (-1, 1), (-1, 0), (-1, -1), (0, -1), (1, -1), (1, 0), (2, 2), (1, 2)], around);
        // The map ends at (19, 9), so a search around (40, 40) finds nothing and answers with an
        // empty list.
        Assert.Empty(_w.Manager.GetEmptyCellsInfo(null, new Vector3Int(40, 40), 1, 5, false));
    }

    // A search with no reserves of the caller's keeps its own: two big items found in one search never share
    // a cell, and the next search starts with nothing reserved.
    [Fact]
    public void TwoByTwoCellsFoundInOneSearchDoNotOverlapAndTheNextSearchFindsTheSame()
    {
        _w.LoadWorld((A4, 5, 5));
        var first = _w.Manager.GetEmptyCellsInfo(null, new Vector3Int(5, 5), 3, 5, false, 4, null, null);
        // Expands each found lower left cell to its footprint: (6, 6) would stand for (6, 6), (6,
        // 7), (7, 7) and (7, 6).
        var covered = first.SelectMany(c => new[] { (c.X, c.Y), (c.X, c.Y + 1), (c.X + 1, c.Y + 1), (c.X + 1, c.Y) }).ToList();
        Assert.Equal(3, first.Count);
        Assert.Equal(covered.Count, covered.Distinct().Count());
        Assert.DoesNotContain((5, 5), covered);
        var again = _w.Manager.GetEmptyCellsInfo(null, new Vector3Int(5, 5), 3, 5, false, 4, null, null);
        Assert.Equal(first, again);
    }

    [Fact]
    public void ATwoByTwoItemGoesOnlyWhereItsWholeFootprintIsFree()
    {
        _w.LoadWorld((A1, 6, 6), (Big, 2, 2));
        foreach (var c in new[] { (2, 2), (2, 3), (3, 3), (3, 2) }) Assert.Equal(Big, _w.IdAt(c.Item1, c.Item2));
        // The cell is the item's upper right corner, not its own position, and still counts as
        // taken.
        Assert.False(_w.Manager.EmptyCellCheck(new Vector3Int(3, 3)));

        using (var logs = Log.Capture())
        {
            var blocked = _w.Manager.CreateMapItemBaseData(Big)!;
            // From (5, 5) the footprint reaches (6, 6), where A1 stands. The logged message names
            // that blocked cell, not the position asked for.
            blocked.CellPosition = new Vector3Int(5, 5);
            _w.Manager.AddMapItemToTileMap(_w.Manager.CreateMapItem(blocked));
            Assert.True(logs.Contains("地图块上已经有物品了。(6,6)"));
        }
        Assert.Equal(A1, _w.IdAt(6, 6));

        // The same overlap at (6, 6) refuses the drop, so the item returns to (2, 2). The next
        // drag, to (8, 2), covers only free cells and holds.
        _w.Drag(2, 2, 5, 5);
        Assert.Equal(Big, _w.IdAt(2, 2));
        _w.Drag(2, 2, 8, 2);
        Assert.Equal([(A1, 6, 6), (Big, 8, 2)], _w.Layout());
        Assert.Equal(Big, _w.IdAt(9, 3));
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    [Fact]
    public void AFlyInPutsATwoByTwoWhereItsWholeFootprintFitsAndTheNextItemBesideIt()
    {
        // Three of the four cells of a footprint at (5, 5) are taken. Walking the ring, (4, 6) and
        // (4, 5) fail because both would cover (5, 6); (4, 4) fits and covers (5, 5) itself. The
        // single item then gets (4, 6), the first ring cell still free.
        _w.LoadWorld((A4, 5, 6), (A4, 6, 5), (A4, 6, 6));
        var from = _w.Manager.CurTilemap!.GetCellCenterWorld(new Vector3Int(5, 5));
        Assert.True(_w.Manager.BornMapItemByFloatItem(from, new[] { Big, A4 }));
        _w.Host.StepSeconds(1);
        Assert.Equal([(A4, 4, 6), (A4, 5, 6), (A4, 6, 5), (A4, 6, 6), (Big, 4, 4)], _w.Layout());
        Assert.Equal(Big, _w.IdAt(5, 5));
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    [Theory]
    [InlineData("road")]
    [InlineData("fog")]
    [InlineData("no tile")]
    public void ATwoByTwoDoesNotEnterOverACellThatCannotHoldItems(string what)
    {
        _w.LoadWorld((A4, 1, 1));
        // Only the far corner is spoilt. The item's own cell (5, 5) stays usable, so a check of
        // that cell alone would let the item in.
        var at = new Vector3Int(6, 6);
        switch (what)
        {
            case "road": _w.Items.SetTile(at, new MapTile { TileType = EMapTileType.E_MapRoad }); break;
            case "fog": _w.Fog.SetTile(at, new FoggyTile { AnimateGroupIndex = 1, AreaId = 7 }); break;
            default: _w.Items.SetTile(at, null); break;
        }
        using (var logs = Log.Capture())
        {
            var data = _w.Manager.CreateMapItemBaseData(Big)!;
            data.CellPosition = new Vector3Int(5, 5);
            _w.Manager.AddMapItemToTileMap(_w.Manager.CreateMapItem(data));
            Assert.Single(logs.Errors);
        }
        Assert.Null(_w.At(5, 5));
        Assert.Null(_w.At(6, 6));
        // The refused item must not reach the save either, or it would come back at the next
        // start.
        Assert.Equal([(A4, 1, 1)], SavedLayout());
    }

    [Theory]
    [InlineData(4)]
    [InlineData(30)]
    public void AnItemOfTheBreathingListBreathesAtRestAndStopsWhenPickedUp(int breather)
    {
        // The A4 item is the control: it is not in the breathing list, so its scale stays at 1.
        _w.LoadWorld((breather, 4, 4), (A4, 6, 6));
        var item = _w.At(4, 4)!;
        Assert.True(Breathes(item), "the item does not breathe");
        Assert.True(AuthoredBreathPlays(item), "the breath is not the template's tweens 001 and 002");
        Assert.Equal(1f, _w.At(6, 6)!.ItemRoot!.LocalScale.X);

        // The press is made by hand because the test has to look at the item while it is held,
        // which a whole drag would not allow.
        _w.Host.Input.MousePosition = _w.ScreenOf(4, 4);
        _w.Host.Input.Press();
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(EMainWorldMapItemState.E_PickedUp, item.CurrentState);
        // The held size itself is not prescribed; it only must not change over the next half
        // second.
        var held = item.ItemRoot!.LocalScale;
        _w.Host.StepSeconds(0.5f);
        Assert.Equal(held, item.ItemRoot.LocalScale);
        Assert.False(AuthoredBreathPlays(item));
        _w.Host.Input.Release();
        _w.Host.StepSeconds(1);
        Assert.Equal(EMainWorldMapItemState.E_Idle, item.CurrentState);
        Assert.True(Breathes(item), "the item does not breathe again after its drop");

        // A birth of the same kind breathes too.
        var born = _w.Manager.CreateAndAddMapItem(breather, new Vector3Int(8, 8))!;
        _w.Host.StepSeconds(1);
        Assert.True(Breathes(born), "a born item does not breathe");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flown_in_item_hides_its_looks_until_its_flight_ends_or_a_move_cuts_it_short(bool cutShort)
    {
        _w.LoadWorld();
        var from = _w.Manager.CurTilemap!.GetCellCenterWorld(new Vector3Int(4, 4));
        Assert.True(_w.Manager.BornMapItemByFloatItem(from, new[] { A4, A4 }));
        // One frame starts the flights without ending them, so both items are still hidden by a
        // zero scale on their ItemRoot.
        _w.Host.Step();
        var flying = _w.Manager.TotalMapItem.Where(i => i.BaseData?.DataId == A4).ToList();
        Assert.Equal(2, flying.Count);
        Assert.All(flying, i => Assert.Equal(System.Numerics.Vector3.Zero, i.ItemRoot!.LocalScale));

        if (cutShort)
        {
            // A move in mid-flight shows the moved item at once and leaves the other's flight
            // alone.
            Assert.True(_w.Manager.ResetMapItemWithCellP(new Vector3Int(8, 8), flying[0]));
            Assert.Equal(System.Numerics.Vector3.One, flying[0].ItemRoot!.LocalScale);
            Assert.Equal(System.Numerics.Vector3.Zero, flying[1].ItemRoot!.LocalScale);
        }
        _w.Host.StepSeconds(0.6f);
        Assert.All(flying, i => Assert.Equal(System.Numerics.Vector3.One, i.ItemRoot!.LocalScale));
        // The moved item must also stay at its new place: a flight still running would have
        // carried it off to the old target.
        Assert.All(flying, i => Assert.Equal((i.BaseData!.Position.X, i.BaseData.Position.Y), (i.Transform.Position.X, i.Transform.Position.Y)));
    }

    /// <summary>
    /// True only when the item's object carries exactly the tweens 001 and 002 and both are
    /// playing; an extra tween or one not yet created gives false.
    /// </summary>
    private static bool AuthoredBreathPlays(Obj_MapItem item)
    {
        var tweens = item.GameObject.GetComponents<Engine.Tweens.TweenAnimation>();
        return tweens.Select(t => t.Id).Order().SequenceEqual(new[] { "001", "002" })
               && tweens.All(t => t.Tween is { IsPlaying: true });
    }

    /// <summary>
    /// Counts the different widths seen over 60 frames. A still item gives one, a breathing one
    /// more than ten. The call itself moves the game on by those 60 frames.
    /// </summary>
    private bool Breathes(Obj_MapItem item)
    {
        var scales = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            _w.Host.Step();
            scales.Add(item.ItemRoot!.LocalScale.X);
        }
        return scales.Count > 10;
    }

    [Fact]
    public void ATwoByTwoUnderFogEntersAsleep()
    {
        _w.LoadWorld();
        foreach (var c in new[] { (5, 5), (5, 6), (6, 6), (6, 5) })
            _w.Fog.SetTile(new Vector3Int(c.Item1, c.Item2), new FoggyTile { AnimateGroupIndex = 1, AreaId = 7 });
        var data = _w.Manager.CreateMapItemBaseData(Big)!;
        data.CellPosition = new Vector3Int(5, 5);
        var item = _w.Manager.CreateMapItem(data)!;
        _w.Manager.AddMapItemToTileMap(item);
        // Looked up by the far corner, which shows that the sleeping item still claims its whole
        // footprint.
        Assert.Same(item, _w.At(6, 6));
        Assert.Equal(EMainWorldMapItemState.E_Sleep, item.CurrentState);
    }

    [Theory]
    [InlineData(A1, typeof(Obj_MapItem))]
    [InlineData(Site, typeof(Obj_MapItem_BuildBase))]
    [InlineData(House, typeof(Obj_MapItem_Build))]
    public void TheKindOfOperationChoosesTheMapItemClass(int id, Type expected)
    {
        _w.LoadWorld();
        var item = _w.Manager.CreateAndAddMapItem(id, new Vector3Int(4, 4))!;
        Assert.Equal(expected, item.GetType());
        Assert.Same(item, _w.At(4, 4));
    }

    [Fact]
    public void AnItemUnderSleepingFogSleepsAndIsNotShown()
    {
        _w.LoadWorld();
        _w.Fog.SetTile(new Vector3Int(4, 4), new FoggyTile { AnimateGroupIndex = 1, AreaId = 7 });
        var item = _w.Manager.CreateAndAddMapItem(A1, new Vector3Int(4, 4))!;
        Assert.Equal(EMainWorldMapItemState.E_Sleep, item.CurrentState);
        Assert.Equal(0, _w.Manager.GetCurrentShowMapItemDicValueCount(A1));
        Assert.False(_w.Manager.EmptyCellCheck(new Vector3Int(4, 5)) && _w.Manager.EmptyCellCheck(new Vector3Int(4, 4)));
    }

    [Fact]
    public void ADragOverAGroupSavesTheRealExistsStateNotTheDragState()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2));
        var dragged = _w.At(2, 2)!;
        _w.Host.Input.MousePosition = _w.ScreenOf(2, 2);
        _w.Host.Input.Press();
        _w.Host.Step();
        _w.Host.Input.MousePosition = _w.ScreenOf(5, 5);
        _w.Host.Step();
        // The finger is over (5, 5) only, yet the neighbour at (6, 5) prepares too, since the
        // whole group reacts.
        Assert.Equal(EMainWorldMapItemExistsState.E_ReadyForMerge, dragged.GetExistsStateMachine()!.CurentState);
        Assert.Equal(EMainWorldMapItemState.E_PrepareForBeMerged, _w.At(6, 5)!.CurrentState);
        // Saves in mid-drag: the record must hold the normal state, or a restart would load an
        // item waiting for a merge that no longer exists.
        dragged.SaveLocalizeData();
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, MainWorldMapItemManager.MapItemStore.GetMapItemData(dragged.BaseData!.playerPrefsKey)!.currentExistsState);

        // Moving off the group undoes both states before the release, so the drop is a plain move
        // to (9, 9).
        _w.Host.Input.MousePosition = _w.ScreenOf(9, 9);
        _w.Host.Step();
        Assert.Equal(EMainWorldMapItemExistsState.E_Normal, dragged.GetExistsStateMachine()!.CurentState);
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(6, 5)!.CurrentState);
        _w.Host.Input.Release();
        _w.Host.StepSeconds(1);
        Assert.Equal([(A1, 5, 5), (A1, 6, 5), (A1, 9, 9)], _w.Layout());
    }

    [Fact]
    public void ARecordMissingFromTheSavedChainIsSkippedAndTheRestLoads()
    {
        _w.LoadWorld((A1, 1, 1), (B1, 3, 3), (A4, 5, 5));
        var middle = _w.At(3, 3)!.BaseData!.playerPrefsKey;
        _w.Restart();
        // Deleted after the restart and before the load, so the new run meets a chain whose key
        // points to a missing record.
        PlayerPrefs.DeleteKey("mapitem_" + middle);
        _w.LoadWorld();
        Assert.Equal([(A1, 1, 1), (A4, 5, 5)], _w.Layout());
    }

    [Fact]
    public void SavedFlyBoxesArePoppedOnceTheMapItemsStand()
    {
        ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBox, (EMapItemTypeId)A4, [A1, A1]);
        _w.Restart();
        // The float root has to exist before the scene logic wakes, hence the hook.
        _w.BeforeWorldStarts = f => f.World.m_FloatItemRoot = new GameObject("FloatItemRoot");
        _w.LoadWorld((A4, 5, 5));

        // Popped before its map item stood, the box would have gone to the middle of the screen instead.
        var box = Assert.Single(_w.Floats.m_AllLightSpot.OfType<Obj_FlyBox>());
        var anchor = _w.At(5, 5)!.Transform.Position;
        var at = box.Transform.Position;
        // The box bobs a little where it was put.
        Assert.True(MathF.Abs(at.X - anchor.X) < 0.25f && MathF.Abs(at.Y - anchor.Y) < 0.25f, $"the box is at {at}, its map item at {anchor}");
        Assert.Equal([A1, A1], box.BaseData!.ContainedMapItemId!);
    }

    [Fact]
    public void MergeChainsRunFromTheFirstItemToTheEnd()
    {
        _w.LoadWorld();
        var chains = new MapItemExtend();
        chains.MapItemTableParse();
        // The chain follows ExData from 1001 through 1002 and 1003 to 1004, whose "0" ends it.
        // Asking from the middle still gives the whole chain, and its members share one list.
        Assert.Equal([A1, A2, A3, A4], chains.GetMapItemChainDicValue(A2));
        Assert.Same(chains.GetMapItemChainDicValue(A1), chains.GetMapItemChainDicValue(A4));
        Assert.Null(chains.GetMapItemChainDicValue(999));
        Assert.Equal([ToBig, Big], chains.GetMapItemChainDicValue(Big));
    }
}
