namespace GameData.Data;

/// <summary>
/// The state of the day's online gift chain, saved whole by the online gift server.
/// <see cref="awardId"/> -1 means no gift is left today.
/// </summary>
public class OnlineAwardData : Singleton<OnlineAwardData>
{
    public int currentDate { get; set; }
    public double currentOnlineTime { get; set; }
    public int awardId { get; set; }

    /// <summary>
    /// When the record was written while the count ran: the local system time, in whole seconds,
    /// at which <see cref="currentOnlineTime"/> was the count. -1 when the count was not running
    /// (before the launch, after a quit, or once the gift was due); a record without it reads as -1.
    /// </summary>
    public double countedAt { get; set; } = -1;
}
