using System.Numerics;
using Engine;
using GameLocalize.MapItem;
using GameTable;

/// <summary>
/// The module manager of the world's map items: the cell index over the world tile map, placement
/// and removal, creation from data ids, loading the save or the scene's presets a few per frame,
/// the merge preview and drop rules, births on free cells in rings, world roles and the buffered
/// world events. Its scene bindings are set by the world scene logic each time it initialises.
/// </summary>
public partial class MainWorldMapItemManager : BaseManager
{
    /// <summary>The map item store of this run.</summary>
    public static LocalizeMapItemDataCache MapItemStore
    {
        get => WorldState.Current.MapItemStore ??= new LocalizeMapItemDataCache();
        set => WorldState.Current.MapItemStore = value;
    }

    /// <summary>Whole seconds since 1970 in local time, the clock of builds and cool-downs.</summary>
    public static double SystemTime()
        => GameManager.timeModule != null ? GameManager.timeModule.GetSystemTime() : Math.Floor((SystemTimeNow() - new DateTime(1970, 1, 1)).TotalSeconds);

    private static DateTime SystemTimeNow() => Engine.SystemTime.Now;

    [NotCopied] public SceneLogic_MainWorld? MainWorldLogic;
    [NotCopied] public Tilemap? CurTilemap;
    [NotCopied] public Tilemap? AreaTileMap;
    [NotCopied] public Tilemap? FoggyTilemap;
    [NotCopied] public Transform? MapItemRoot;
    [NotCopied] public Vector3Int MaxCellP;
    [NotCopied] public Feedback5in2? FeedbackEffet5in2Effect;
    [NotCopied] public GameObject? SearchArrow;
    [NotCopied] public Transform? ScreenStaticPoint;

    [NotCopied] private readonly Dictionary<string, int> m_MapItemNameToIdDic = new();
    [NotCopied] public bool IsCanSaveData = true;

    public override void StartLogic()
    {
        base.StartLogic();
        BuildNameIndex();
    }

    private void BuildNameIndex()
    {
        m_MapItemNameToIdDic.Clear();
        var count = TableManager.GetMapItemConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetMapItemConfigByIndex(i);
            if (row == null) continue;
            var id = row.Id;
            var path = row.AssetPath ?? "";
            var name = path[(path.LastIndexOf('/') + 1)..];
            m_MapItemNameToIdDic.TryAdd(name, id);
        }
    }

    public int GetMapItemTypeIdBySourceName(string name)
    {
        if (m_MapItemNameToIdDic.Count == 0) BuildNameIndex();
        if (m_MapItemNameToIdDic.TryGetValue(name, out var id)) return id;
        Log.Error("GetMapItemTypeIdBySourceName 没有在 MapItemConfig 表里配置对应 MapItem.sourceName = \"" + name + "\"");
        return 0;
    }

    /// <summary>Forgets the items of a world scene that is gone; the bindings come anew with the next one.</summary>
    public void UnbindScene()
    {
        StopMergeAction();
        m_ItemsInMerge.Clear();
        m_CellsHeldForMerge.Clear();
        MapItemDicWithCellP.Clear();
        foreach (var item in TotalMapItem)
            if (item) Delist(item);
        TotalMapItem.Clear();
        ForgetTicking();
        m_CurrentShowMapItemDic.Clear();
        PlayerGuest = null;
        MainWorldLogic = null;
        CurTilemap = AreaTileMap = FoggyTilemap = null;
        MapItemRoot = null;
    }
}
