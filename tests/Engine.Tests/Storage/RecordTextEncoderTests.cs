using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Tests.Storage;

// The record encoder must write exactly what the encoder of all Unicode ranges writes: saves and
// analytics lines written before it came must read the same, and new ones must match them byte for byte.
public sealed class RecordTextEncoderTests
{
    private static readonly JavaScriptEncoder Full = JavaScriptEncoder.Create(UnicodeRanges.All);
    private static readonly RecordTextEncoder Ours = RecordTextEncoder.Instance;

    [Fact]
    public void Every_character_it_keeps_without_asking_the_full_encoder_keeps_and_it_asks_about_no_ASCII_one_kept()
    {
        for (int c = 0; c <= char.MaxValue; c++)
        {
            // A lone surrogate is no Unicode scalar: neither encoder can be asked about one.
            if (char.IsSurrogate((char)c))
            {
                Assert.False(RecordTextEncoder.KeptWithoutAsking((char)c));
                continue;
            }
            if (RecordTextEncoder.KeptWithoutAsking((char)c)) Assert.False(Full.WillEncode(c), $"U+{c:X4} is escaped by the full encoder");
            else if (c < 128) Assert.True(Full.WillEncode(c), $"ASCII U+{c:X4} is kept by the full encoder but asked about");
            Assert.Equal(Full.WillEncode(c), Ours.WillEncode(c));
        }
        Assert.Equal(Full.MaxOutputCharactersPerInputCharacter, Ours.MaxOutputCharactersPerInputCharacter);
    }

    public static TheoryData<string> Texts => new()
    {
        "",
        "plain_name-42 with spaces.",
        "登入按钮点击",
        "a\"quote\" and \\ back, <b> & 'x' + `y`",
        "tab\there\nnewline\u0001\u007F",
        "café naïve Ωμέγα",
        "ひらがな カタカナ 한국어",
        "一丁\u9FFF\u4E00\u4DFF\uA000",
        "emoji 😀 after 中文",
        "line\u2028para\u2029nbsp\u00A0zw\u200B",
        "private \uE000 and \uFFFF end",
        "中文\"引号\"中文",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_text_is_written_as_the_full_encoder_writes_it(string text)
    {
        Assert.Equal(Write(Full, text), Write(Ours, text));
        Assert.Equal(Full.Encode(text), Ours.Encode(text));
        var utf8 = Encoding.UTF8.GetBytes(text);
        Assert.Equal(Full.FindFirstCharacterToEncodeUtf8(utf8), Ours.FindFirstCharacterToEncodeUtf8(utf8));
    }

    // Broken UTF-8 is asked about from the byte where it breaks, as the full encoder reads it.
    [Theory]
    [InlineData(new byte[] { (byte)'a', 0xE4, 0xB8 })]
    [InlineData(new byte[] { 0xE4, 0xB8, 0x80, 0xE4 })]
    [InlineData(new byte[] { (byte)'a', 0xE4, (byte)'b', 0x80 })]
    [InlineData(new byte[] { 0xFF, (byte)'a' })]
    [InlineData(new byte[] { 0xED, 0xA0, 0x80 })]
    public void Broken_UTF8_finds_the_same_first_byte(byte[] bytes)
        => Assert.Equal(Full.FindFirstCharacterToEncodeUtf8(bytes), Ours.FindFirstCharacterToEncodeUtf8(bytes));

    private static string Write(JavaScriptEncoder encoder, string text)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = encoder }))
        {
            w.WriteStartObject();
            w.WriteString(text, text);
            w.WriteString(Encoding.UTF8.GetBytes("u8"), Encoding.UTF8.GetBytes(text));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan) + JsonSerializer.Serialize(new Dictionary<string, string> { [text] = text }, new JsonSerializerOptions { Encoder = encoder });
    }
}
