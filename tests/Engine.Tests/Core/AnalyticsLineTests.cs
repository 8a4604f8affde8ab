/*
 * Serializes each sample event through Entry and requires LocalAnalyticsService.Line to return the
 * identical string, so changing Entry or the Serializer options changes what Line must write.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine.Tests.Core;

/// <summary>An analytics event's line is the JSON the serializer makes of the event, byte for byte.</summary>
public sealed class AnalyticsLineTests
{
    /// <summary>
    /// The serializer takes the JSON names and their order from these parameters, hence the lower
    /// case; the @ only escapes the keyword and the name written is "event".
    /// </summary>
    private sealed record Entry(string time, string @event, double value, IReadOnlyDictionary<string, object>? values);

    /// <summary>
    /// This encoder leaves Chinese text readable but still escapes quotes, control characters and
    /// HTML-sensitive ones such as &lt; and &amp;.
    /// </summary>
    private static readonly JsonSerializerOptions Serializer = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    /// <summary>
    /// The rows mix number types, escapes in keys and values, a null entry, an array and a date; a
    /// null dictionary is still written, as null.
    /// </summary>
    public static TheoryData<string, double, Dictionary<string, object>?> Events => new()
    {
        { "登入按钮", 0, new Dictionary<string, object> { ["登入按钮点击"] = 1 } },
        { "Mission20100002", 2.5, new Dictionary<string, object> { ["关卡"] = 20100002L, ["stars"] = 3, ["time"] = 12.75, ["share"] = 0.1f } },
        { "quote \" and \\ and \n", -1e20, new Dictionary<string, object> { ["名 \"x\"\t"] = "文字 <&> \u0001", ["won"] = true, ["none"] = null! } },
        { "other kinds", 0.1, new Dictionary<string, object> { ["list"] = new[] { 1, 2 }, ["day"] = new DateTime(2026, 12, 28, 23, 0, 0) } },
        { "no values", 1, null },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void The_line_of_an_event_is_what_the_serializer_writes_of_it(string name, double value, Dictionary<string, object>? values)
        => Assert.Equal(JsonSerializer.Serialize(new Entry("2026-12-28T23:00:00", name, value, values), Serializer),
            LocalAnalyticsService.Line("2026-12-28T23:00:00", name, value, values));
}
