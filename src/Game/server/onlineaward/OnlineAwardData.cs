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
}
