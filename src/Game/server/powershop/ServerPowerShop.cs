using Engine;
using GameData.Data;
using GameEvent.DataEvent;
using GameTable;
using GameTools;

namespace GameServer;

/// <summary>
/// Sells the power shop's rows and counts each row's purchases per local day under
/// "localize_power_shop_key_" and the date, so that each row's limit starts afresh every day.
/// </summary>
public class ServerPowerShop : Singleton<ServerPowerShop>
{
    public const string LOCALIZE_POWER_SHOP_KEY = "localize_power_shop_key_";

    public Dictionary<string, int> localizeCommodityBuyCountDic = new();
    public int currentDateInt;

    public void Init()
    {
        for (var i = 0; i < TableManager.GetPowerShopLength(); i++)
        {
            var row = TableManager.GetPowerShopByIndex(i);
            if (row == null) continue;
            ServerAwardTool.CheckNoMapItems("PowerShop", row.Id, row.Award);
            if (row.IsAds == 1 && row.Price != "0")
                Log.Error($"PowerShop {row.Id}: a video row has the price {row.Price}; video rows cost nothing");
        }
        currentDateInt = TimeTool.GetCurrentDateInt();
        _LoadToday();
        // A purchase the store dropped must not use up the day's limit.
        RollbackReloads.Register<ServerPowerShop>(_LoadToday);
        GameManager.timeModule.AddPerSecondFunction(CheckDateChange);
    }

    /// <summary>Once a second: a new local day loads that day's counts.</summary>
    public void CheckDateChange()
    {
        var today = TimeTool.GetCurrentDateInt();
        if (today == currentDateInt) return;
        currentDateInt = today;
        _LoadToday();
    }

    /// <summary>Buys one unit of a row. False when refused: unknown or hidden row, today's limit reached, or the price not owned.</summary>
    public bool BuyCommodity(int commodityId)
    {
        var row = TableManager.GetPowerShopByID(commodityId);
        if (row == null || row.IsShow == 0) return false;
        var key = RecordJson.IdKey(commodityId);
        var bought = localizeCommodityBuyCountDic.GetValueOrDefault(key);
        if (row.LimitNum != -1 && bought >= row.LimitNum) return false;

        // A video row is paid by its video.
        var price = row.IsAds == 1 ? null : ServerAwardTool.ParsePairCell(row.Price);

        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            if (!ServerItemTool.Instance.ExpendMultiItem(price)) return false;
            ServerItemTool.Instance.AcquireMultiItem(ServerAwardTool.ParsePairCell(row.Award));
            PowerShopData.Instance.BuyCommodity(commodityId);
            localizeCommodityBuyCountDic[key] = bought + 1;
            RecordJson.Save(_Key(currentDateInt), localizeCommodityBuyCountDic);
            scope.Complete();
        }
        GameManager.eventModule.Dispatch(PowerShopDataEventEnum.BUY_COMMODITY, new PowerShopDataEvent { commodityId = commodityId });
        return true;
    }

    private void _LoadToday()
    {
        PowerShopData.Instance.ClearData();
        localizeCommodityBuyCountDic.Clear();
        var saved = RecordJson.Load<Dictionary<string, int>>(_Key(currentDateInt));
        if (saved == null) return;
        localizeCommodityBuyCountDic = saved;
        foreach (var (key, count) in saved)
        {
            if (int.TryParse(key, out var id))
                PowerShopData.Instance.AddPowerShopCommodityData(new PowerShopCommodityData { commodityId = id, buyCount = count });
        }
        GameManager.eventModule.Dispatch(PowerShopDataEventEnum.DATA_CHANGE);
    }

    private static string _Key(int dateInt) => LOCALIZE_POWER_SHOP_KEY + dateInt.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
