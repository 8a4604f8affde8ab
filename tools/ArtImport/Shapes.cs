/*
 * Paints a fixed list of pictures and saves each as a PNG under the output folder. DrawAll passes
 * a size and a paint callback for each picture to Draw, which makes the canvas, runs the callback,
 * writes the file and returns 1, so the sums are picture counts. People and Lessons receive the
 * same Draw as a delegate and so share its canvas and file handling. Order matters: the lessons
 * read tiles and emoji back from the folder, so they come last, and the emoji must be there
 * beforehand. The paint methods use fixed pixel coordinates that fit the sizes listed in DrawAll.
 */
using SkiaSharp;

/// <summary>The game's plain pictures drawn from shapes: panels, buttons, bubbles and map tiles.</summary>
internal static class Shapes
{
    /// <summary>
    /// Returns 40 when all goes well: 25 pictures from this list, 12 from People and 3 from
    /// Lessons. A missing emoji throws, and the files written up to then remain.
    /// </summary>
    public static int DrawAll(string output)
    {
        int n = 0;
        n += Draw(output, "ui/panel", 128, 128, c => RoundRect(c, 4, 4, 120, 120, 24, new SKColor(0xFF, 0xF4, 0xE0), new SKColor(0xC8, 0x8A, 0x4A), 6));
        // The fill's alpha of 0xE6 lets about a tenth of what lies behind show through, while the
        // edge is opaque.
        n += Draw(output, "ui/panel_dark", 128, 128, c => RoundRect(c, 4, 4, 120, 120, 24, new SKColor(0x3A, 0x2A, 0x22, 0xE6), new SKColor(0x1E, 0x14, 0x10), 6));
        n += Draw(output, "ui/button_green", 128, 64, c => Button(c, new SKColor(0x6C, 0xC0, 0x4A), new SKColor(0x3E, 0x8A, 0x2A)));
        n += Draw(output, "ui/button_orange", 128, 64, c => Button(c, new SKColor(0xFF, 0xA8, 0x3A), new SKColor(0xC8, 0x6E, 0x12)));
        n += Draw(output, "ui/button_grey", 128, 64, c => Button(c, new SKColor(0xBB, 0xBB, 0xBB), new SKColor(0x80, 0x80, 0x80)));
        n += Draw(output, "ui/bubble", 128, 128, Bubble);
        n += Draw(output, "ui/bar_back", 128, 32, c => RoundRect(c, 2, 2, 124, 28, 14, new SKColor(0x4A, 0x36, 0x2C), new SKColor(0x2A, 0x1C, 0x16), 3));
        // Same rectangle and radius as bar_back, so the two line up when laid over each other. The
        // radius 14 is half the height of 28, which makes the ends half circles.
        n += Draw(output, "ui/bar_fill", 128, 32, c => RoundRect(c, 2, 2, 124, 28, 14, new SKColor(0xFF, 0xC8, 0x3A), new SKColor(0xE0, 0x96, 0x10), 3));
        n += Draw(output, "ui/circle", 128, 128, c => Circle(c, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xC8, 0x8A, 0x4A)));
        n += Draw(output, "ui/order_bubble", 256, 128, OrderBubble);
        n += Draw(output, "ui/heart_back", 64, 64, c => Heart(c, new SKColor(0x6A, 0x5A, 0x58), new SKColor(0x3A, 0x2C, 0x2A)));
        n += Draw(output, "ui/heart_red", 64, 64, c => Heart(c, new SKColor(0xF0, 0x3A, 0x4A), new SKColor(0xA8, 0x18, 0x28)));
        n += Draw(output, "ui/wait_dots", 128, 48, WaitDots);
        n += Draw(output, "ui/num_back", 64, 64, c => Circle(c, 32, new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0x5A, 0x3A, 0x22), 4));
        n += Draw(output, "ui/ring", 128, 128, Ring);
        n += Draw(output, "tiles/grass", 128, 128, c => Tile(c, new SKColor(0x7C, 0xC8, 0x5A), new SKColor(0x6A, 0xB4, 0x4A), 7));
        n += Draw(output, "tiles/road", 128, 128, c => Tile(c, new SKColor(0xD8, 0xC0, 0x96), new SKColor(0xC4, 0xAA, 0x80), 3));
        n += Draw(output, "tiles/floor", 128, 128, Floor);
        n += Draw(output, "tiles/fog", 128, 128, Fog);
        // The shop cards' backgrounds, one colour per commodity type.
        n += Draw(output, "ConfigShopAtlas/ui_building material_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0xD9, 0xB3, 0x8C)));
        n += Draw(output, "ConfigShopAtlas/ui_character_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0xF2, 0xA6, 0xC8)));
        n += Draw(output, "ConfigShopAtlas/ui_diamond_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0x9C, 0xD4, 0xF5)));
        n += Draw(output, "ConfigShopAtlas/ui_food_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0xF7, 0xB2, 0x8A)));
        n += Draw(output, "ConfigShopAtlas/ui_power_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0xB8, 0xE0, 0x7A)));
        n += Draw(output, "ConfigShopAtlas/ui_sun_commodity_bg", 128, 128, c => CardBack(c, new SKColor(0xFF, 0xDE, 0x7A)));
        // Must stay before the lessons only by habit of the list, as they use none of the
        // character parts; it does need the people emoji in the folder.
        n += People.DrawAll(output, (name, w, h, paint) => Draw(output, name, w, h, paint));
        // Has to follow the tiles above, because the lessons load tiles/grass and tiles/fog from
        // the files just written.
        n += DrawLessons(output);
        return n;
    }

    /// <summary>The guide's lesson pictures alone (they are composed from pictures drawn before them).</summary>
    public static int DrawLessons(string output) => Lessons.DrawAll(output, (name, w, h, paint) => Draw(output, name, w, h, paint));

    /// <summary>
    /// Runs paint at once and closes the file before returning, so a later picture can load this
    /// one. An existing file of the same name is replaced.
    /// </summary>
    private static int Draw(string output, string name, int w, int h, Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            // Whatever paint leaves untouched stays transparent, such as the corners outside a
            // rounded panel.
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
        }
        var path = Path.Combine(output, name + ".png");
        // The name holds a folder, as in "ui/panel", so the folder is made here if it does not
        // exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
        return 1;
    }

    /// <summary>
    /// Each call makes a new paint that the caller has to dispose.
    /// </summary>
    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    private static SKPaint Stroke(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    /// <summary>
    /// Takes a corner and a size, not two corners. The edge is centred on the outline, so half its
    /// width falls outside: the panel starts at 4 with an edge of 6 and reaches to 1, just inside
    /// the picture.
    /// </summary>
    private static void RoundRect(SKCanvas c, float x, float y, float w, float h, float r, SKColor fill, SKColor edge, float edgeWidth)
    {
        var rect = new SKRoundRect(new SKRect(x, y, x + w, y + h), r);
        using var f = Fill(fill);
        using var s = Stroke(edge, edgeWidth);
        c.DrawRoundRect(rect, f);
        c.DrawRoundRect(rect, s);
    }

    private static void Button(SKCanvas c, SKColor face, SKColor shade)
    {
        // The shade plate goes down to y 62 and the face, painted over it, to y 54, so a dark
        // strip remains below and the button looks raised.
        RoundRect(c, 2, 8, 124, 54, 20, shade, shade, 1);
        RoundRect(c, 2, 2, 124, 52, 20, face, shade, 3);
        using var gloss = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x50));
        c.DrawRoundRect(new SKRoundRect(new SKRect(12, 8, 116, 24), 8), gloss);
    }

    private static void CardBack(SKCanvas c, SKColor face)
    {
        // The edge is the face colour at three quarters, with fractions cut off: a red of 0xD9,
        // 217, gives 162.75 and becomes 162.
        RoundRect(c, 4, 4, 120, 120, 28, face, new SKColor((byte)(face.Red * 0.75f), (byte)(face.Green * 0.75f), (byte)(face.Blue * 0.75f)), 5);
        using var glow = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x60));
        c.DrawCircle(64, 60, 40, glow);
    }

    private static void Bubble(SKCanvas c)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(new SKRect(6, 6, 122, 100), 26));
        // The tail's root at y 98 overlaps the body, whose lower edge is at y 100, and the 5-wide
        // outline covers the place where they join.
        path.MoveTo(48, 98);
        path.LineTo(64, 122);
        path.LineTo(80, 98);
        path.Close();
        using var f = Fill(SKColors.White);
        using var s = Stroke(new SKColor(0x9A, 0x7A, 0x5A), 5);
        c.DrawPath(path, f);
        c.DrawPath(path, s);
    }

    // A wide speech bubble with a short tail, stretched to the width of one to three order icons.
    private static void OrderBubble(SKCanvas c)
    {
        // The tail starts at y 100, 4 above the body's lower edge, so the two overlap and the
        // union is a single shape. Op gives null if the union fails, and then the body is drawn
        // without a tail.
        using var body = new SKPath();
        body.AddRoundRect(new SKRoundRect(new SKRect(6, 6, 250, 104), 40));
        using var tail = new SKPath();
        tail.MoveTo(112, 100);
        tail.LineTo(128, 124);
        tail.LineTo(144, 100);
        tail.Close();
        // One outline around body and tail, so no edge crosses the tail's root.
        using var path = body.Op(tail, SKPathOp.Union) ?? body;
        using var f = Fill(SKColors.White);
        using var s = Stroke(new SKColor(0x9A, 0x7A, 0x5A), 5);
        c.DrawPath(path, f);
        c.DrawPath(path, s);
    }

    private static void Heart(SKCanvas c, SKColor fill, SKColor edge)
    {
        using var path = new SKPath();
        // Runs from the bottom tip up the left side to the dip at (32, 18) and back down the
        // right. Each right-hand point mirrors a left-hand one at 64 - x, so a change on one side
        // needs its twin.
        path.MoveTo(32, 58);
        path.CubicTo(4, 40, 2, 22, 10, 13);
        path.CubicTo(18, 4, 30, 6, 32, 18);
        path.CubicTo(34, 6, 46, 4, 54, 13);
        path.CubicTo(62, 22, 60, 40, 32, 58);
        path.Close();
        using var f = Fill(fill);
        using var s = Stroke(edge, 3);
        c.DrawPath(path, f);
        c.DrawPath(path, s);
    }

    private static void WaitDots(SKCanvas c)
    {
        using var f = Fill(new SKColor(0x7A, 0x5A, 0x3A));
        // Centres at x 28, 64 and 100 with radius 12, so the row is centred in 128 and the gaps
        // equal a dot's width.
        for (int i = 0; i < 3; i++) c.DrawCircle(28 + i * 36, 24, 12, f);
    }

    private static void Circle(SKCanvas c, float r, SKColor fill, SKColor edge, float edgeWidth)
    {
        using var f = Fill(fill);
        using var s = Stroke(edge, edgeWidth);
        // Here r is half the picture's side and also the centre; the drawn radius is smaller to
        // make room for the edge. With r 32 and an edge of 4 the radius is 28, and the outline
        // ends at 30.
        c.DrawCircle(r, r, r - edgeWidth, f);
        c.DrawCircle(r, r, r - edgeWidth, s);
    }

    /// <summary>
    /// The version for 128 px pictures, with its centre and edge width fixed; the outline ends 61
    /// from the centre, 3 short of the side.
    /// </summary>
    private static void Circle(SKCanvas c, SKColor fill, SKColor edge)
    {
        using var f = Fill(fill);
        using var s = Stroke(edge, 6);
        c.DrawCircle(64, 64, 58, f);
        c.DrawCircle(64, 64, 58, s);
    }

    // The guide's highlight round its target: a bright band with a dark rim, so that it reads on grass and on panels alike.
    private static void Ring(SKCanvas c)
    {
        // Both strokes follow the same outline, so the 14-wide rim shows 3 pixels on either side
        // of the 8-wide band painted over it. The middle stays transparent.
        using var rim = Stroke(new SKColor(0x6A, 0x3A, 0x10, 0xC0), 14);
        using var band = Stroke(new SKColor(0xFF, 0xE0, 0x4A), 8);
        c.DrawRoundRect(new SKRoundRect(new SKRect(10, 10, 118, 118), 30), rim);
        c.DrawRoundRect(new SKRoundRect(new SKRect(10, 10, 118, 118), 30), band);
    }

    private static void Tile(SKCanvas c, SKColor baseColor, SKColor speck, int seed)
    {
        using var f = Fill(baseColor);
        c.DrawRect(0, 0, 128, 128, f);
        // A fixed seed repeats the same specks on each run, so the picture does not change when it
        // is drawn again.
        var rng = new Random(seed);
        using var p = Fill(speck);
        // Each speck takes four numbers in this order, so reordering them changes the whole
        // pattern. The upper bounds are exclusive: centres lie from 4 to 123, radii from 2 to 5
        // across and 1 to 3 down.
        for (int i = 0; i < 40; i++) c.DrawOval(rng.Next(4, 124), rng.Next(4, 124), rng.Next(2, 6), rng.Next(1, 4), p);
    }

    private static void Floor(SKCanvas c)
    {
        using var a = Fill(new SKColor(0xE8, 0xD2, 0xAA));
        using var b = Fill(new SKColor(0xD6, 0xBC, 0x90));
        // Four squares each way, an even number, so the last square of one tile differs from the
        // first of the next and the chequers run on across tiles.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                c.DrawRect(x * 32, y * 32, 32, 32, (x + y) % 2 == 0 ? a : b);
    }

    private static void Fog(SKCanvas c)
    {
        // An alpha of 0xD8 hides about 85 percent of what lies beneath, and the puffs on top hide
        // more.
        using var f = Fill(new SKColor(0xF0, 0xF4, 0xFA, 0xD8));
        c.DrawRect(0, 0, 128, 128, f);
        using var puff = Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xC0));
        // All three puffs stay clear of the tile's sides, the lowest ending at y 118, so
        // neighbouring fog tiles meet in plain colour with no puff cut off.
        c.DrawCircle(36, 44, 30, puff);
        c.DrawCircle(84, 40, 26, puff);
        c.DrawCircle(64, 84, 34, puff);
    }
}
