using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Backend;

/// <summary>Picture decoding and PNG writing. Works without a window (CPU only).</summary>
internal static class ImageCodec
{
    // The library reports every picture it decodes; only its warnings belong in the game's console,
    // also when no window (which sets the same level) was opened.
    static ImageCodec() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Decodes a picture file to RGBA. The pixels stay outside the managed heap: a texture the window
    /// draws hands them to the GPU from there and frees them, so the picture is never held twice.
    /// </summary>
    public static DecodedPicture? Decode(byte[] data)
    {
        var type = Sniff(data);
        if (type == null) return null;
        Image img;
        try { img = Raylib.LoadImageFromMemory(type, data); }
        catch (DllNotFoundException e) { Log.Error($"picture decoder unavailable: {e.Message}"); return null; }
        return DecodedPicture.Take(img);
    }

    public static unsafe bool SavePng(Engine.Texture2D tex, string path)
    {
        fixed (byte* p = tex.Pixels)
        {
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return Raylib.ExportImage(img, path);
        }
    }

    /// <summary>
    /// The size a PNG (its IHDR chunk) or QOI file declares, without decoding it; false for other kinds
    /// and for a header that does not read, which are then decoded at once.
    /// </summary>
    public static bool TryReadSize(byte[] d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 33 && Sniff(d) == ".png" && d[12] == 'I' && d[13] == 'H' && d[14] == 'D' && d[15] == 'R')
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20));
        }
        else if (d.Length >= 22 && Sniff(d) == ".qoi")
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(4));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(8));
        }
        // Sizes a decoder would refuse are left to it, so that such a file is refused at once.
        const int largest = 16384;
        if (width <= 0 || height <= 0 || width > largest || height > largest) { width = height = 0; return false; }
        return true;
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
internal sealed unsafe class DecodedPicture : IDisposable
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

/// <summary>Recognises sound files by their headers (decoding happens in the audio backend).</summary>
internal static class SoundCodec
{
    public static bool TryProbe(byte[] d, string ext, out float length)
    {
        length = 0;
        switch (ext)
        {
            case ".wav":
                if (d.Length < 44 || d[0] != 'R' || d[1] != 'I' || d[2] != 'F' || d[3] != 'F' || d[8] != 'W' || d[9] != 'A' || d[10] != 'V' || d[11] != 'E') return false;
                length = WavLength(d);
                return true;
            case ".ogg":
                return d.Length >= 4 && d[0] == 'O' && d[1] == 'g' && d[2] == 'g' && d[3] == 'S';
            case ".mp3":
                return d.Length >= 3 && ((d[0] == 'I' && d[1] == 'D' && d[2] == '3') || (d[0] == 0xFF && (d[1] & 0xE0) == 0xE0));
            default:
                return false;
        }
    }

    private static float WavLength(byte[] d)
    {
        int pos = 12, byteRate = 0;
        while (pos + 8 <= d.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 4));
            if (size < 0) return 0;
            if (d[pos] == 'f' && d[pos + 1] == 'm' && d[pos + 2] == 't' && pos + 20 <= d.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(pos + 16));
            else if (d[pos] == 'd' && d[pos + 1] == 'a' && d[pos + 2] == 't' && d[pos + 3] == 'a')
                return byteRate > 0 ? (float)size / byteRate : 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}
