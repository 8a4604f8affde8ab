using System.Text.Json;
using Engine;

/// <summary>
/// The app's constants, and the version server address, which is a setting: the file
/// "settings.json" in the player's data folder, e.g. {"versionServer": "http://example.org:8088"}.
/// No file or no entry means no server.
/// </summary>
public static class AppConst
{
    public const bool developmentMode = false;
    public const string versionnumber = "1.0.4";
    public const bool isPlayAds = true;
    public const bool isCheckVersion = true;
    public const string SettingsFileName = "settings.json";
    public const string VersionServerKey = "versionServer";
    public const string UseOverrideFilesKey = "useOverrideFiles";
    public const string VersionPath = "/code";

    /// <summary>The version endpoint (server address + "/code"); empty when no server is set.</summary>
    public static string checkVersionURL
    {
        get
        {
            var server = ReadSetting(VersionServerKey);
            return string.IsNullOrWhiteSpace(server) ? "" : server.TrimEnd('/') + VersionPath;
        }
    }

    /// <summary>Whether table and bundle files in the player's data folder replace the shipped ones (off unless the settings file says true).</summary>
    public static bool useOverrideFiles => ReadSetting(UseOverrideFilesKey) is { } v && bool.TryParse(v, out var on) && on;

    private static string? ReadSetting(string key)
    {
        var path = Path.Combine(AppPaths.PersistentDataPath, SettingsFileName);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(key, out var v)
                ? v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                }
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"cannot read {path}: {e.Message}");
            return null;
        }
    }
}
