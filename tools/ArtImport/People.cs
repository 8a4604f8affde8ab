/*
 * Draws a separate head and body for each entry in Looks, then one hand and one plate shared by
 * all. DrawAll reads an entry's emoji from the output folder, so the emoji must have been written
 * there before. Head clips and enlarges that bitmap, while Body builds its figure from the entry's
 * colours and optional Trim. The painting methods assume the canvas sizes DrawAll asks for, as
 * their coordinates are fixed pixels.
 */
using SkiaSharp;

/// <summary>
/// The parts of the canteen's characters: heads cut from the people emoji (their shoulders left
/// out), bodies and hands and plates drawn from shapes.
/// </summary>
internal static class People
{
    /// <summary>
    /// Used for the hand alone; the faces keep the colours of their emoji, so a change here does
    /// not reach them.
    /// </summary>
    private static readonly SKColor Skin = new(0xFF, 0xCA, 0x28);
    private static readonly SKColor SkinEdge = new(0xD8, 0x9A, 0x10);

    /// <summary>
    /// HeadBottom is the y of the chin in the 128 px emoji, and must be above 0 because Head
    /// divides by it. Trim paints clothing details on the shirt, and null leaves it plain.
    /// </summary>
    private sealed record Look(string Name, string Emoji, float HeadBottom, SKColor Shirt, SKColor ShirtEdge, SKColor Trousers, Action<SKCanvas>? Trim);

    /// <summary>
    /// A HeadBottom of 128 keeps the emoji at its own size; the smaller values belong to pictures
    /// whose lower part is cut away.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("chef", "cook", 98, new SKColor(0xFA, 0xFA, 0xFA), new SKColor(0xB0, 0xB0, 0xB8), new SKColor(0x45, 0x4A, 0x5A), ChefButtons),
        new("waiter", "waiter", 90, new SKColor(0x2E, 0x2E, 0x36), new SKColor(0x12, 0x12, 0x18), new SKColor(0x24, 0x24, 0x2C), WaiterShirt),
        new("guest_1", "boy", 128, new SKColor(0xE5, 0x3E, 0x3E), new SKColor(0xA8, 0x22, 0x22), new SKColor(0x5A, 0x46, 0x36), null),
        new("guest_2", "woman", 128, new SKColor(0x4C, 0xB0, 0x5A), new SKColor(0x2C, 0x7E, 0x38), new SKColor(0x3A, 0x3A, 0x58), null),
        new("guest_3", "old_man", 128, new SKColor(0x7A, 0x6A, 0xB8), new SKColor(0x4E, 0x42, 0x86), new SKColor(0x6A, 0x5A, 0x48), null),
    ];

    public static int DrawAll(string output, Func<string, int, int, Action<SKCanvas>, int> draw)
    {
        int n = 0;
        foreach (var look in Looks)
        {
            var emoji = Path.Combine(output, "people", look.Emoji + ".png");
            // Sources are opened one entry at a time, so a missing emoji stops the run after the
            // earlier entries have been written.
            using var source = SKBitmap.Decode(emoji) ?? throw new FileNotFoundException("the people emoji must be imported first", emoji);
            n += draw($"people/{look.Name}_head", 128, 128, c => Head(c, source, look.HeadBottom));
            n += draw($"people/{look.Name}_body", 128, 128, c => Body(c, look));
        }
        n += draw("people/hand", 64, 64, Hand);
        n += draw("people/plate", 128, 64, Plate);
        return n;
    }

    // The emoji's head and hair, down to its chin; below that lie the shoulders, which the body replaces.
    private static void Head(SKCanvas c, SKBitmap source, float bottom)
    {
        // The hat and hair at full width; below them only the face, so nothing the emoji holds comes along.
        using var clip = new SKPath();
        // The two shapes overlap and act as one. With a bottom of 98 the full-width part ends at y
        // 62, and the oval spans y 34 to 98, narrowing towards the chin.
        clip.AddRect(new SKRect(0, 0, 128, bottom - 36));
        clip.AddOval(new SKRect(22, bottom - 64, 106, bottom));
        // Scaled so that every head fills the picture, whether its emoji was a head or a bust.
        float k = 128 / bottom;
        c.Save();
        // Keeps the column x = 64 in place while the picture grows. For a bottom of 98, k is about
        // 1.31 and the shift about -19.6, so y 98 lands on 128 and x 15 to 113 stays visible.
        c.Translate(64 * (1 - k), 0);
        c.Scale(k);
        // Set after the scaling, so the clip is measured in the emoji's own pixels, like bottom.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        c.DrawBitmap(source, 0, 0);
        c.Restore();
    }

    private static void Body(SKCanvas c, Look look)
    {
        // The legs start at y 84 and the torso reaches down to about y 100, so the torso must come
        // later to cover their tops.
        using var trousers = Fill(look.Trousers);
        c.DrawRoundRect(new SKRoundRect(new SKRect(40, 84, 60, 124), 8), trousers);
        c.DrawRoundRect(new SKRoundRect(new SKRect(68, 84, 88, 124), 8), trousers);
        using var torso = new SKPath();
        torso.MoveTo(30, 36);
        torso.CubicTo(30, 14, 98, 14, 98, 36);
        torso.LineTo(92, 96);
        torso.CubicTo(92, 102, 36, 102, 36, 96);
        torso.Close();
        using var f = Fill(look.Shirt);
        using var s = Stroke(look.ShirtEdge, 4);
        c.DrawPath(torso, f);
        // Between fill and outline, so the trim lies on the shirt and the outline stays unbroken
        // over it.
        look.Trim?.Invoke(c);
        c.DrawPath(torso, s);
    }

    private static void ChefButtons(SKCanvas c)
    {
        using var b = Fill(new SKColor(0x9A, 0x9A, 0xA6));
        foreach (var y in new[] { 42f, 58, 74 })
        {
            c.DrawCircle(54, y, 4, b);
            c.DrawCircle(74, y, 4, b);
        }
        // Starts at y 18, just above the torso's top at about 19.5, so the torso's outline runs
        // across it.
        using var scarf = Fill(new SKColor(0xE5, 0x39, 0x35));
        c.DrawRoundRect(new SKRoundRect(new SKRect(46, 18, 82, 30), 6), scarf);
    }

    private static void WaiterShirt(SKCanvas c)
    {
        using var shirt = new SKPath();
        shirt.MoveTo(50, 20);
        shirt.LineTo(78, 20);
        shirt.LineTo(64, 70);
        shirt.Close();
        using var white = Fill(SKColors.White);
        c.DrawPath(shirt, white);
        using var bow = Fill(new SKColor(0xC6, 0x28, 0x28));
        using var tie = new SKPath();
        // Two triangles that meet at (64, 27), the knot of the bow.
        tie.MoveTo(52, 20); tie.LineTo(64, 27); tie.LineTo(52, 34); tie.Close();
        tie.MoveTo(76, 20); tie.LineTo(64, 27); tie.LineTo(76, 34); tie.Close();
        c.DrawPath(tie, bow);
    }

    private static void Hand(SKCanvas c)
    {
        using var f = Fill(Skin);
        using var s = Stroke(SkinEdge, 4);
        c.DrawCircle(32, 32, 24, f);
        c.DrawCircle(32, 32, 24, s);
    }

    private static void Plate(SKCanvas c)
    {
        using var f = Fill(SKColors.White);
        using var s = Stroke(new SKColor(0xA0, 0xA8, 0xB4), 4);
        // DrawOval takes a centre and two radii: 58 plus half the outline leaves 4 pixels free at
        // left and right.
        c.DrawOval(64, 32, 58, 24, f);
        c.DrawOval(64, 32, 58, 24, s);
        c.DrawOval(64, 32, 36, 13, s);
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    private static SKPaint Stroke(SKColor c, float width) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
}
