using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>Picture decoding and PNG writing through Raylib. Works without a window (CPU only).</summary>
internal sealed class ImageCodec : IPictureCodec
{
    // The engine's pictures are decoded here whichever host runs: registered as the engine loads,
    // without touching the native library until the first picture.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => PictureCodec.Current = new ImageCodec();

    private static bool _quiet;

    // The library reports every picture it decodes; only its warnings belong in the game's console,
    // also when no window (which sets the same level) was opened.
    private static void Quiet()
    {
        if (_quiet) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _quiet = true;
    }

    IDecodedPicture? IPictureCodec.Decode(byte[] data) => Decode(data);
    bool IPictureCodec.SavePng(Texture2D texture, string path) => SavePng(texture, path);
    bool IPictureCodec.SaveQoi(Texture2D texture, string path) => SaveQoi(texture, path);

    /// <summary>
    /// Decodes a picture file to RGBA. The pixels stay outside the managed heap: a texture the window
    /// draws hands them to the GPU from there and frees them, so the picture is never held twice.
    /// </summary>
    public static DecodedPicture? Decode(byte[] data)
    {
        var type = Sniff(data);
        if (type == null) return null;
        Image img;
        try
        {
            Quiet();
            img = Raylib.LoadImageFromMemory(type, data);
        }
        catch (DllNotFoundException e) { Log.Error($"picture decoder unavailable: {e.Message}"); return null; }
        return DecodedPicture.Take(img);
    }

    // The library picks the file format by the name's extension through text helpers that share one
    // buffer between threads: two writes at once can each read the other's name and refuse the file.
    internal static readonly object ExportGate = new();

    public static bool SavePng(Engine.Texture2D tex, string path) => Export(tex, path);

    /// <summary>Writes a QOI file, which the library knows by the name's extension: the path must end in ".qoi".</summary>
    public static bool SaveQoi(Engine.Texture2D tex, string path)
    {
        if (!string.Equals(Path.GetExtension(path), ".qoi", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"a QOI file's name ends in .qoi: {path}", nameof(path));
        return Export(tex, path);
    }

    private static unsafe bool Export(Engine.Texture2D tex, string path)
    {
        Quiet();
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            lock (ExportGate) return Raylib.ExportImage(img, path);
        }
    }

    private static string? Sniff(byte[] d)
    {
        if (d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G') return ".png";
        if (d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF) return ".jpg";
        if (d.Length >= 2 && d[0] == 'B' && d[1] == 'M') return ".bmp";
        if (d.Length >= 4 && d[0] == 'q' && d[1] == 'o' && d[2] == 'i' && d[3] == 'f') return ".qoi";
        return null;
    }
}

/// <summary>
/// The RGBA pixels of a decoded picture in native memory. Freed once (by whoever takes them last, or
/// by the finaliser of a picture nobody took).
/// </summary>
internal sealed unsafe class DecodedPicture : IDecodedPicture
{
    private Image _image;
    private readonly long _bytes;

    private DecodedPicture(Image image)
    {
        _image = image;
        _bytes = (long)image.Width * image.Height * 4;
    }

    /// <summary>Owns <paramref name="img"/> from here on; null (and freed) when it holds no picture.</summary>
    public static DecodedPicture? Take(Image img)
    {
        if (img.Data == null) return null;
        if (img.Width <= 0 || img.Height <= 0)
        {
            Raylib.UnloadImage(img);
            return null;
        }
        if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return new DecodedPicture(img);
    }

    public int Width => _image.Width;
    public int Height => _image.Height;

    /// <summary>The picture as a Raylib image, for uploading; valid until this is disposed.</summary>
    public Image Image => _image.Data != null ? _image : throw new ObjectDisposedException(nameof(DecodedPicture));

    public byte[] ToArray()
    {
        var pixels = new byte[_bytes];
        Marshal.Copy((IntPtr)Image.Data, pixels, 0, pixels.Length);
        return pixels;
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    ~DecodedPicture() => Free();

    private void Free()
    {
        if (_image.Data == null) return;
        Raylib.UnloadImage(_image);
        _image.Data = null;
    }
}
