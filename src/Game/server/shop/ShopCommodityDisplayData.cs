namespace GameData.Data;

/// <summary>What a commodity card shows; the all-zero record (<c>id</c> 0) is an empty card.</summary>
public struct ShopCommodityDisplayData
{
    public int id;
    public string name;
    public int sort;
    public int limitNum;
    public int currencyId;
    public int price;
    public int originalPrice;
    public bool isFlashSale;
    public int flashSaleStartTime;
    public int flashSaleDuration;
    public int[][] awardArray;
    public string iconAtlasName;
    public string iconSpriteName;
    public int discount;
    public ShopCommodityTypeEnum commodityType;
    public int shopPageId;
    public bool isAds;
}
