namespace GameServer;

/// <summary>The saved shop under "localize_shop_key": one entry per page of the table.</summary>
public class ShopSaveData
{
    public Dictionary<string, PageSaveData> pageSaveDataDic = new();
}
