using Engine;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

public sealed class MergeTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThreeLikeItemsMergeIntoOneAtTheTarget()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2), (B1, 10, 8));
        _w.Drag(2, 2, 5, 5);
        // The comparison is ordered, and Layout sorts by id, then x, then y, so expected items
        // must be listed that way.
        Assert.Equal([(A2, 5, 5), (B1, 10, 8)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
        // The merge is recorded as kind 1 with the id of the result and how many were made.
        Assert.Contains((1, A2, 1), _w.Operations);
    }

    [Fact]
    public void FourGiveOneAndALeftoverOnTheFirstRingCell()
    {
        // Three of the four A1 go into the A2, and 4 - 3 = 1 is left over.
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 7, 5), (A1, 2, 2));
        _w.Drag(2, 2, 5, 5);
        // The result takes the target cell; the leftover the first free cell of ring 1, its top right corner.
        Assert.Equal([(A1, 6, 6), (A2, 5, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    /// <summary>
    /// Without the function three of the five make one A2 and two A1 remain; with it all five make
    /// two A2. The ids are listed in ascending order because the test sorts them.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { A2, A2 })]
    [InlineData(false, new[] { A1, A1, A2 })]
    public void FiveGiveTwoOnlyWithTheFiveToTwoFunction(bool open, int[] ids)
    {
        _w.FiveToTwoOpen = open;
        _w.LoadWorld((A1, 5, 5), (A1, 5, 6), (A1, 5, 4), (A1, 4, 5), (A1, 1, 1));
        _w.Drag(1, 1, 5, 5);
        Assert.Equal(ids, _w.Layout().Select(t => t.Id).OrderBy(i => i).ToArray());
        Assert.Equal(A2, _w.IdAt(5, 5));
        Assert.Equal(_w.Layout(), SavedLayout());
        // Five-into-two is counted before the merge itself, and the scene's effect pops over the target cell.
        var counted = _w.Operations.Where(o => o.Kind is 1 or 11).ToList();
        // The order counts here: the kind 11 entry must come before the kind 1 entry, whose last
        // number is 2 with the function and 1 without.
        Assert.Equal(open ? [(11, -9999, 0), (1, A2, 2)] : [(1, A2, 1)], counted);
        Assert.Equal(open ? 1 : 0, ServerStatistical.Instance.GetAllFiveSyntheticTow());
        // Cell (5,5) has its centre at (5.5, 5.5); depth is left out of the comparison.
        if (open) Assert.Equal(new System.Numerics.Vector2(5.5f, 5.5f), new System.Numerics.Vector2(_w.Feedback.Transform.Position.X, _w.Feedback.Transform.Position.Y));
    }

    // A merge's flights and shrink take tweens that go back to the pool at their end and are handed out
    // again to a carried item and to the next merges: each merge still ends once, with its own result,
    // while an item moves and another merge plays beside it.
    [Fact]
    public void MergesOneAfterAnotherWithAMoveBetweenEachEndWithTheirOwnResult()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2), (B1, 10, 8), (B1, 11, 8), (B1, 12, 12), (A2, 8, 2), (A2, 9, 2));
        _w.Drag(2, 2, 5, 5, settle: 0.3f);
        _w.Drag(12, 12, 13, 12, settle: 0);
        _w.Drag(13, 12, 10, 8, settle: 0);
        _w.Host.StepSeconds(2.5f);
        Assert.Equal([(A2, 5, 5), (A2, 8, 2), (A2, 9, 2), (B2, 10, 8)], _w.Layout());
        _w.Drag(5, 5, 8, 2);
        Assert.Equal([(A3, 8, 2), (B2, 10, 8)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(8, 2)!.CurrentState);
    }

    [Fact]
    public void TwoLikeItemsDoNotMerge_TheDraggedOneGoesBackOrMoves()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 2, 2));
        _w.Drag(2, 2, 5, 5);
        Assert.Equal([(A1, 2, 2), (A1, 5, 5)], _w.Layout());
        // Cell (6,5) is empty, so the item stays there; two neighbours are still one short of a
        // merge.
        _w.Drag(2, 2, 6, 5);
        Assert.Equal([(A1, 5, 5), (A1, 6, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    [Fact]
    public void DroppingOnAnotherKindSwapsAndTheOtherFindsRoomAroundTheDropCell()
    {
        _w.LoadWorld((A1, 2, 2), (B1, 8, 5));
        _w.Drag(2, 2, 8, 5);
        Assert.Equal(A1, _w.IdAt(8, 5));
        // The B1 is pushed from (8,5) to (8+1, 5+1), the first cell of the ring, and not to the
        // cell the A1 came from.
        Assert.Equal(B1, _w.IdAt(9, 6));
        Assert.Equal(0, _w.IdAt(2, 2));
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    [Fact]
    public void RestartRestoresTheLayoutOfTheSave()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 7, 5), (A1, 2, 2), (B1, 12, 3));
        _w.Drag(2, 2, 5, 5);
        var before = _w.Layout();
        _w.Restart();
        // Emptied so that the last check sees only what the reload records.
        _w.Operations.Clear();
        // The save must win over the items passed here: an A4 at (0,0) would break the comparison.
        _w.LoadWorld((A4, 0, 0));
        Assert.Equal(before, _w.Layout());
        Assert.DoesNotContain(_w.Operations, o => o.Kind == (int)PlayerOperationType.HoldItem);
    }
}

public sealed class MergeUnderWayTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(A1)]
    [InlineData(B1)]
    public void ASecondDropOnAGroupWhoseMergeIsPlayingSendsTheItemBack(int second)
    {
        // The fourth item is once of the group's own kind and once of another, since either must
        // be turned away.
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2), (second, 2, 4));
        // step: merge three
        _w.Drag(2, 2, 5, 5, settle: 0);
        // step: drop a fourth item on a member of the group while the merge waits to begin
        _w.Drag(2, 4, 6, 5, settle: 0, rest: 0);
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(2, 4)!.CurrentState);
        // Long enough for the waiting merge to play to its end.
        _w.Host.StepSeconds(2.5f);
        // Sorted because the second item comes before the A2 when it is an A1 and after it when it
        // is a B1.
        Assert.Equal(new[] { (A2, 5, 5), (second, 2, 4) }.OrderBy(t => t), _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());

        // step: the item that went back can be dragged again
        _w.Drag(2, 4, 3, 4);
        Assert.Equal(new[] { (A2, 5, 5), (second, 3, 4) }.OrderBy(t => t), _w.Layout());
    }
}

public sealed class MergeNeedingTheLastCellsTests : IDisposable
{
    // Rows 5 and 6 hold items; everything around the group is full but the two cells above it.
    private readonly WorldFixture _w = new((_, y) => y is 5 or 6);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AQuickMoveCannotTakeTheCellsAMergeResultNeeds()
    {
        var free = new HashSet<(int, int)> { (5, 5), (6, 5), (2, 5), (5, 6), (6, 6) };
        // Columns 0 to 13 in two rows are 28 cells; less the 5 in the set, 23 fillers remain.
        var fillers = (from x in Enumerable.Range(0, 14) from y in new[] { 5, 6 } where !free.Contains((x, y)) select (B2, x, y)).ToList();
        _w.LoadWorld([(ToBig, 5, 5), (ToBig, 6, 5), (ToBig, 2, 5), .. fillers]);
        // step: merge three into a 2 × 2 whose only room is the group's cells and the two above
        _w.Drag(2, 5, 5, 5, settle: 0);
        // step: quickly move a filler onto one of those cells
        _w.Drag(9, 6, 5, 6, settle: 0);
        _w.Host.StepSeconds(2.5f);

        // Opposite corners of the footprint: the result reaches from its anchor (5,5) to (6,6).
        Assert.Equal(Big, _w.IdAt(5, 5));
        Assert.Equal(Big, _w.IdAt(6, 6));
        Assert.Equal(B2, _w.IdAt(9, 6));
        // No filler may have moved, so the one dragged from (9,6) must be back; the Big is listed
        // once, by its anchor.
        Assert.Equal(fillers.Append((Big, 5, 5)).OrderBy(t => t), _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }
}

public sealed class CrowdedMergeTests : IDisposable
{
    // Only row 5 holds items, so a 2 × 2 result has nowhere to go.
    private readonly WorldFixture _w = new((_, y) => y == 5);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AMergeWhoseResultCannotBePlacedIsRefusedAndNothingIsLost()
    {
        _w.LoadWorld((ToBig, 5, 5), (ToBig, 6, 5), (ToBig, 2, 5));
        _w.Drag(2, 5, 5, 5);
        // All three are back, the dragged one on its starting cell (2,5).
        Assert.Equal([(ToBig, 2, 5), (ToBig, 5, 5), (ToBig, 6, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    [Fact]
    public void AFlyInOfATwoByTwoWithNoRoomAnswersFalseAndMakesNothing()
    {
        _w.LoadWorld((ToBig, 2, 5));
        var from = _w.Manager.CurTilemap!.GetCellCenterWorld(new Vector3Int(5, 5));
        // The check answers with a number: 0 for the Big, and 2 for two single-cell items.
        Assert.Equal(0, _w.Manager.BornMapItemCheck(from, new[] { Big }));
        Assert.Equal(2, _w.Manager.BornMapItemCheck(from, new[] { ToBig, ToBig }));
        Assert.False(_w.Manager.BornMapItemByFloatItem(from, new[] { Big }));
        // Time passes so that an item landing late would show up in the layout.
        _w.Host.StepSeconds(1);
        Assert.Equal([(ToBig, 2, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }
}
