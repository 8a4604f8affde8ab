namespace GameServer;

/// <summary>A page's next restock (system time; 0 when never set) and its commodities bought or put on sale.</summary>
public class PageSaveData
{
    public int id;
    public int nextRefreshTime;
    public Dictionary<string, CommoditySaveData> commoditySaveDataDic = new();
}
