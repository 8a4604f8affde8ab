using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Derived textures: the white texture of untextured quads, and a greyscale copy per texture (made
/// once per pixel version) for a backend whose grey shader does not compile.
/// </summary>
internal static class TextureVariants
{
    private sealed class Entry
    {
        public Texture2D? Grey;
        public int Version = -1;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> Greys = new();
    private static Texture2D? _white;

    /// <summary>A 1×1 white texture for untextured quads (batched with each other).</summary>
    public static Texture2D White => _white is { IsDestroyed: false } w ? w : _white = MakeWhite();

    private static Texture2D MakeWhite()
    {
        var t = new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "White", FilterMode = FilterMode.Point };
        return t;
    }

    public static Texture2D Grey(Texture2D source)
    {
        var e = Greys.GetOrCreateValue(source);
        if (e.Grey != null && e.Version == source.Version) return e.Grey;
        var src = source.Pixels;
        var grey = e.Grey != null && e.Grey.Width == source.Width && e.Grey.Height == source.Height
            ? e.Grey : new Texture2D(source.Width, source.Height) { Name = source.Name + " (grey)" };
        grey.FilterMode = source.FilterMode;
        var dst = grey.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            byte l = (byte)((src[i] * 77 + src[i + 1] * 150 + src[i + 2] * 29) >> 8);
            dst[i] = l; dst[i + 1] = l; dst[i + 2] = l; dst[i + 3] = src[i + 3];
        }
        grey.Apply();
        e.Grey = grey;
        e.Version = source.Version;
        return grey;
    }
}
