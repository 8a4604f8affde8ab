using System.Text.Json;
using Engine;

namespace Game.Tests.Support;

/// <summary>
/// The analytics events sent while it lives, read from the line the local analytics service logs for
/// each: "name:key=value,...:value", in order.
/// </summary>
internal sealed class AnalyticsSent : IDisposable
{
    private const string Prefix = "Analytics: ";
    private readonly LogCapture _log = Log.Capture();

    public List<string> Events => _log.Entries
        .Where(e => e.Level == LogLevel.Info && e.Message.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(e => Describe(JsonDocument.Parse(e.Message[Prefix.Length..]).RootElement)).ToList();

    private static string Describe(JsonElement entry)
    {
        var values = entry.GetProperty("values");
        var pairs = values.ValueKind == JsonValueKind.Object ? values.EnumerateObject().Select(p => p.Name + "=" + p.Value) : [];
        return entry.GetProperty("event").GetString() + ":" + string.Join(",", pairs) + ":" + entry.GetProperty("value").GetDouble();
    }

    public void Dispose() => _log.Dispose();
}
