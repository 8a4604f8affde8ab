using System.Text.Json;
using Engine;

namespace Game.Tests.Host;

/// <summary>
/// The road a new player takes, in a real window: the login form with its launch button, the loading
/// form filling while the world loads, the world with its preset items, and one merge by dragging,
/// checked on the screen and then in the save.
/// </summary>
[Collection("Global")]
public sealed class PlayWindowTests
{
    // The login form's launch button, where its layout puts it at 1280 × 720.
    private const int LaunchX = 640, LaunchY = 527;
    // The close button of the guide's lesson picture, which a new player meets first.
    private const int LessonCloseX = 640, LessonCloseY = 573;

    // The world camera looks at (8.5, 5) with an orthographic size of 4.7: 720 / 9.4 pixels per cell.
    private const float PixelsPerCell = WindowSession.Height / 9.4f;

    private const int Tomato = 10001, TomatoSoup = 10002;

    private static (int X, int Y) ScreenOfCell(int x, int y)
        => ((int)MathF.Round(WindowSession.Width / 2f + (x + 0.5f - 8.5f) * PixelsPerCell),
            (int)MathF.Round(WindowSession.Height / 2f - (y + 0.5f - CameraStartY) * PixelsPerCell));

    // Where the world camera starts: over the tourist object of the world scene.
    private const float CameraStartY = 5.6f;

    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(80);

    [WindowFact]
    public void TheLoginFormShowsItsLaunchButtonAndTheLoadingFormFillsOnTheWayToTheWorld()
    {
        using var game = WindowSession.Start(Budget);

        var login = game.ShotUntil(IsLoginForm, TimeSpan.FromSeconds(40));
        Assert.True(login != null, "the login form never showed" + game.Ending);
        Assert.True(Colours(login!) > 20, "the login screen is nearly blank");
        var button = ButtonBox(login!);
        Assert.InRange(button.CentreX, LaunchX - 12, LaunchX + 12);
        Assert.InRange(button.CentreY, LaunchY - 12, LaunchY + 12);
        Assert.InRange(button.Width, 150, 400);

        game.Click(LaunchX, LaunchY);
        var shots = new List<Texture2D>();
        Assert.True(game.ShotUntil(IsWorld, TimeSpan.FromSeconds(30), shots) != null, "the world never showed" + game.Ending);
        var fills = shots.Where(IsLoadingForm).Select(BarFill).ToList();
        Assert.True(fills.Count > 0, "the loading form was never seen between the login form and the world");
        Assert.Contains(fills, f => f > 0.01f);
        Assert.Equal(fills.OrderBy(f => f), fills);
    }

    [WindowFact]
    public void DraggingATomatoOntoTwoTomatoesMergesThemIntoSoupWhereTheyStoodAndTheSaveHoldsIt()
    {
        using var game = WindowSession.Start(Budget);
        Assert.True(game.ShotUntil(IsLoginForm, TimeSpan.FromSeconds(40)) != null, "the login form never showed" + game.Ending);
        game.Click(LaunchX, LaunchY);
        Assert.True(game.ShotUntil(IsWorld, TimeSpan.FromSeconds(30)) != null, "the world never showed" + game.Ending);
        Thread.Sleep(3000);
        game.Click(LessonCloseX, LessonCloseY);
        Thread.Sleep(1500);

        // The presets of a new game: two tomatoes side by side at (3, 6) and (4, 6), a third at (6, 4).
        var pair = new[] { ScreenOfCell(3, 6), ScreenOfCell(4, 6) };
        var lone = ScreenOfCell(6, 4);
        var before = game.Shot();
        foreach (var (x, y) in pair.Append(lone)) Assert.True(RedShare(before, x, y) > 0.2f, $"no tomato at ({x}, {y})");

        game.Drag(lone.X, lone.Y, pair[1].X, pair[1].Y);
        Thread.Sleep(2500);
        var after = game.Shot();
        Assert.True(ItemShare(after, pair[0].X, pair[0].Y) < 0.05f, "a tomato is still beside the target");
        Assert.True(ItemShare(after, lone.X, lone.Y) < 0.05f, "the dragged tomato is still where it was picked up");
        Assert.True(ItemShare(after, pair[1].X, pair[1].Y) > 0.15f, "nothing stands on the target cell");
        Assert.True(RedShare(after, pair[1].X, pair[1].Y) < 0.05f, "the target cell still shows a tomato");

        var saved = SavedItems(game.CopyOfSave());
        Assert.Contains((TomatoSoup, 4, 6), saved);
        Assert.DoesNotContain(saved, r => r.Id == Tomato);
    }

    // ---- reading the screen ----

    private static (byte R, byte G, byte B) At(Texture2D t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2]);
    }

    // The launch button's face and its darker rim.
    private static bool IsGreenButton((byte R, byte G, byte B) c) => c.G > 110 && c.G > c.R + 30 && c.G > c.B + 30;

    // The grass of the world map, bright or under the newbie guide's dim.
    private static bool IsGrass((byte R, byte G, byte B) c) => c.G > 80 && c.G > c.R * 1.25f && c.G > c.B * 1.6f;

    private static bool IsCream((byte R, byte G, byte B) c) => c.R > 225 && c.G > 210 && c.B > 170 && c.B < 235;

    // The button's face beside its label: the label's letters may cover the button's centre.
    private const int FaceX = LaunchX - 100;

    private static bool IsLoginForm(Texture2D t) => IsGreenButton(At(t, FaceX, LaunchY)) && IsCream(At(t, LaunchX, 660));

    // The loading bar's track runs across the lower middle of the loading form.
    private static bool IsLoadingForm(Texture2D t) => IsCream(At(t, LaunchX, 660)) && !IsGreenButton(At(t, FaceX, LaunchY)) && TrackOrFill(At(t, 1000, 560));

    private static bool TrackOrFill((byte R, byte G, byte B) c) => IsTrack(c) || IsFill(c);

    private static bool IsTrack((byte R, byte G, byte B) c) => Math.Abs(c.R - 150) < 30 && Math.Abs(c.G - 135) < 30 && Math.Abs(c.B - 115) < 30;

    private static bool IsFill((byte R, byte G, byte B) c) => c.R > 220 && c.G > 150 && c.B < 110;

    // A row of grass below the main screen's counters, which grow in over the top of the map.
    private static bool IsWorld(Texture2D t)
        => Enumerable.Range(0, 8).Count(i => IsGrass(At(t, 120 + i * 100, 330))) >= 6;

    /// <summary>The share of the loading bar that is filled: the last filled pixel along the bar.</summary>
    private static float BarFill(Texture2D t)
    {
        const int left = 250, right = 1030, y = 560;
        var last = left;
        for (var x = left; x <= right; x++)
            if (IsFill(At(t, x, y))) last = x;
        return (last - left) / (float)(right - left);
    }

    private static int Colours(Texture2D t)
    {
        var set = new HashSet<int>();
        for (var y = 0; y < t.Height; y += 9)
            for (var x = 0; x < t.Width; x += 9)
            {
                var (r, g, b) = At(t, x, y);
                set.Add(r >> 4 << 8 | g >> 4 << 4 | b >> 4);
            }
        return set.Count;
    }

    // The button's extent along a row below its label and a column left of it, from a point inside.
    private static (int CentreX, int CentreY, int Width) ButtonBox(Texture2D t)
    {
        int row = LaunchY + 35, column = FaceX;
        int l = LaunchX, r = LaunchX, top = LaunchY, bottom = LaunchY;
        while (l > 0 && IsGreenButton(At(t, l - 1, row))) l--;
        while (r < t.Width - 1 && IsGreenButton(At(t, r + 1, row))) r++;
        while (top > 0 && IsGreenButton(At(t, column, top - 1))) top--;
        while (bottom < t.Height - 1 && IsGreenButton(At(t, column, bottom + 1))) bottom++;
        return ((l + r) / 2, (top + bottom) / 2, r - l + 1);
    }

    // Shares of a cell-sized square around a point: pixels that are not grass, and tomato-red pixels.
    private static float ItemShare(Texture2D t, int x, int y) => Share(t, x, y, c => !IsGrass(c));

    // A tomato's red, bright or dimmed.
    private static float RedShare(Texture2D t, int x, int y) => Share(t, x, y, c => c.R > 100 && c.R > c.G * 2.5f && c.R > c.B * 2.5f);

    private static float Share(Texture2D t, int cx, int cy, Func<(byte R, byte G, byte B), bool> test)
    {
        var half = (int)(PixelsPerCell / 2) - 4;
        int n = 0, hit = 0;
        for (var y = cy - half; y <= cy + half; y++)
            for (var x = cx - half; x <= cx + half; x++, n++)
                if (test(At(t, x, y))) hit++;
        return hit / (float)n;
    }

    // ---- reading the save ----

    /// <summary>The map item records of the save, walked along their chain: (id, x, y).</summary>
    private static List<(int Id, int X, int Y)> SavedItems(string dbFile)
    {
        using var store = SqliteKeyValueStore.Open(dbFile);
        var header = JsonDocument.Parse(store.GetString("MapItemLinkedListData") ?? throw new InvalidOperationException("no map item header in the save"));
        var key = header.RootElement.GetProperty("startMapItemkey").GetUInt32();
        var items = new List<(int, int, int)>();
        var seen = new HashSet<uint>();
        while (key != 0 && seen.Add(key))
        {
            var text = store.GetString("mapitem_" + key);
            if (string.IsNullOrEmpty(text)) throw new InvalidOperationException($"the chain breaks at record {key}");
            var record = JsonDocument.Parse(text).RootElement;
            items.Add((record.GetProperty("dataId").GetInt32(), record.GetProperty("cellPositionX").GetInt32(), record.GetProperty("cellPositionY").GetInt32()));
            key = record.GetProperty("nextKey").GetUInt32();
        }
        return items;
    }
}
