namespace GameData.Data;

/// <summary>Today's purchases of one power shop row.</summary>
public class PowerShopCommodityData
{
    public int commodityId;
    public int buyCount;
}
