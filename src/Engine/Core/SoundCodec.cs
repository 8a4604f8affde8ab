/*
 * Checks a sound's first bytes against the signature its extension calls for; only for WAV does it
 * also walk the chunks to work out the playing time.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>Recognises sound files by their headers (decoding happens in the audio backend).</summary>
internal static class SoundCodec
{
    /// <summary>
    /// A true result with length 0 means the length is unknown, as for every .ogg and .mp3;
    /// extensions match only in lower case with the dot.
    /// </summary>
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

    /// <summary>
    /// Seconds are the data size over the fmt chunk's byte rate: 88200 bytes at 44100 give 2. Data
    /// met before fmt gives 0.
    /// </summary>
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
            // Chunks are padded to even length, so a size of 5 advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}
