using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;

namespace GameServer;

/// <summary>
/// The shop's request handler: per page, when it restocks next and how often each commodity was
/// bought since; restocks pages on their timers or for their refresh price, sells commodities and
/// runs flash sales, keeping the shop model in step with the saved record.
/// </summary>
public partial class ServerShop : Singleton<ServerShop>
{
    public const string LOCALIZE_SHOP_KEY = "localize_shop_key";

    private const int DAY_SECONDS = 86400;
    private const int HOUR_SECONDS = 3600;

    private ShopSaveData _shopSaveData = new();
    private readonly Dictionary<int, TimeInterval> _commodityIdByTimerDic = new();

    public void Init()
    {
        RollbackReloads.Register<ServerShop>(_ReloadAfterRollback);
        _commodityIdByTimerDic.Clear();
        _shopSaveData = RecordJson.Load<ShopSaveData>(LOCALIZE_SHOP_KEY) ?? new ShopSaveData();
        // Pages added to the table after the record was made get their entry now.
        if (_AddMissingPages() || !Engine.PlayerPrefs.HasKey(LOCALIZE_SHOP_KEY)) _Save();

        ShopData.Instance.Init();
        GameManager.timeModule.AddPerSecondFunction(CheckShopRefresh);
        foreach (var page in _shopSaveData.pageSaveDataDic.Values)
        {
            foreach (var commodity in page.commoditySaveDataDic.Values) _PushToModel(commodity);
        }
    }

    // A purchase or restock whose change was rolled back must not stay counted in memory.
    private void _ReloadAfterRollback()
    {
        _shopSaveData = RecordJson.Load<ShopSaveData>(LOCALIZE_SHOP_KEY) ?? new ShopSaveData();
        _AddMissingPages();
        ShopData.Instance.Init();
        foreach (var page in _shopSaveData.pageSaveDataDic.Values)
            foreach (var commodity in page.commoditySaveDataDic.Values) _PushToModel(commodity);
    }

    public int GetNextRefreshTime(int pageId) => _GetPage(pageId)?.nextRefreshTime ?? 0;

    /// <summary>Buys one unit of a commodity of the page. False when refused: unknown page or commodity, the limit reached, or the price not owned.</summary>
    public bool BuyCommodity(int pageId, int id)
    {
        var page = _GetPage(pageId);
        var row = TableManager.GetShopCommodityByID(id);
        if (page == null || row == null || row.ShopPageId != pageId)
        {
            Log.Error($"ServerShop.BuyCommodity: commodity {id} is not on page {pageId}");
            return false;
        }
        var commodity = _GetOrAddCommodity(page, row);
        if (row.LimitNum != -1 && commodity.buyCount >= row.LimitNum) return false;

        var charge = new Dictionary<int, int>();
        if (!row.IsAds && row.Price != "0")
        {
            var price = ServerAwardTool.ParsePairCell(row.Price);
            // On sale the owned counts are still tested against the undiscounted price, as the shop has always done.
            if (commodity.isFlashSale && !ServerAwardTool.IsAffordable(price)) return false;
            foreach (var (priceId, count) in price)
                charge[priceId] = commodity.isFlashSale ? ShopCommodityData.GetFlashSalePrice(count, row.Discount) : count;
        }

        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            if (!ServerItemTool.Instance.ExpendMultiItem(charge)) return false;
            ServerFlyBox.Instance.AcquireAward(TableUtility.ConvertExDataToIntArray(row.Award));
            ShopData.Instance.BuyCommodity(id);
            commodity.buyCount++;
            _Save();
            scope.Complete();
        }
        GameManager.eventModule.Dispatch(ShopDataEventEnum.BUY_COMMODITY, new ShopDataEvent { id = id });
        return true;
    }

    /// <summary>Restocks a page for its refresh price. False when refused: no paid refresh, a page that never restocks, or the price not owned.</summary>
    public bool ResetShopPage(int pageId)
    {
        var page = _GetPage(pageId);
        var row = TableManager.GetShopPageByID(pageId);
        if (page == null || row == null || string.IsNullOrEmpty(row.RefreshPrice) || row.RefreshPrice == "0") return false;
        // A page that never restocks would take the price and reset nothing.
        if (!row.IsRefresh) return false;
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            if (!ServerItemTool.Instance.ExpendMultiItem(ServerAwardTool.ParsePairCell(row.RefreshPrice))) return false;
            _RestockPage(page, row);
            scope.Complete();
        }
        GameManager.eventModule.Dispatch(ShopDataEventEnum.DATA_CHANGE, new ShopDataEvent { pageId = pageId });
        return true;
    }

    /// <summary>Once a second: restocks every restocking page whose time has come, also one that fell due while the game was closed.</summary>
    public void CheckShopRefresh()
    {
        var now = _Now();
        foreach (var page in _shopSaveData.pageSaveDataDic.Values)
        {
            var row = TableManager.GetShopPageByID(page.id);
            if (row == null || !_IsTimedRestock(row) || page.nextRefreshTime > now) continue;
            _RestockPage(page, row);
            GameManager.eventModule.Dispatch(ShopDataEventEnum.DATA_CHANGE, new ShopDataEvent { pageId = page.id });
        }
    }

    /// <summary>
    /// The next restock of a page after <paramref name="now"/>: by interval only, or at its hour of the
    /// day stepped on by its interval (a day when the interval is not 1..86400) until it lies ahead.
    /// </summary>
    public static int ComputeNextRefreshTime(TableShopPage row, int now, int current)
    {
        if (row.RefreshTime == -1) return row.RefreshInterval > 0 ? now + row.RefreshInterval : current;
        var midnight = now - ((now % DAY_SECONDS) + DAY_SECONDS) % DAY_SECONDS;
        var moment = row.RefreshTime < 0 ? 0 : midnight + row.RefreshTime % 24 * HOUR_SECONDS;
        if (now < moment) return moment;
        var step = row.RefreshInterval is > 0 and <= DAY_SECONDS ? row.RefreshInterval : DAY_SECONDS;
        return moment + ((now - moment) / step + 1) * step;
    }

    private void _RestockPage(PageSaveData page, TableShopPage row)
    {
        _ResetPageCommodities(page, row);
        page.nextRefreshTime = ComputeNextRefreshTime(row, _Now(), page.nextRefreshTime);
        _Save();
    }

    private void _ResetPageCommodities(PageSaveData page, TableShopPage row)
    {
        foreach (var commodity in page.commoditySaveDataDic.Values)
        {
            if (row.IsRefresh)
            {
                var commodityRow = TableManager.GetShopCommodityByID(commodity.id);
                commodity.buyCount = commodityRow?.LimitNum == -1 ? -1 : 0;
            }
            _PushToModel(commodity);
        }
    }

    private bool _AddMissingPages()
    {
        var added = false;
        var now = _Now();
        var length = TableManager.GetShopPageLength();
        for (var i = 0; i < length; i++)
        {
            var row = TableManager.GetShopPageByIndex(i);
            if (row == null) continue;
            if (row.IsRefresh && row.RefreshTime == -1 && row.RefreshInterval <= 0)
                Log.Error($"ShopPage {row.Id}: restocks by interval but its RefreshInterval is {row.RefreshInterval}; it never restocks");
            var key = RecordJson.IdKey(row.Id);
            if (_shopSaveData.pageSaveDataDic.ContainsKey(key)) continue;
            var page = new PageSaveData { id = row.Id };
            if (row.IsRefresh) page.nextRefreshTime = ComputeNextRefreshTime(row, now, 0);
            _shopSaveData.pageSaveDataDic.Add(key, page);
            added = true;
        }
        return added;
    }

    // An interval-only page without a positive interval would restock at every check.
    private static bool _IsTimedRestock(TableShopPage row)
        => row.IsRefresh && (row.RefreshTime != -1 || row.RefreshInterval > 0);

    private PageSaveData? _GetPage(int pageId)
        => _shopSaveData.pageSaveDataDic.GetValueOrDefault(RecordJson.IdKey(pageId));

    private static CommoditySaveData _GetOrAddCommodity(PageSaveData page, TableShopCommodity row)
    {
        var key = RecordJson.IdKey(row.Id);
        if (page.commoditySaveDataDic.TryGetValue(key, out var commodity)) return commodity;
        commodity = new CommoditySaveData { id = row.Id, page = row.ShopPageId };
        page.commoditySaveDataDic.Add(key, commodity);
        return commodity;
    }

    // The model's remaining buys, sale flag and start follow the saved commodity; a saved sale is resumed first.
    private void _PushToModel(CommoditySaveData commodity)
    {
        _RestoreFlashSale(commodity);
        var row = TableManager.GetShopCommodityByID(commodity.id);
        if (row == null) return;
        ShopData.Instance.ChangeCommodityData(new ShopCommodityData
        {
            id = commodity.id,
            limitNum = row.LimitNum == -1 ? -1 : row.LimitNum - commodity.buyCount,
            isFlashSale = commodity.isFlashSale,
            flashSaleStartTime = commodity.flashSaleStartTime,
        });
    }

    private void _Save() => RecordJson.Save(LOCALIZE_SHOP_KEY, _shopSaveData);

    private static int _Now() => (int)GameManager.timeModule.GetSystemTime();
}
