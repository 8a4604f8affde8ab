/*
 * Mirrors the day's purchase counts in memory by commodity id: ServerPowerShop clears and refills
 * it on each load and raises it on each purchase, but checks limits against its own dictionary.
 */
namespace GameData.Data;

/// <summary>Today's purchase counts of the power shop, kept by the power shop server.</summary>
public class PowerShopData : Singleton<PowerShopData>
{
    public readonly Dictionary<int, PowerShopCommodityData> powerShopCommodityDataDic = new();

    /// <summary>
    /// Replaces an earlier record of the same id; counts are not summed.
    /// </summary>
    public void AddPowerShopCommodityData(PowerShopCommodityData? record)
    {
        if (record == null) return;
        powerShopCommodityDataDic[record.commodityId] = record;
    }

    /// <summary>
    /// Raises the stored record in place, or starts one at 1; the caller checks the limit and
    /// saves.
    /// </summary>
    public void BuyCommodity(int commodityId)
    {
        if (powerShopCommodityDataDic.TryGetValue(commodityId, out var record)) record.buyCount++;
        else powerShopCommodityDataDic[commodityId] = new PowerShopCommodityData { commodityId = commodityId, buyCount = 1 };
    }

    public int GetCommodityBuyCount(int commodityId)
        => powerShopCommodityDataDic.TryGetValue(commodityId, out var record) ? record.buyCount : 0;

    public void ClearData() => powerShopCommodityDataDic.Clear();
}
