using Engine;

namespace ContentBuilder;

/// <summary>
/// Packs pictures into one page, row by row, tallest first, with a gap against bleeding. The page is the
/// smallest that holds them of a square or a square's upper half, each side a power of two: a page is
/// held whole in video memory however much of it is used.
/// </summary>
internal static class AtlasPacker
{
    private const int Gap = 2;
    private const int MaxSize = 4096;

    public static (Texture2D Page, List<SpriteInfo> Sprites)? Pack(IReadOnlyList<(string Name, Texture2D Picture)> pictures, out string? error)
    {
        error = null;
        var order = pictures.OrderByDescending(p => p.Picture.Height).ThenBy(p => p.Name, StringComparer.Ordinal).ToList();
        foreach (var (size, height) in PageSizes())
        {
            var places = TryPlace(order, size, height);
            if (places == null) continue;
            var page = new Texture2D(size, height);
            var sprites = new List<SpriteInfo>();
            for (int i = 0; i < order.Count; i++)
            {
                var (name, pic) = order[i];
                var (x, y) = places[i];
                for (int row = 0; row < pic.Height; row++)
                    Buffer.BlockCopy(pic.Pixels, row * pic.Width * 4, page.Pixels, ((y + row) * size + x) * 4, pic.Width * 4);
                sprites.Add(new SpriteInfo { Name = name, Rect = new float[] { x, y, pic.Width, pic.Height } });
            }
            sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return (page, sprites);
        }
        error = $"the pictures do not fit one {MaxSize}x{MaxSize} page";
        return null;
    }

    private static IEnumerable<(int Width, int Height)> PageSizes()
    {
        for (int size = 256; size <= MaxSize; size *= 2)
        {
            yield return (size, size / 2);
            yield return (size, size);
        }
    }

    private static List<(int X, int Y)>? TryPlace(List<(string Name, Texture2D Picture)> order, int size, int height)
    {
        var places = new List<(int, int)>();
        int x = Gap, y = Gap, rowHeight = 0;
        foreach (var (_, pic) in order)
        {
            if (pic.Width + 2 * Gap > size) return null;
            if (x + pic.Width + Gap > size)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            if (y + pic.Height + Gap > height) return null;
            places.Add((x, y));
            x += pic.Width + Gap;
            rowHeight = Math.Max(rowHeight, pic.Height);
        }
        return places;
    }
}
