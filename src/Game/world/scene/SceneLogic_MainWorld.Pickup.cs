using System.Globalization;
using GameDefine;
using GameTable;

// Collectable map items turned into the currency or bag item they stand for.
public partial class SceneLogic_MainWorld
{
    /// <summary>A building is left alone (true); any other item is picked up.</summary>
    public bool ExecuteMapItem(Obj_MapItem mapItem)
    {
        if (mapItem.BaseData?.ItemOpType == EMainWorldMapItemOpType.E_Build) return true;
        return PickupMapItem(mapItem);
    }

    /// <summary>Grants the item's currency and amount and takes it off the map; false when its row names no integer id or amount.</summary>
    public bool PickupMapItem(Obj_MapItem? mapItem)
    {
        var data = mapItem?.BaseData;
        var row = mapItem?.TableMapItem;
        if (mapItem == null || data == null || row == null) return false;
        if (!int.TryParse(row.CurrencyType, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return false;
        var config = MapItemConfigExtend.GetExDataByOpType(data.DataId, EMainWorldMapItemOperatorType.E_COLLECT);
        if (!int.TryParse(config, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount)) return false;
        var collider = mapItem.MapItemCollider;
        if (collider != null) collider.Enabled = false;
        mapItem.SetPickUpSortingLayer();
        GameServer.ServerItemTool.Instance.AcquireItem(id, amount);
        ServerStatistical.Instance.AddBeforePickUpMapItemDic(data.DataId, amount);
        PlayerOperationDataEvent.Raise(PlayerOperationType.PickUpMapItem, data.DataId, amount);
        MainWorldServices.ShowAwardEffect(id, amount, mapItem.Transform.Position);
        GameManager.mainWorldMapItemManager?.RemoveMapItemFromTileMap(mapItem, 0, true);
        return true;
    }
}
