namespace GameServer;

/// <summary>The saved level awards under "localize_user_level_award_key".</summary>
public class LocalizeUserLevelAwardData
{
    /// <summary>The award to receive next; -1 when none is left.</summary>
    public int currentAwardId = -1;

    /// <summary>Received award ids in the order received.</summary>
    public List<int> receivedAwardIdList = new();
}
