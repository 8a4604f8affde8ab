namespace Engine;

/// <summary>The pixels of a decoded picture, held where the codec put them until they are asked for or freed.</summary>
internal interface IDecodedPicture : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>A copy of the pixels as RGBA bytes, rows from the top.</summary>
    byte[] ToArray();
}

/// <summary>Reads picture files and writes PNG files: the backend's decoder, which needs no window.</summary>
internal interface IPictureCodec
{
    /// <summary>The picture of a PNG, JPG, BMP or QOI file; null when the data is none of them or does not decode.</summary>
    IDecodedPicture? Decode(byte[] data);
    bool SavePng(Texture2D texture, string path);
}

/// <summary>The picture codec in use: the backend registers its own when the engine loads.</summary>
internal static class PictureCodec
{
    private static IPictureCodec? _current;

    internal static IPictureCodec Current
    {
        get => _current ?? throw new InvalidOperationException("no picture codec is registered");
        set => _current = value;
    }
}
