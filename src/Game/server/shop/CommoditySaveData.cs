namespace GameServer;

/// <summary>A commodity's buys since its page last restocked (-1 after a restock of an unlimited one) and its flash sale.</summary>
public class CommoditySaveData
{
    public int id;
    public int buyCount;
    public bool isFlashSale;
    public int flashSaleStartTime;
    public int page;
}
