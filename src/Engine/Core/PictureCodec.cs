namespace Engine;

/// <summary>The pixels of a decoded picture, held where the codec put them until they are asked for or freed.</summary>
internal interface IDecodedPicture : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>A copy of the pixels as RGBA bytes, rows from the top.</summary>
    byte[] ToArray();
}

/// <summary>Reads picture files and writes PNG and QOI files: the backend's decoder, which needs no window.</summary>
internal interface IPictureCodec
{
    /// <summary>The picture of a PNG, JPG, BMP or QOI file; null when the data is none of them or does not decode.</summary>
    IDecodedPicture? Decode(byte[] data);
    bool SavePng(Texture2D texture, string path);
    bool SaveQoi(Texture2D texture, string path);
}

/// <summary>The picture codec in use: the backend registers its own when the engine loads.</summary>
internal static class PictureCodec
{
    /// <summary>
    /// The size a PNG (its IHDR chunk) or QOI file declares, without decoding it; false for other kinds
    /// and for a header that does not read, which are then decoded at once.
    /// </summary>
    public static bool TryReadSize(byte[] d, out int width, out int height)
    {
        width = height = 0;
        if (d.Length >= 33 && IsPng(d) && d[12] == 'I' && d[13] == 'H' && d[14] == 'D' && d[15] == 'R')
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(16));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(20));
        }
        else if (d.Length >= 22 && IsQoi(d))
        {
            width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(4));
            height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(d.AsSpan(8));
        }
        // Sizes a decoder would refuse are left to it, so that such a file is refused at once.
        const int largest = 16384;
        if (width <= 0 || height <= 0 || width > largest || height > largest) { width = height = 0; return false; }
        return true;
    }

    private static bool IsPng(byte[] d) => d.Length >= 8 && d[0] == 0x89 && d[1] == 'P' && d[2] == 'N' && d[3] == 'G';

    private static bool IsQoi(byte[] d) => d.Length >= 4 && d[0] == 'q' && d[1] == 'o' && d[2] == 'i' && d[3] == 'f';

    private static IPictureCodec? _current;

    internal static IPictureCodec Current
    {
        get => _current ?? throw new InvalidOperationException("no picture codec is registered");
        set => _current = value;
    }
}
