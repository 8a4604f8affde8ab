using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

[Collection("Global")]
public sealed class MergeTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void ThreeLikeItemsMergeIntoOneAtTheTarget()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2), (B1, 10, 8));
        _w.Drag(2, 2, 5, 5);
        Assert.Equal([(A2, 5, 5), (B1, 10, 8)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
        Assert.Contains((1, A2, 1), _w.Operations);
    }

    [Fact]
    public void FourGiveOneAndALeftoverOnTheFirstRingCell()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 7, 5), (A1, 2, 2));
        _w.Drag(2, 2, 5, 5);
        // The result takes the target cell; the leftover the first free cell of ring 1, its top right corner.
        Assert.Equal([(A1, 6, 6), (A2, 5, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }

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
        // Five-into-two is counted before the merge itself, whether or not its effect has loaded.
        var counted = _w.Operations.Where(o => o.Kind is 1 or 11).ToList();
        Assert.Equal(open ? [(11, -9999, 0), (1, A2, 2)] : [(1, A2, 1)], counted);
    }

    [Fact]
    public void TwoLikeItemsDoNotMerge_TheDraggedOneGoesBackOrMoves()
    {
        _w.LoadWorld((A1, 5, 5), (A1, 2, 2));
        _w.Drag(2, 2, 5, 5);
        Assert.Equal([(A1, 2, 2), (A1, 5, 5)], _w.Layout());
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
        _w.Operations.Clear();
        _w.LoadWorld((A4, 0, 0));
        Assert.Equal(before, _w.Layout());
        Assert.DoesNotContain(_w.Operations, o => o.Kind == MainWorldServices.PlayerOperationType.HoldItem);
    }
}

[Collection("Global")]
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
        Assert.Equal([(ToBig, 2, 5), (ToBig, 5, 5), (ToBig, 6, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }
}
