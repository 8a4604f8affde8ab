using System.Text.Json;

namespace Engine;

/// <summary>
/// The settings of the run, read from "settings.json" in the player's data folder: the ids, keys and
/// switches of the outside services, the version server and the override-file switch. Every value
/// is empty or off by default: nothing is built into the program, and the local stand-ins need none.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";

    public string AnalyticsAppId { get; set; } = "";
    public string AnalyticsChannel { get; set; } = "";
    public string AdsGameId { get; set; } = "";
    /// <summary>Rewarded videos end as completed the moment they are shown (tests, automated runs).</summary>
    public bool AdsCompleteAtOnce { get; set; }
    /// <summary>Scheme, host and port of the version server, such as "http://127.0.0.1:8088"; empty: no server.</summary>
    public string VersionServer { get; set; } = "";
    /// <summary>Table and bundle files in the player's data folder replace the shipped ones.</summary>
    public bool UseOverrideFiles { get; set; }

    // Read once per flow of work (a run, a test), from that flow's data folder.
    private static readonly FlowLocal<ServiceSettings?> s_Current = new((ServiceSettings?)null);
    private static ServiceSettings? _current { get => s_Current.Value; set => s_Current.Value = value; }

    /// <summary>The settings of the run, read from the file on first use.</summary>
    public static ServiceSettings Current
    {
        get => _current ??= Load(Path.Combine(AppPaths.PersistentDataPath, FileName));
        set => _current = value;
    }

    /// <summary>Reads a settings file; an absent file gives the defaults, an unreadable one the defaults with an error log.</summary>
    public static ServiceSettings Load(string path)
    {
        if (Directory.Exists(path))
        {
            Log.Error($"Service settings '{path}' is a folder, not a file; using the defaults");
            return new ServiceSettings();
        }
        if (!File.Exists(path)) return new ServiceSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<ServiceSettings>(File.ReadAllText(path), ReadOptions);
            if (settings == null) Log.Error($"Service settings '{path}' hold null, not an object of settings; using the defaults");
            return settings ?? new ServiceSettings();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Service settings '{path}' are unreadable ({e.Message}); using the defaults");
            return new ServiceSettings();
        }
    }

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
    };
}
