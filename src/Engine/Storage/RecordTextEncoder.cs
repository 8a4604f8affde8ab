using System.Text.Encodings.Web;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// The encoder of record and analytics texts: what <c>JavaScriptEncoder.Create(UnicodeRanges.All)</c>
/// writes, character for character. Making that encoder sorts through every character of the Unicode
/// tables it may leave as it is, some ten milliseconds of a start, though nearly every text the game
/// writes is plain ASCII or Chinese, which it leaves as they are. This one finds the first character to
/// escape itself while the text holds only those, and makes the full encoder only when it meets any
/// other character, which it then asks about the rest of the text; the escaping itself is always the
/// full encoder's.
/// </summary>
internal sealed class RecordTextEncoder : JavaScriptEncoder
{
    public static readonly RecordTextEncoder Instance = new();

    // The CJK Unified Ideographs block, every one of them a defined character the full encoder keeps.
    internal const char FirstIdeograph = '\u4E00', LastIdeograph = '\u9FFF';

    // The ASCII characters the full encoder keeps as they are: the printable ones but for the few that
    // are markup or quoting in HTML or a script.
    private static readonly bool[] KeptAscii = MakeKeptAscii();

    private static bool[] MakeKeptAscii()
    {
        var kept = new bool[128];
        for (int c = 0x20; c < 0x7F; c++) kept[c] = true;
        foreach (char c in "\"&'+<>\\`") kept[c] = false;
        return kept;
    }

    private RecordTextEncoder() { }

    /// <summary>Whether the character is one this encoder knows the full encoder keeps, without asking it.</summary>
    internal static bool KeptWithoutAsking(char c) => c < 128 ? KeptAscii[c] : c >= FirstIdeograph && c <= LastIdeograph;

    // Made at its first use, not with this encoder.
    private static class Full
    {
        public static readonly JavaScriptEncoder Encoder = Create(UnicodeRanges.All);
    }

    private static JavaScriptEncoder Real => Full.Encoder;

    public override int MaxOutputCharactersPerInputCharacter => Real.MaxOutputCharactersPerInputCharacter;

    public override bool WillEncode(int unicodeScalar)
        => unicodeScalar is < 0 or > char.MaxValue || !KeptWithoutAsking((char)unicodeScalar) ? Real.WillEncode(unicodeScalar) : false;

    public override unsafe int FindFirstCharacterToEncode(char* text, int textLength)
    {
        for (int i = 0; i < textLength; i++)
        {
            if (KeptWithoutAsking(text[i])) continue;
            int rest = Real.FindFirstCharacterToEncode(text + i, textLength - i);
            return rest < 0 ? -1 : i + rest;
        }
        return -1;
    }

    public override int FindFirstCharacterToEncodeUtf8(ReadOnlySpan<byte> utf8Text)
    {
        int i = 0;
        while (i < utf8Text.Length)
        {
            byte b = utf8Text[i];
            if (b < 0x80)
            {
                if (KeptAscii[b]) { i++; continue; }
            }
            // A three-byte sequence: an ideograph is kept; anything else is asked about.
            else if ((b & 0xF0) == 0xE0 && i + 2 < utf8Text.Length && (utf8Text[i + 1] & 0xC0) == 0x80 && (utf8Text[i + 2] & 0xC0) == 0x80)
            {
                int c = ((b & 0x0F) << 12) | ((utf8Text[i + 1] & 0x3F) << 6) | (utf8Text[i + 2] & 0x3F);
                if (c >= FirstIdeograph && c <= LastIdeograph) { i += 3; continue; }
            }
            int rest = Real.FindFirstCharacterToEncodeUtf8(utf8Text[i..]);
            return rest < 0 ? -1 : i + rest;
        }
        return -1;
    }

    public override unsafe bool TryEncodeUnicodeScalar(int unicodeScalar, char* buffer, int bufferLength, out int numberOfCharactersWritten)
        => Real.TryEncodeUnicodeScalar(unicodeScalar, buffer, bufferLength, out numberOfCharactersWritten);

    public override System.Buffers.OperationStatus EncodeUtf8(ReadOnlySpan<byte> utf8Source, Span<byte> utf8Destination, out int bytesConsumed, out int bytesWritten, bool isFinalBlock = true)
        => Real.EncodeUtf8(utf8Source, utf8Destination, out bytesConsumed, out bytesWritten, isFinalBlock);

    public override System.Buffers.OperationStatus Encode(ReadOnlySpan<char> source, Span<char> destination, out int charsConsumed, out int charsWritten, bool isFinalBlock = true)
        => Real.Encode(source, destination, out charsConsumed, out charsWritten, isFinalBlock);

    public override string Encode(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return FindFirst(value) < 0 ? value : Real.Encode(value);
    }

    public override void Encode(TextWriter output, string value, int startIndex, int characterCount) => Real.Encode(output, value, startIndex, characterCount);

    public override void Encode(TextWriter output, char[] value, int startIndex, int characterCount) => Real.Encode(output, value, startIndex, characterCount);

    private unsafe int FindFirst(string value)
    {
        fixed (char* p = value) return FindFirstCharacterToEncode(p, value.Length);
    }
}
