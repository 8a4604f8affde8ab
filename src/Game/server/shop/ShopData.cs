/*
 * Holds the table's commodity records, found by id or by page, and turns them into display records
 * for the cards. Init builds fresh records from the table, which drops remaining buys and sales,
 * so ServerShop calls it first and then pushes its saved state through ChangeCommodityData. Later
 * buys and sale switches edit those records by id and ignore an unknown one. Reads go through
 * GetCommodityData, which leaves out commodities not marked as shown.
 */
using GameTable;

namespace GameData.Data;

/// <summary>
/// The shop model the shop screens read. The shop server fills it at start and alone changes it
/// afterwards; the two maps share their records, so a change through either is seen by both.
/// </summary>
public class ShopData : Singleton<ShopData>
{
    private Dictionary<int, ShopCommodityData> _commodityDic = new();
    private readonly Dictionary<int, List<ShopCommodityData>> _pageToCommodityDic = new();

    public void Init()
    {
        var length = TableManager.GetShopCommodityLength();
        _commodityDic = new Dictionary<int, ShopCommodityData>(length);
        _pageToCommodityDic.Clear();
        for (var i = 0; i < length; i++)
        {
            var row = TableManager.GetShopCommodityByIndex(i);
            if (row == null) continue;
            var data = new ShopCommodityData(row);
            _commodityDic[row.Id] = data;
            if (!_pageToCommodityDic.TryGetValue(row.ShopPageId, out var page))
            {
                page = new List<ShopCommodityData>();
                _pageToCommodityDic.Add(row.ShopPageId, page);
            }
            // The page list keeps table order; Sort is only passed on in the display record.
            page.Add(data);
        }
    }

    /// <summary>
    /// Copies just the buys left and the sale state, so price, awards and row stay as read from the
    /// table.
    /// </summary>
    public void ChangeCommodityData(ShopCommodityData change)
    {
        if (!_commodityDic.TryGetValue(change.id, out var data)) return;
        data.limitNum = change.limitNum;
        data.isFlashSale = change.isFlashSale;
        data.flashSaleStartTime = change.flashSaleStartTime;
    }

    public void BuyCommodity(int id)
    {
        // -1 means unlimited and is not counted down. The caller must refuse a sold-out commodity
        // first, as ServerShop does, because 0 would step down to -1 and read as unlimited.
        if (_commodityDic.TryGetValue(id, out var data) && data.limitNum != -1) data.limitNum--;
    }

    public void EnableFlashSale(int id)
    {
        if (!_commodityDic.TryGetValue(id, out var data)) return;
        data.isFlashSale = true;
        data.flashSaleStartTime = (int)GameManager.timeModule.GetSystemTime();
    }

    public void DisableFlashSale(int id)
    {
        if (!_commodityDic.TryGetValue(id, out var data)) return;
        data.isFlashSale = false;
        data.flashSaleStartTime = 0;
    }

    /// <summary>
    /// After this, lookups find nothing until Init fills both maps again.
    /// </summary>
    public void Clear()
    {
        _commodityDic.Clear();
        _pageToCommodityDic.Clear();
    }

    /// <summary>
    /// False, with the default record, when the id is unknown, the commodity is not shown or it has
    /// no row.
    /// </summary>
    public bool GetCommodityData(int id, out ShopCommodityDisplayData displayData)
    {
        displayData = default;
        if (!_commodityDic.TryGetValue(id, out var data) || !data.isShow || data.configData == null) return false;
        var row = data.configData;
        displayData.id = data.id;
        displayData.name = Tool_StrDic.GetText(row.CommodityName);
        displayData.sort = row.Sort;
        displayData.limitNum = data.limitNum;
        displayData.currencyId = data.currencyId;
        displayData.originalPrice = data.price;
        // A price of 250 at a Discount of 70 shows 175, while originalPrice keeps 250.
        displayData.price = data.isFlashSale ? ShopCommodityData.GetFlashSalePrice(data.price, row.Discount) : data.price;
        displayData.isFlashSale = data.isFlashSale;
        displayData.flashSaleStartTime = data.flashSaleStartTime;
        displayData.discount = row.Discount;
        displayData.flashSaleDuration = row.DiscountDuration;
        // Clone copies the outer array only; the inner pairs are still the model's, so readers
        // must not write to them.
        displayData.awardArray = (int[][])data.awardArray.Clone();
        displayData.iconAtlasName = row.IconAtlasName;
        displayData.iconSpriteName = row.IconSpriteName;
        displayData.commodityType = (ShopCommodityTypeEnum)row.CommodityType;
        displayData.shopPageId = row.ShopPageId;
        displayData.isAds = row.IsAds;
        return true;
    }

    /// <summary>
    /// Null means the table has no commodity for the page; an empty array means that none of its
    /// commodities is shown.
    /// </summary>
    public ShopCommodityDisplayData[]? GetPageCommodityDataArray(int pageId)
    {
        if (!_pageToCommodityDic.TryGetValue(pageId, out var page)) return null;
        var shown = new List<ShopCommodityDisplayData>(page.Count);
        foreach (var data in page)
        {
            if (GetCommodityData(data.id, out var display)) shown.Add(display);
        }
        return shown.ToArray();
    }
}
