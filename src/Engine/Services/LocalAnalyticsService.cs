using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// The analytics stand-in: each event becomes one JSON line in a file in the player's data folder
/// and one line in the log. It assigns no device id and reads nothing of the machine.
/// </summary>
public sealed class LocalAnalyticsService
{
    public const string DefaultFileName = "analytics.jsonl";

    private readonly string _filePath;
    private readonly Func<DateTime> _now;

    public LocalAnalyticsService(string filePath, Func<DateTime>? now = null)
    {
        _filePath = filePath;
        _now = now ?? (() => SystemTime.Now);
    }

    /// <summary>The id the service gives this device: none, since no device identifier is collected.</summary>
    public string DeviceId => "";

    public bool IsStarted { get; private set; }
    public string AppId { get; private set; } = "";
    public string Channel { get; private set; } = "";

    public void Start(string appId, string channel)
    {
        AppId = appId;
        Channel = channel;
        IsStarted = true;
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, object>? values, double value)
    {
        var line = JsonSerializer.Serialize(new Entry(_now().ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), name, value, values), Options);
        Log.Info("Analytics: " + line);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_filePath))!);
            File.AppendAllText(_filePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics file '{_filePath}' could not be written: {e.Message}");
        }
    }

    private sealed record Entry(string time, string @event, double value, IReadOnlyDictionary<string, object>? values);

    private static readonly JsonSerializerOptions Options = new() { Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };
}
