using Engine;

/// <summary>
/// The app's constants. The version server address and the override-file switch are settings
/// (<see cref="ServiceSettings"/>, the file "settings.json" in the player's data folder, e.g.
/// {"versionServer": "http://example.org:8088"}); no file or no entry means no server.
/// </summary>
public static class AppConst
{
    public const bool developmentMode = false;
    public const string versionnumber = "1.0.4";
    public const bool isPlayAds = true;
    public const bool isCheckVersion = true;
    public const string SettingsFileName = ServiceSettings.FileName;
    public const string VersionServerKey = "versionServer";
    public const string UseOverrideFilesKey = "useOverrideFiles";
    public const string VersionPath = "/code";

    /// <summary>The version endpoint (server address + "/code"); empty when no server is set.</summary>
    public static string checkVersionURL
    {
        get
        {
            var server = ServiceSettings.Current.VersionServer;
            return string.IsNullOrWhiteSpace(server) ? "" : server.Trim().TrimEnd('/') + VersionPath;
        }
    }

    /// <summary>Whether table and bundle files in the player's data folder replace the shipped ones (off unless set).</summary>
    public static bool useOverrideFiles => ServiceSettings.Current.UseOverrideFiles;
}
