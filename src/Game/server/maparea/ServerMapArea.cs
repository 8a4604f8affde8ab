using Engine;
using GameTable;

namespace GameServer;

/// <summary>The state of every world map area (locked, sleeping under fog, open) and the sale of areas.</summary>
public class ServerMapArea : Singleton<ServerMapArea>
{
    public const string MAP_AREA_KEY_PREFIX = "maparea_";

    /// <summary>The records created during this run; earlier runs' records are read from the store at every call.</summary>
    public readonly Dictionary<int, LocalizeAreaData> localizeAreaDataDic = new();

    private bool m_ReloadRegistered;

    public LocalizeAreaData? GetMapAreaData(int areaId)
    {
        // A record the store dropped is read from the store again, not kept from this run.
        if (!m_ReloadRegistered) RollbackReloads.Register<ServerMapArea>(localizeAreaDataDic.Clear);
        m_ReloadRegistered = true;
        if (localizeAreaDataDic.TryGetValue(areaId, out var data)) return data;
        return RecordJson.Load<LocalizeAreaData>(_Key(areaId));
    }

    public void SaveMapArea(int areaId, EMapAreaStateType state)
    {
        if (GetMapAreaData(areaId) != null) return;
        var data = new LocalizeAreaData { areaId = areaId, mapAreaStateType = state };
        localizeAreaDataDic[areaId] = data;
        RecordJson.Save(_Key(areaId), data);
    }

    public void ChangeMapAreaStateType(int areaId, EMapAreaStateType state)
    {
        var data = GetMapAreaData(areaId);
        if (data == null) return;
        data.mapAreaStateType = state;
        RecordJson.Save(_Key(areaId), data);
    }

    /// <summary>
    /// Pays for and opens a sleeping area. False when refused: no price, the area not sleeping
    /// (locked or already open), or the price not owned.
    /// </summary>
    public bool BuyArea(int areaId)
    {
        var row = TableManager.GetMapAreaByID(areaId);
        if (row == null) return false;
        var price = TableUtility.ConvertToDataArray(row.Price, TableUtility.IntParser, [':']);
        if (price == null || price.Length < 2) return false;
        var data = GetMapAreaData(areaId);
        if (data?.mapAreaStateType != EMapAreaStateType.E_Sleep) return false;
        if (price[1] < 0) return false;

        using (var scope = Engine.PlayerPrefs.BeginScope())
        {
            if (!ServerItemTool.Instance.ExpendItem(price[0], price[1])) return false;
            ChangeMapAreaStateType(areaId, EMapAreaStateType.E_Opend);
            scope.Complete();
        }
        MainWorldLink.Current?.OpenArea(areaId);
        return true;
    }

    private static string _Key(int areaId) => MAP_AREA_KEY_PREFIX + RecordJson.IdKey(areaId);
}
