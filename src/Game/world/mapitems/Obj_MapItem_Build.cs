using Engine;
using GameLocalize.MapItem;

/// <summary>
/// A building site on the map: it waits for its role to be made somewhere on the world, saves its
/// material count and role in its record, and saves no exists state (it is evaluated at every load).
/// </summary>
public class Obj_MapItem_Build : Obj_MapItem
{
    [NotCopied] private bool m_ListeningForRole;

    public MapItemFunction_BeAdd? BeAdd => GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd);

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        if (BeAdd is { NeedRoleTypeId: > 0 } && GameManager.eventModule != null)
        {
            m_ListeningForRole = true;
            GameManager.eventModule.AddListener<int, Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, OnWorldGeneratedRole);
        }
        IsItemFrontExActive = false;
    }

    private void StopListening()
    {
        if (!m_ListeningForRole) return;
        m_ListeningForRole = false;
        GameManager.eventModule?.RemoveListener<int, Vector3Int>(GameDefine_Event.E_OnWorldGeneratedRole, OnWorldGeneratedRole);
    }

    // The role the world has just made stands on the map as a character; the site takes that one as its own.
    public void OnWorldGeneratedRole(int roleId, Vector3Int cell)
    {
        var site = BeAdd;
        if (site == null || site.IsGotRole || roleId != site.NeedRoleTypeId) return;
        site.OwnRoleId = roleId;
        site.IsRoleReady = true;
        SaveIsGotRole(true);
    }

    public override void OnObjDestroy()
    {
        StopListening();
        base.OnObjDestroy();
    }

    public override void SetDie()
    {
        StopListening();
        base.SetDie();
    }

    private LocalizeMapItemData? Record => BaseData == null ? null : MainWorldMapItemManager.MapItemStore.GetMapItemData(BaseData.playerPrefsKey);

    public override void SaveIsGotRole(bool isGot)
    {
        var record = Record;
        if (record == null) return;
        record.isGotRole = isGot;
        MainWorldMapItemManager.MapItemStore.SaveOrUpdateMapItemData(record);
    }

    public override void SaveBuildPointCount(int count)
    {
        var record = Record;
        if (record == null) return;
        record.buildPointCount = count;
        MainWorldMapItemManager.MapItemStore.SaveOrUpdateMapItemData(record);
    }

    public override void SaveLocalizeData()
    {
        var data = BaseData;
        if (data == null) return;
        var record = Record ?? new LocalizeMapItemData();
        record.dataId = data.DataId;
        record.cellPositionX = data.CellPosition.X;
        record.cellPositionY = data.CellPosition.Y;
        data.playerPrefsKey = MainWorldMapItemManager.MapItemStore.SaveOrUpdateMapItemData(record);
    }

    public override int CalculateSortingOrder()
    {
        var cell = BaseData?.CellPosition ?? default;
        return -Math.Abs(cell.Y + 100 * cell.X + 101);
    }
}
