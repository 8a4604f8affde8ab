/*
 * Brings a guided game to the main world, then makes one drag at each of three zooms, looking for
 * a fresh item and cell every time. The loop carries the lens on from pass to pass and notes its
 * size, and the checks after the loop compare the three sizes. ItemAndFreeCellOnScreen supplies
 * the pair. The drag goes through screen points, so a wrong conversion between screen and cell at
 * one zoom shows as an item in the wrong cell.
 */
using System.Numerics;
using Engine;
using Game.Tests.Framework;
using Game.Tests.Soak;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// An item is dragged to a free cell at every zoom the wheel reaches: the starting zoom (also the
/// closest), one between, and the farthest after more wheel notches out than it takes.
/// </summary>
[Collection("Global")]
public sealed class ZoomDragTests : IDisposable
{
    private static readonly int[] Movable = [10001, 10002, 10401, 10101, 10303];
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    [Fact]
    public void An_item_is_dragged_onto_a_free_cell_at_the_closest_a_middle_and_the_farthest_zoom()
    {
        _road.FollowTheGuide();
        var p = _road.Player;
        var host = p.Game.Host;
        var world = (SceneLogic_MainWorld)GameManager.SceneModule.ActiveScene!;
        var lens = world.CMMainCamera!;
        var sizes = new List<float>();
        // The notches add up, since nothing zooms back in between passes: the lens is 0, then 2,
        // then 10 notches out.
        foreach (var notches in new[] { 0, 2, 8 })
        {
            host.Input.MousePosition = new Vector2(640, 360);
            for (var i = 0; i < notches; i++)
            {
                host.Input.Scroll(-1);
                host.StepFrames(2);
            }
            // Half a second of game time passes before the lens is read and the screen points are
            // worked out; both would be off if the lens were still moving.
            host.StepSeconds(0.5f);
            sizes.Add(lens.LensOrthographicSize);
            var (item, to) = ItemAndFreeCellOnScreen();
            var from = item.BaseData!.CellPosition;
            p.Drag(GuidePlayer.ScreenOfCell(from.X, from.Y), GuidePlayer.ScreenOfCell(to.X, to.Y));
            Assert.True(item.BaseData.CellPosition.X == to.X && item.BaseData.CellPosition.Y == to.Y,
                $"after {notches} wheel notches out (lens {lens.LensOrthographicSize:F2}) the drag of {item.BaseData.DataId} from {from} to {to} left it at {item.BaseData.CellPosition}; errors: {p.Errors}");
        }
        Assert.True(sizes[0] < sizes[1] && sizes[1] < sizes[2], "the wheel did not zoom out step by step: " + string.Join(", ", sizes));
        Assert.Equal(world.OrignOrthographicSize + 3, sizes[2], 2);
    }

    // A movable item well inside the screen and clear of the bars, and a free cell beside it.
    private static (Obj_MapItem Item, Vector3Int To) ItemAndFreeCellOnScreen()
    {
        var manager = GameManager.mainWorldMapItemManager!;
        bool Inside(int x, int y)
        {
            var s = GuidePlayer.ScreenOfCell(x, y);
            return s.X > 150 && s.X < 1130 && s.Y > 150 && s.Y < 570;
        }
        foreach (var item in manager.TotalMapItem.Where(i => Movable.Contains(i.BaseData!.DataId)))
        {
            var c = item.BaseData!.CellPosition;
            if (!Inside(c.X, c.Y)) continue;
            // The four direct neighbours come first and the first fit wins: for an item at (5, 5)
            // the order begins (6, 5), (4, 5), (5, 6).
            foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1), (2, 0), (-2, 0), (1, 1), (-1, -1) })
            {
                var to = new Vector3Int(c.X + dx, c.Y + dy, 0);
                if (Inside(to.X, to.Y) && manager.EmptyCellCheck(to)) return (item, to);
            }
        }
        // Failing here keeps a zoom without a usable pair from passing unchecked.
        throw new Xunit.Sdk.XunitException("no movable item with a free cell beside it on the screen");
    }
}
