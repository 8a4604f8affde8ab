using System.Numerics;

namespace Engine;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A picture in memory (RGBA, 8 bits per channel, rows from the top). The window backend uploads it when first drawn.
/// A decoded picture file keeps its pixels outside the managed heap until they are asked for; the window
/// hands those to the GPU and lets them go, and decodes the file again should the pixels be asked for later.
/// A PNG or QOI file whose header gives its size is not decoded when it is read, only when it is first
/// drawn or its pixels are asked for: a form's pictures that no screen shows yet cost nothing.
/// </summary>
public sealed class Texture2D : EngineObject
{
    private byte[]? _pixels;
    private IDecodedPicture? _decoded;
    private byte[]? _file;

    public Texture2D(int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
    }

    // A picture file read for its size only: decoded at its first upload or pixel read.
    private Texture2D(byte[] file, int width, int height, string? fileName)
    {
        Width = width;
        Height = height;
        _file = file;
        _fileName = fileName;
    }

    private readonly string? _fileName;

    private Texture2D(IDecodedPicture decoded, byte[] file)
    {
        Width = decoded.Width;
        Height = decoded.Height;
        _decoded = decoded;
        _file = file;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels => _pixels ??= TakePixels();

    private byte[] TakePixels()
    {
        var decoded = _decoded ?? Decoded();
        _decoded = null;
        _file = null;
        // A file whose header read but whose picture does not: said once, and the texture stays clear.
        if (decoded == null) return new byte[Width * Height * 4];
        using (decoded) return decoded.ToArray();
    }

    private IDecodedPicture? Decoded()
    {
        var decoded = _file == null ? null : PictureCodec.Current.Decode(_file);
        if (decoded != null && (decoded.Width != Width || decoded.Height != Height))
        {
            decoded.Dispose();
            decoded = null;
        }
        if (decoded == null) Log.Error($"the picture of texture '{(Name.Length > 0 ? Name : _fileName ?? "")}' does not decode; it is drawn clear");
        return decoded;
    }

    /// <summary>
    /// For the upload: the decoded pixels, when nobody has asked for them as <see cref="Pixels"/>. The
    /// caller frees them; the texture keeps its file to decode again.
    /// </summary>
    internal IDecodedPicture? TakeDecoded()
    {
        var decoded = _decoded;
        _decoded = null;
        // First drawn: a picture read for its size only is decoded now (its file stays for later reads).
        if (decoded == null && _pixels == null && _file != null && !_everDecoded)
        {
            decoded = Decoded();
            if (decoded == null)
            {
                _file = null;
                _pixels = new byte[Width * Height * 4];
            }
        }
        _everDecoded = true;
        return decoded;
    }

    private bool _everDecoded;

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Raised by every change of the pixels, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Call after changing <see cref="Pixels"/> or using <see cref="SetPixel"/>.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes a PNG, JPG, BMP, TGA or QOI file (and keeps its bytes); null (with a logged error) when the data is not a picture.</summary>
    public static Texture2D? Decode(byte[] data, string? nameForLog = null)
    {
        if (PictureCodec.TryReadSize(data, out int width, out int height)) return new Texture2D(data, width, height, nameForLog);
        var decoded = PictureCodec.Current.Decode(data);
        if (decoded != null) return new Texture2D(decoded, data);
        Log.Error($"not a readable picture: {nameForLog ?? $"{data.Length} bytes"}");
        return null;
    }

    public static Texture2D? Load(string path)
    {
        try { return Decode(File.ReadAllBytes(path), path); }
        catch (IOException e) { Log.Error($"cannot read picture {path}: {e.Message}"); return null; }
        catch (UnauthorizedAccessException e) { Log.Error($"cannot read picture {path}: {e.Message}"); return null; }
    }

    /// <summary>Writes the texture as a PNG file.</summary>
    public bool SavePng(string path) => PictureCodec.Current.SavePng(this, path);

    /// <summary>
    /// Writes the texture as a QOI file (its name ends in ".qoi"): as lossless as a PNG, and decoded
    /// in well under half the time, which a large atlas page's first drawing waits for.
    /// </summary>
    public bool SaveQoi(string path) => PictureCodec.Current.SaveQoi(this, path);

    internal override void OnEngineDestroy()
    {
        Disposed?.Invoke(this);
        _decoded?.Dispose();
        _decoded = null;
    }

    internal static event Action<Texture2D>? Disposed;
}

/// <summary>A region of a texture drawn as a unit, with its pivot and, for sliced drawing, its borders.</summary>
public sealed class Sprite : EngineObject
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = name;
        Size = new Vector2(rect.Width / pixelsPerUnit, rect.Height / pixelsPerUnit);
        if (texture != null)
        {
            float tw = texture.Width, th = texture.Height;
            Uv = new Vector4(rect.X / tw, rect.Y / th, rect.XMax / tw, rect.YMax / th);
        }
    }

    public static Sprite Create(Texture2D texture, string name = "")
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);

    public Texture2D Texture { get; }
    /// <summary>The region in texture pixels, y from the top.</summary>
    public Rect Rect { get; }
    /// <summary>Normalised pivot: (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Slicing borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; }
    /// <summary>The region in texture coordinates (u0, v0, u1, v1), v from the top: texture and region never change, so it is worked out once.</summary>
    internal Vector4 Uv { get; }
}

/// <summary>A TrueType or OpenType font; the backend rasterises the glyphs that texts ask for.</summary>
public sealed class Font : EngineObject
{
    public Font(string name, byte[] data, string extension = ".ttf")
    {
        Name = name;
        Data = data;
        Extension = extension;
    }

    public byte[] Data { get; }
    public string Extension { get; }
    /// <summary>Characters to rasterise up front (texts from the string tables); others are added on demand.</summary>
    public HashSet<int> Codepoints { get; } = new();
    /// <summary>Raised when glyphs were added, so a backend rebuilds its atlas.</summary>
    public int Version { get; private set; }

    /// <summary>The printable ASCII characters, which every atlas of the font holds whatever was asked for.</summary>
    public const int FirstAlwaysHeld = 32, AlwaysHeldCount = 95;

    private static bool AlwaysHeld(int codepoint) => codepoint >= FirstAlwaysHeld && codepoint < FirstAlwaysHeld + AlwaysHeldCount;

    // A character every atlas holds already is noted, but makes no new atlas: the glyphs are the same.
    public void RequestCharacters(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
            if (Codepoints.Add(rune.Value) && !AlwaysHeld(rune.Value)) added = true;
        if (added) Version++;
    }
}

/// <summary>Sound data (.wav, .ogg, .mp3, kept encoded); the audio backend decodes it when played.</summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, byte[] data, string extension, float length)
    {
        Name = name;
        Data = data;
        Extension = extension;
        Length = length;
    }

    public byte[] Data { get; }
    /// <summary>".wav", ".ogg" or ".mp3".</summary>
    public string Extension { get; }
    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; }

    /// <summary>Checks the data and wraps it; null (with a logged error) when it is not a known sound format.</summary>
    public static AudioClip? Decode(byte[] data, string extension, string name = "")
    {
        var ext = extension.StartsWith('.') ? extension.ToLowerInvariant() : "." + extension.ToLowerInvariant();
        if (!SoundCodec.TryProbe(data, ext, out var length))
        {
            Log.Error($"not a readable sound ({ext}): {(name.Length > 0 ? name : $"{data.Length} bytes")}");
            return null;
        }
        return new AudioClip(name, data, ext, length);
    }
}
