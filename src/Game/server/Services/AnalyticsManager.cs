using Engine;

/// <summary>
/// The game's side of analytics: starts the service once per run and sends the named custom
/// events. The service here is the local stand-in, which writes the events to the player's data
/// folder and the log.
/// </summary>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public enum ChanneType
    {
        GooglePlay = 0,
        IOS = 1,
        Test = 2,
        IOSTest = 3,
    }

    /// <summary>The application id the analytics service gave the game (a setting; empty by default).</summary>
    public static string AppId => ServiceSettings.Current.AnalyticsAppId;

    public LocalAnalyticsService Service { get; } =
        new(Path.Combine(AppPaths.PersistentDataPath, LocalAnalyticsService.DefaultFileName));

    private static string _GetChannelName(ChanneType type)
        => type == ChanneType.GooglePlay ? ServiceSettings.Current.AnalyticsChannel : "";

    public void LogicStart()
    {
        Log.Info("------------------>" + Service.DeviceId);
        Service.Start(AppId, _GetChannelName(ChanneType.GooglePlay));
    }

    public void CustomEvent(string eventId, Dictionary<string, object>? customEventDic, double eventValue)
    {
        if (string.IsNullOrEmpty(eventId)) return;
        Service.SendEvent(eventId, customEventDic, eventValue);
    }
}
