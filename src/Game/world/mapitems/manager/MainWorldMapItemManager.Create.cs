using System.Numerics;
using Engine;
using GameTable;

// Base data from the table, the "MapItem" template and the making of map item objects.
public partial class MainWorldMapItemManager
{

    /// <summary>
    /// The template every map item is copied from: the built-in resource "MapItem", else (tools that run
    /// without the built resources) its document in the content folder.
    /// </summary>
    public static GameObject? MapItemTemplate
    {
        get
        {
            var context = WorldState.Current;
            if (context.MapItemTemplate) return context.MapItemTemplate;
            return context.MapItemTemplate = Resources.Load<GameObject>("MapItem") ?? MainWorldContent.LoadTemplate("templates/Resources/MapItem.json");
        }
        set => WorldState.Current.MapItemTemplate = value;
    }

    public Obj_Base_Data? CreateMapItemBaseData(int dataId)
    {
        var row = TableManager.GetMapItemConfigByID(dataId);
        if (row == null)
        {
            Log.Error("CreateMapItemBaseData mapItemTypeId 错误：" + dataId);
            return null;
        }
        var data = new Obj_Base_Data
        {
            DataId = dataId,
            ItemOpType = (EMainWorldMapItemOpType)row.MapItemType,
            ItemClassification = (EMainWorldMapItemClassification)row.MapItemClassification,
            ControleConfig = (EMainWorldMapItemControlConfig)row.Moveable,
            FloorGridCount = row.CellCount,
            MaxCellP = MaxCellP,
        };
        return data;
    }

    public Obj_MapItem? CreateMapItem(Obj_Base_Data baseData, Vector3? startWorldP = null, Vector3? endWorldP = null)
    {
        var template = MapItemTemplate;
        if (template == null)
        {
            Log.Error("no \"MapItem\" template to make map items from");
            return null;
        }
        var model = MapItemModel.For(template);
        var go = InstantiateWithout(template, model.LeftOut);
        go.SetActive(true);
        go.Transform.LocalScale = Vector3.One;
        go.Name = "MapItem";
        var item = AddMapItemComponent(go, baseData);
        item.Model = model;
        item.MainWorldLogic = MainWorldLogic;
        item.TableMapItem = TableManager.GetMapItemConfigByID(baseData.DataId);
        item.Init(baseData, go, null);
        MapItemSpriteLoader.LoadAndSetMapItemSprite(item, item.TableMapItem?.AssetPath);
        if (startWorldP.HasValue && endWorldP.HasValue)
        {
            var move = MIStateEvent_Move.Get();
            move.StartWorldP = startWorldP.Value;
            move.TargetWorldP = endWorldP.Value;
            item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Borning, move);
            move.Release();
        }
        else
            item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Borning, null);
        return item;
    }

    // Building sites have classes of their own; a site kind is expected to carry the be-added function,
    // and one without it stands as a site that waits for nothing.
    private Obj_MapItem AddMapItemComponent(GameObject go, Obj_Base_Data baseData)
    {
        var type = baseData.ItemOpType;
        if (type is not (EMainWorldMapItemOpType.E_Build or EMainWorldMapItemOpType.E_BuildBase)) return go.AddComponent(TakeReservedItem());
        if (MapItemConfigExtend.GetExDataByOpType(baseData.DataId, GameDefine.EMainWorldMapItemOperatorType.E_BE_ADDED) == null)
            Log.Warning($"map item {baseData.DataId} is a building site without the be-added function");
        return type == EMainWorldMapItemOpType.E_BuildBase ? go.AddComponent<Obj_MapItem_BuildBase>() : go.AddComponent<Obj_MapItem_Build>();
    }

    // The world's tick reaches into every item that wakes: made one by one, each item object lies
    // between the copies of two items' templates, and waking thousands is a cache miss each. Plain items
    // are therefore made in batches, back to back, ahead of the objects that take them (a collection
    // keeps their order, so they stay side by side). The batches double up to a thousand, so that a
    // small world holds few spare ones.
    private const int k_ItemReserveFirst = 16, k_ItemReserveMost = 1024;
    [NotCopied] private Obj_MapItem?[] m_ItemReserve = [];
    [NotCopied] private int m_ItemReserveNext;

    private Obj_MapItem TakeReservedItem()
    {
        if (m_ItemReserveNext == m_ItemReserve.Length)
        {
            var size = Math.Clamp(m_ItemReserve.Length * 2, k_ItemReserveFirst, k_ItemReserveMost);
            if (m_ItemReserve.Length != size) m_ItemReserve = new Obj_MapItem?[size];
            for (var i = 0; i < size; i++) m_ItemReserve[i] = new Obj_MapItem();
            m_ItemReserveNext = 0;
        }
        var item = m_ItemReserve[m_ItemReserveNext]!;
        m_ItemReserve[m_ItemReserveNext++] = null;
        return item;
    }

    public Obj_MapItem? CreateAndAddMapItem(int dataId, Vector3Int cell)
    {
        if (CurTilemap == null) return null;
        var data = CreateMapItemBaseData(dataId);
        if (data == null) return null;
        var centre = CurTilemap.GetCellCenterWorld(cell);
        data.CellPosition = cell;
        data.Position = centre;
        var item = CreateMapItem(data, centre, centre);
        AddMapItemToTileMap(item);
        ServerStatistical.Instance.AddBeforeHoldMapItemPropDic(dataId, 1);
        PlayerOperationDataEvent.Raise(PlayerOperationType.BeforeCreateMapItem, dataId, 1);
        return item;
    }
}
