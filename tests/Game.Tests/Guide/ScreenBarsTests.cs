using System.Numerics;
using Engine;
using Game.Tests.Soak;
using Xunit;

namespace Game.Tests.Guide;

/// <summary>
/// The screen's top bar (level, power and currency panels) and bottom bar (the function buttons)
/// measured against the map: at the starting camera nothing under the top bar, and every map cell
/// fully clear of both bars at the start or at one of the camera's pan limits.
/// </summary>
[Collection("Global")]
public sealed class ScreenBarsTests : IDisposable
{
    private readonly FirstHourRoad _road = new();

    public void Dispose() => _road.Dispose();

    private static SceneLogic_MainWorld World => (SceneLogic_MainWorld)GameManager.SceneModule.ActiveScene!;

    [Fact]
    public void Every_map_cell_comes_clear_of_the_bars_and_nothing_starts_under_the_top_bar()
    {
        var host = _road.Player.Game.Host;
        host.StepFrames(5);
        var main = GuidePlayer.Form<MainWorld_MainUI>(UIDefine.MainWorld_MainForm)!;
        var bars = main.TopBarRects().Concat(main.BottomBarRects()).ToList();
        Assert.NotEmpty(main.TopBarRects());
        Assert.NotEmpty(main.BottomBarRects());

        // at the start: no item of the world lies under the top bar
        var under = GameManager.mainWorldMapItemManager!.TotalMapItem
            .Where(i => main.TopBarRects().Any(bar => Overlaps(CellRect(i.BaseData!.CellPosition.X, i.BaseData.CellPosition.Y), bar)))
            .Select(i => $"{i.BaseData!.DataId} at {i.BaseData.CellPosition}").ToList();
        Assert.True(under.Count == 0, "under the top bar at the start: " + string.Join(", ", under));

        // the cells clear at the start, then at each pan limit (edges and corners)
        var clear = new HashSet<(int, int)>();
        void Look()
        {
            for (var x = 0; x <= 29; x++)
                for (var y = 0; y <= 17; y++)
                {
                    var r = CellRect(x, y);
                    var screen = Camera.Main!.PixelRect;
                    if (r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= screen.Width + 0.5f && r.YMax <= screen.Height + 0.5f && !bars.Any(b => Overlaps(r, b))) clear.Add((x, y));
                }
        }
        Look();
        // the pan limits, and the camera's whole range between them in steps of a cell
        var tourist = World.TouristObj!.Transform;
        var start = tourist.Position;
        var low = World.limitPointInWorld(new Vector3(-1000, -1000, start.Z));
        var high = World.limitPointInWorld(new Vector3(1000, 1000, start.Z));
        var xs = new List<float> { low.X, high.X };
        var ys = new List<float> { low.Y, high.Y };
        for (var x = low.X + 1; x < high.X; x++) xs.Add(x);
        for (var y = low.Y + 1; y < high.Y; y++) ys.Add(y);
        foreach (var x in xs)
            foreach (var y in ys)
            {
                tourist.Position = World.limitPointInWorld(new Vector3(x, y, start.Z));
                host.StepFrames(2);
                Look();
            }
        // the top limit brings the map's top row clear of the top bar
        tourist.Position = high;
        host.StepFrames(2);
        var top = CellRect(8, 17);
        Assert.True(!main.TopBarRects().Any(b => Overlaps(top, b)), $"at the top pan limit the top row at {top} is under the top bar");
        var hidden = new List<string>();
        for (var x = 0; x <= 29; x++)
            for (var y = 0; y <= 17; y++)
                if (!clear.Contains((x, y))) hidden.Add($"({x},{y})");
        Assert.True(hidden.Count == 0, "cells never clear of the bars: " + string.Join(" ", hidden));
    }

    [Fact]
    public void The_award_boxes_stand_in_the_bottom_bar_beside_its_buttons()
    {
        var host = _road.Player.Game.Host;
        host.StepFrames(5);
        var main = GuidePlayer.Form<MainWorld_MainUI>(UIDefine.MainWorld_MainForm)!;
        var taken = main.BottomBarRects();
        Assert.NotEmpty(taken);
        var lowestTop = taken.Min(b => b.YMin);
        foreach (var (name, box, button) in new[]
                 {
                     ("level award", main.levelAwardContainer, main.levelAwardButton),
                     ("online gift", main.onlineAwardContainer, main.onlineAwardButton),
                 })
        {
            box!.SetActive(true);
            host.StepFrames(1);
            var r = MainWorld_MainUI.ScreenRectOf(button!.Transform)!.Value;
            // no higher than the bar's buttons, so it hides no map row they leave clear, and on none of them
            Assert.True(r.YMin >= lowestTop - 0.5f, $"the {name} box at {r} stands above the bottom bar");
            Assert.DoesNotContain(taken, b => Overlaps(r, b));
            Assert.True(r.XMin >= 0 && r.XMax <= Camera.Main!.PixelRect.Width, $"the {name} box at {r} leaves the screen");
            taken.Add(r);
        }
    }

    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>The screen rectangle of a map cell, rows counted from the top.</summary>
    private static Rect CellRect(int x, int y)
    {
        var camera = Camera.Main!;
        var grid = GameManager.mainWorldMapItemManager!.CurTilemap!;
        var min = grid.CellToWorld(new Vector3Int(x, y, 0));
        var a = camera.WorldToScreenPoint(min);
        var b = camera.WorldToScreenPoint(min + new Vector3(1, 1, 0));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
