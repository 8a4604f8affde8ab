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
        var line = Line(_now().ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture), name, value, values);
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

    /// <summary>
    /// One event as its JSON line: {"time":…,"event":…,"value":…,"values":{…} or null}. Written field by
    /// field: the serializer's way, through reflection, costs the first event of a run (the login's
    /// launch) tens of milliseconds of code made at run time. The values of the kinds events carry
    /// are written as the serializer writes them; any other goes through it.
    /// </summary>
    internal static string Line(string time, string name, double value, IReadOnlyDictionary<string, object>? values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(128);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Encoder }))
        {
            w.WriteStartObject();
            w.WriteString("time", time);
            w.WriteString("event", name);
            w.WriteNumber("value", value);
            if (values == null) w.WriteNull("values");
            else
            {
                w.WriteStartObject("values");
                foreach (var (key, v) in values)
                {
                    w.WritePropertyName(key);
                    switch (v)
                    {
                        case null: w.WriteNullValue(); break;
                        case int i: w.WriteNumberValue(i); break;
                        case long l: w.WriteNumberValue(l); break;
                        case double d: w.WriteNumberValue(d); break;
                        case float f: w.WriteNumberValue(f); break;
                        case string t: w.WriteStringValue(t); break;
                        case bool b: w.WriteBooleanValue(b); break;
                        default: JsonSerializer.Serialize(w, v, v.GetType(), Options); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static JavaScriptEncoder Encoder => RecordJson.AllScripts;
    private static readonly JsonSerializerOptions Options = new() { Encoder = Encoder };
}
