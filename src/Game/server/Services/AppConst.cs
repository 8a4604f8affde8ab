using Engine;

/// <summary>Constants of the build. The version server is a setting, never an address in the code.</summary>
public static class AppConst
{
    public const bool developmentMode = false;
    public const string versionnumber = "1.0.4";
    public const bool isPlayAds = true;
    public const bool isCheckVersion = true;

    /// <summary>The version gate's endpoint: the configured server with the path "/code"; empty when no server is set.</summary>
    public static string checkVersionURL
    {
        get
        {
            var server = ServiceSettings.Current.VersionServer.Trim();
            return server.Length == 0 ? "" : server.TrimEnd('/') + "/code";
        }
    }
}
