using Engine;
using GameData.Data;
using GameTools;

namespace GameServer;

/// <summary>
/// Counts the order board's refreshes per local day under "localize_order_refresh_key" and
/// charges diamonds for those beyond the day's free ones (game config row 22).
/// </summary>
public class ServerOrderRefresh : Singleton<ServerOrderRefresh>
{
    public const string LOCALIZE_ORDER_REFRESH_KEY = "localize_order_refresh_key";

    public Dictionary<string, int> localizeRefreshCountDic = new();
    public int currentDateInt;

    public void Init()
    {
        currentDateInt = TimeTool.GetCurrentDateInt();
        _LoadCounts();
        // A refresh the store dropped must not count towards the day's price.
        RollbackReloads.Register<ServerOrderRefresh>(_LoadCounts);
        GameManager.timeModule.AddPerSecondFunction(CheckDateChange);
    }

    /// <summary>Once a second: a new local day starts that day's count.</summary>
    public void CheckDateChange()
    {
        var today = TimeTool.GetCurrentDateInt();
        if (today == currentDateInt) return;
        currentDateInt = today;
        _LoadCounts();
    }

    /// <summary>The diamonds the next refresh of today costs; 0 while free.</summary>
    public int GetCurrentPrice()
    {
        var done = localizeRefreshCountDic.GetValueOrDefault(_TodayKey());
        return done < OrderRefreshData.GetfreeCount() ? 0 : OrderRefreshData.GetRefreshPrice(OrderRefreshData.refreshCount);
    }

    /// <summary>
    /// One refresh of the board: checks and takes the price, re-rolls the open slots through
    /// <paramref name="rollBoard"/> and counts the refresh, all in one store transaction.
    /// False when the diamonds do not cover the price; nothing is rolled or charged then.
    /// </summary>
    public bool RefreshAll(Action rollBoard)
    {
        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            if (!ServerItemTool.Instance.ExpendItem(MoneyDefine.Diamond, GetCurrentPrice())) return false;
            rollBoard();
            OrderRefreshData.refreshCount++;
            var key = _TodayKey();
            localizeRefreshCountDic[key] = localizeRefreshCountDic.GetValueOrDefault(key) + 1;
            RecordJson.Save(LOCALIZE_ORDER_REFRESH_KEY, localizeRefreshCountDic);
            scope.Complete();
        }
        return true;
    }

    private void _LoadCounts()
    {
        OrderRefreshData.refreshCount = 0;
        localizeRefreshCountDic = RecordJson.Load<Dictionary<string, int>>(LOCALIZE_ORDER_REFRESH_KEY) ?? new Dictionary<string, int>();
        if (localizeRefreshCountDic.TryGetValue(_TodayKey(), out var today)) OrderRefreshData.refreshCount = today;
    }

    private string _TodayKey() => RecordJson.IdKey(currentDateInt);
}
