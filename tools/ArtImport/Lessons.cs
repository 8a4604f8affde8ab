/*
 * Composes three guide pictures from PNG files that must already lie in the output folder. DrawAll
 * decodes all its sources first, then hands each picture to the draw delegate as a paint callback;
 * the delegate supplies the canvas and returns a count, which is summed. The local Draw puts the
 * scaling in front of each callback, so the coordinates in the callbacks and helpers are grid
 * units, not pixels. The helpers paint in call order, a later one covering an earlier one, which
 * is why Back comes first in each picture.
 */
using SkiaSharp;

/// <summary>
/// The guide's lesson pictures, composed from the imported emoji and the shape tiles: three alike
/// merging into one better item, a tap that harvests a field, and a harvest opening the fogged
/// field next to it.
/// </summary>
internal static class Lessons
{
    // Drawn on a 512 × 288 grid, stored half as large again so that the picture stays sharp at its size on screen.
    private const int W = 512, H = 288;
    /// <summary>
    /// 512 × 1.5 and 288 × 1.5 are whole numbers, 768 × 432, so the casts to int in Draw cut
    /// nothing off.
    /// </summary>
    private const float Scale = 1.5f;

    public static int DrawAll(string output, Func<string, int, int, Action<SKCanvas>, int> draw)
    {
        // Decode gives null for a file that is missing or is not a picture, and both cases end in
        // this exception, which carries the picture's name without folder or extension.
        SKBitmap Load(string name) => SKBitmap.Decode(Path.Combine(output, name + ".png"))
            ?? throw new FileNotFoundException("the emoji and tiles must be drawn first", name);
        // Everything is loaded before the first lesson is painted, so a missing source stops the
        // run before any lesson is written. The callbacks below capture these bitmaps, so draw has
        // to run its callback before DrawAll returns and disposes them.
        using var tomato = Load("food/tomato");
        using var soup = Load("food/soup");
        using var field = Load("field/herb");
        using var sheaf = Load("field/sheaf");
        using var sparkles = Load("common/sparkles");
        using var grass = Load("tiles/grass");
        using var fog = Load("tiles/fog");
        using var seedling = Load("field/seedling");
        using var tulip = Load("field/tulip");
        using var unlocked = Load("common/key");
        int n = 0;
        int Draw(string name, Action<SKCanvas> paint) => draw(name, (int)(W * Scale), (int)(H * Scale), c =>
        {
            c.Scale(Scale);
            paint(c);
        });
        n += Draw("guide/lesson_merge", c =>
        {
            Back(c);
            Tiles(c, grass, 40, 150, 3, 1, 78);
            Icon(c, tomato, 48, 156, 66);
            Icon(c, tomato, 126, 156, 66);
            // The third one on its way onto the pair.
            Dashes(c, new SKPoint(240, 120), new SKPoint(160, 150));
            // Painted after the dashes, so it hides their start at (240, 120). It hangs above the
            // third grass tile, x 196 to 274, which is left empty for it.
            Icon(c, tomato, 200, 60, 74);
            Arrow(c, 290, 170);
            Tiles(c, grass, 384, 136, 1, 1, 96);
            Icon(c, soup, 384, 130, 100);
            Icon(c, sparkles, 440, 92, 50);
            Badge(c, "3", 64, 250);
            Badge(c, "1", 432, 250);
        });
        n += Draw("guide/lesson_harvest", c =>
        {
            Back(c);
            Tiles(c, grass, 56, 110, 1, 1, 120);
            Icon(c, field, 60, 104, 116);
            Ripple(c, 118, 166);
            Arrow(c, 214, 150);
            Tiles(c, grass, 320, 150, 2, 1, 78);
            Icon(c, tomato, 326, 152, 66);
            Icon(c, sheaf, 404, 152, 66);
            Dashes(c, new SKPoint(180, 120), new SKPoint(350, 140));
            Icon(c, sparkles, 440, 90, 50);
        });
        n += Draw("guide/lesson_field", c =>
        {
            Back(c);
            Tiles(c, fog, 40, 70, 2, 2, 76);
            // Centred where the four fog tiles meet: 40 + 76 = 116 across and 70 + 76 = 146 down,
            // less half the icon's 76.
            Icon(c, unlocked, 78, 108, 76);
            Arrow(c, 214, 150);
            Tiles(c, grass, 320, 70, 2, 2, 76);
            Icon(c, seedling, 330, 80, 56);
            Icon(c, tulip, 410, 160, 56);
            Icon(c, sparkles, 440, 56, 50);
        });
        return n;
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    private static void Back(SKCanvas c)
    {
        // The 6-wide edge is centred on this outline, so it reaches 3 units beyond it and still
        // stays 1 unit inside the picture.
        var rect = new SKRoundRect(new SKRect(4, 4, W - 4, H - 4), 28);
        using var face = Fill(new SKColor(0xFF, 0xF7, 0xE8));
        using var edge = new SKPaint { Color = new SKColor(0xC8, 0x8A, 0x4A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
        c.DrawRoundRect(rect, face);
        c.DrawRoundRect(rect, edge);
    }

    /// <summary>
    /// Stretches the whole bitmap into a square with its top left corner at (x, y), so a source
    /// that is not square would be distorted.
    /// </summary>
    private static void Icon(SKCanvas c, SKBitmap icon, float x, float y, float size)
    {
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(icon);
        // The sources are shrunk, for example from 128 px to 75 px for an icon of size 50, and the
        // mipmaps keep fine detail from flickering into jagged edges.
        c.DrawImage(image, new SKRect(x, y, x + size, y + size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    private static void Tiles(SKCanvas c, SKBitmap tile, float x, float y, int columns, int rows, float size)
    {
        for (var i = 0; i < columns; i++)
            for (var j = 0; j < rows; j++)
                Icon(c, tile, x + i * size, y + j * size, size);
    }

    // A fat arrow pointing right, its tail at (x, y).
    private static void Arrow(SKCanvas c, float x, float y)
    {
        using var path = new SKPath();
        // The shaft is 28 thick and 48 long, the head 68 high, and the tip lies at x + 86: an
        // arrow from x 290 ends at 376, 8 short of the tile at 384.
        path.MoveTo(x, y - 14);
        path.LineTo(x + 48, y - 14);
        path.LineTo(x + 48, y - 34);
        path.LineTo(x + 86, y);
        path.LineTo(x + 48, y + 34);
        path.LineTo(x + 48, y + 14);
        path.LineTo(x, y + 14);
        path.Close();
        using var face = Fill(new SKColor(0xFF, 0xA8, 0x3A));
        using var edge = new SKPaint { Color = new SKColor(0xC8, 0x6E, 0x12), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, face);
        c.DrawPath(path, edge);
    }

    private static void Dashes(SKCanvas c, SKPoint from, SKPoint to)
    {
        // The round caps add 2.5 to both ends of each 2-unit dash, so the line shows as beads
        // about 7 long with gaps of about 9.
        using var paint = new SKPaint
        {
            Color = new SKColor(0x8A, 0x5A, 0x2A, 0xC0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5,
            StrokeCap = SKStrokeCap.Round, PathEffect = SKPathEffect.CreateDash([2, 14], 0),
        };
        using var path = new SKPath();
        path.MoveTo(from);
        // The control point sits midway across and 40 above the higher end, as y grows downwards.
        // From (240, 120) to (160, 150) it is (200, 80), and the arc passes through (200, 107.5).
        path.QuadTo(new SKPoint((from.X + to.X) / 2, Math.Min(from.Y, to.Y) - 40), to);
        c.DrawPath(path, paint);
    }

    // Rings round the point a finger taps.
    private static void Ripple(SKCanvas c, float x, float y)
    {
        for (var i = 0; i < 2; i++)
        {
            // The inner ring has radius 30 and alpha 0xE0, the outer one radius 48 and alpha 0x80,
            // so the ripple fades outwards.
            using var paint = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF, (byte)(0xE0 - i * 0x60)), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6 };
            c.DrawCircle(x, y, 30 + i * 18, paint);
        }
    }

    // A count in a round label, drawn as strokes so the picture needs no font.
    private static void Badge(SKCanvas c, string digit, float x, float y)
    {
        using var face = Fill(new SKColor(0x6C, 0xC0, 0x4A));
        using var edge = new SKPaint { Color = new SKColor(0x3E, 0x8A, 0x2A), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        c.DrawCircle(x, y, 22, face);
        c.DrawCircle(x, y, 22, edge);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        // Any text other than "1" gets the strokes of a 3, so a new count needs a branch of its
        // own.
        if (digit == "1")
        {
            path.MoveTo(x - 6, y - 6);
            path.LineTo(x + 2, y - 12);
            path.LineTo(x + 2, y + 12);
        }
        else
        {
            path.MoveTo(x - 8, y - 12);
            path.LineTo(x + 8, y - 12);
            path.LineTo(x - 1, y - 2);
            path.QuadTo(x + 10, y - 1, x + 8, y + 6);
            path.QuadTo(x + 4, y + 14, x - 8, y + 10);
        }
        c.DrawPath(path, ink);
    }
}
