namespace GameData.Data;

/// <summary>Which level awards were received and which one is next (-1 once all are received).</summary>
public class UserLevelAwardData : Singleton<UserLevelAwardData>
{
    public readonly Dictionary<int, int> receivedAwardIdDic = new();
    private int _currentAwardId = -1;

    public int currentAwardId
    {
        get => _currentAwardId;
        set => _currentAwardId = value;
    }

    public void AddReceivedAwardId(int id) => receivedAwardIdDic.TryAdd(id, 1);

    public bool isReceived(int id) => receivedAwardIdDic.ContainsKey(id);
}
