namespace GameServer;

/// <summary>One waiting fly box: the map items won, in the order given, until the player opens it.</summary>
public class LocalizeFlyBoxData
{
    public int id;
    public int eventType;
    public int mapItemTypeId;
    public List<int> itemList = new();
}
