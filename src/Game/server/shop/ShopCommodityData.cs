using GameTable;

namespace GameData.Data;

/// <summary>
/// One commodity of the shop model: its row, the buys left until its page restocks and its
/// flash-sale state. A record made without a row is the change record the shop server hands
/// to <see cref="ShopData.ChangeCommodityData"/>.
/// </summary>
public class ShopCommodityData
{
    public TableShopCommodity? configData;
    public int id;
    public int limitNum;
    public int flashSaleStartTime;
    public bool isFlashSale;
    public int currencyId;
    public int price;
    public int[][] awardArray = [];
    public bool isShow;

    public ShopCommodityData()
    {
    }

    public ShopCommodityData(TableShopCommodity row)
    {
        configData = row;
        id = row.Id;
        limitNum = row.LimitNum;
        if (row.Price != "0")
        {
            // The card shows one currency: the last pair wins, while the server charges every pair.
            foreach (var pair in TableUtility.ConvertExDataToIntArray(row.Price))
            {
                if (pair.Length < 2) continue;
                currencyId = pair[0];
                price = pair[1];
            }
        }
        awardArray = TableUtility.ConvertExDataToIntArray(row.Award);
        isShow = row.IsShow == 1;
    }

    /// <summary>The price of <paramref name="count"/> during a flash sale at <paramref name="discount"/> per cent, rounded down.</summary>
    public static int GetFlashSalePrice(int count, int discount) => (int)((long)count * discount / 100);
}
