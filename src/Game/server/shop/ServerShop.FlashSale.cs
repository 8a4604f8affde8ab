/*
 * Starts, resumes and ends a commodity's flash sale, keeping the saved record, the shop model and
 * a countdown timer in step. A start marks record and model and runs a timer whose end calls
 * DisableFlashSale; _PushToModel resumes a saved sale before copying it to the model.
 * _commodityIdByTimerDic holds the current timer under its commodity id, so a new countdown must
 * take over that entry.
 */
using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;

namespace GameServer;

// Flash sales: nothing in the game starts one; they come back from saved data and end on a countdown.
public partial class ServerShop
{
    public void EnableFlashSale(int commodityId)
    {
        var row = TableManager.GetShopCommodityByID(commodityId);
        // Discount is the percentage still paid, so 100 or more would lower nothing and is
        // refused; 70 turns a price of 200 into 140.
        if (row == null || row.IsShow != 1 || row.Discount >= 100) return;
        var page = _GetPage(row.ShopPageId);
        if (page == null) return;
        var commodity = _GetOrAddCommodity(page, row);
        if (commodity.isFlashSale && row.DiscountDuration >= 0) _StopCountdown(commodityId);

        ShopData.Instance.EnableFlashSale(commodityId);
        commodity.isFlashSale = true;
        commodity.flashSaleStartTime = _Now();
        // A negative duration gets no timer, so only a call to DisableFlashSale ends such a sale
        // while the game runs.
        if (row.DiscountDuration >= 0) _StartCountdown(commodityId, row.DiscountDuration);
        _Save();
        GameManager.eventModule.Dispatch(ShopDataEventEnum.ENABLE_FLASH_SALE, new ShopDataEvent { id = commodityId });
    }

    public void DisableFlashSale(int commodityId)
    {
        var row = TableManager.GetShopCommodityByID(commodityId);
        if (row == null) return;
        var page = _GetPage(row.ShopPageId);
        if (page == null || !page.commoditySaveDataDic.TryGetValue(RecordJson.IdKey(commodityId), out var commodity)) return;
        // A second end, such as a countdown running out after a direct call, saves and dispatches
        // nothing.
        if (!commodity.isFlashSale) return;

        ShopData.Instance.DisableFlashSale(commodityId);
        commodity.isFlashSale = false;
        commodity.flashSaleStartTime = 0;
        _Save();
        GameManager.eventModule.Dispatch(ShopDataEventEnum.DISABLE_FLASH_SALE, new ShopDataEvent { id = commodityId });
    }

    /// <summary>
    /// Changes only the saved commodity; _PushToModel copies the outcome to the model right after.
    /// </summary>
    private void _RestoreFlashSale(CommoditySaveData commodity)
    {
        if (!commodity.isFlashSale) return;
        var row = TableManager.GetShopCommodityByID(commodity.id);
        // Seconds left, less one: a sale of 3600 started at 1000 has 2599 left at 2000. A missing
        // row counts as a duration of 0.
        var remaining = (row?.DiscountDuration ?? 0) + commodity.flashSaleStartTime - _Now() - 1;
        if (remaining <= 0)
        {
            commodity.isFlashSale = false;
            commodity.flashSaleStartTime = 0;
            return;
        }
        // A restock also comes through here, when a timer for this sale may already be running.
        _StopCountdown(commodity.id);
        _StartCountdown(commodity.id, remaining);
    }

    private void _StartCountdown(int commodityId, int seconds)
    {
        var timer = GameManager.timeModule.GetInterval();
        timer.SetSecond(seconds, Define_Common.ETime_UpdateType.Countdown);
        timer.SetEndAction((_, _) => _OnCountdownEnd(commodityId, timer));
        timer.Start();
        _commodityIdByTimerDic[commodityId] = timer;
    }

    private void _OnCountdownEnd(int commodityId, TimeInterval timer)
    {
        // Only the timer still on record may end the sale; one that a later start replaced is
        // ignored.
        if (!_commodityIdByTimerDic.TryGetValue(commodityId, out var current) || current != timer) return;
        _commodityIdByTimerDic.Remove(commodityId);
        timer.CleanUp();
        DisableFlashSale(commodityId);
    }

    private void _StopCountdown(int commodityId)
    {
        if (!_commodityIdByTimerDic.Remove(commodityId, out var timer)) return;
        timer.CleanUp();
    }
}
