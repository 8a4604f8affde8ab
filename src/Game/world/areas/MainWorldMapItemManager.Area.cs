/*
 * Builds a MainWorldArea for each id found on the fog tile map and takes it from locked through
 * asleep to opened. ScanArea gathers the cells, then puts back the saved states. Condition events
 * run CheckAreaConditions, which saves the new state and queues a buffered world event. UnlockArea
 * and OpenArea change the area's state machine, and OnMapAreaStateChanged answers by lightening
 * the fog or by bringing out the items and fading the fog. MapAreaDic and m_MainWorldAreaList hold
 * the same areas, one for lookup by id, the other for walks in id order.
 */
using System.Numerics;
using CustomTiles;
using Engine;
using GameEvent.DataEvent;
using GameEvent.SystemEvent;
using GameServer;
using GameStruct.MyStateMachine;
using GameTable;
using GameTable.Extends;

// The fog areas of the world: scanned from the fog tile map when the world loads, unlocked by their
// conditions, bought, opened with smoke and a fading fog, and saved per area.
public partial class MainWorldMapItemManager
{
    public const string MapAreaPanelResource = "MainWorldAreaPanel";
    private const string AreaNoticeSeparator = "#";

    [NotCopied] public readonly Dictionary<int, MainWorldArea> MapAreaDic = new();
    [NotCopied] public readonly List<MainWorldArea> m_MainWorldAreaList = new();
    [NotCopied] private GameObject? m_MapAreaSource;
    [NotCopied] public List<ParticleSystem> MapAreaSmokeEffects = new();
    [NotCopied] private bool m_AreaListening;

    /// <summary>Told after an area was bought, with its id.</summary>
    [NotCopied] public Action<int>? OnAreaBought;

    private void RegisterAreaEvents()
    {
        // Rescans add no second set of listeners; while there is no event module the flag stays
        // false, so a later scan tries again.
        if (m_AreaListening || GameManager.eventModule == null) return;
        m_AreaListening = true;
        GameManager.eventModule.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, _OnConditionUnlock);
        GameManager.eventModule.AddListener(UserDateEvent.SUN_COUNT_CHANGE, _OnSunCountChange);
    }

    public void ScanArea()
    {
        RegisterAreaEvents();
        // The old area objects go first, since clearing the collections alone would leave their
        // panels standing on the map.
        foreach (var old in m_MainWorldAreaList)
            if (old) Destroy(old.GameObject);
        MapAreaDic.Clear();
        m_MainWorldAreaList.Clear();
        var fog = AreaTileMap;
        if (fog == null) return;
        var bounds = fog.CellBounds;
        for (var x = bounds.XMin; x < bounds.XMax; x++)
            for (var y = bounds.YMin; y < bounds.YMax; y++)
            {
                var cell = new Vector3Int(x, y, 0);
                if (fog.GetTile(cell) is not FoggyTile tile) continue;
                if (!MapAreaDic.TryGetValue(tile.AreaId, out var area))
                {
                    area = CreateArea(tile.AreaId);
                    if (area == null) continue;
                    MapAreaDic[tile.AreaId] = area;
                    m_MainWorldAreaList.Add(area);
                }
                area.AddCellPosition(cell);
            }
        m_MainWorldAreaList.Sort((a, b) => a.AreaId.CompareTo(b.AreaId));

        var server = ServerMapArea.Instance;
        foreach (var area in m_MainWorldAreaList)
        {
            // This waits until the cells are gathered, because OnMapAreaStateChanged ignores an
            // area without cells. An area with no record gets one with its present state; a saved
            // locked area needs nothing.
            var saved = server.GetMapAreaData(area.AreaId);
            if (saved == null) server.SaveMapArea(area.AreaId, area.CurrentState);
            else if (saved.mapAreaStateType == EMapAreaStateType.E_Sleep) UnlockArea(area.AreaId);
            else if (saved.mapAreaStateType == EMapAreaStateType.E_Opend)
            {
                // Fog, panel and state are set directly instead of through OpenArea, whose handler
                // would count the items as new and play the smoke again.
                foreach (var cell in area.AreaCellPositionList!) fog.SetTile(cell, null);
                if (area.AreaInfoPanel != null) area.AreaInfoPanel.areaInfoPanelState = EWorldAreaInfoPanelState.E_Opened;
                area.GetStateMachine().CurentState = EMapAreaStateType.E_Opend;
            }
        }
    }

    private MainWorldArea? CreateArea(int areaId)
    {
        // The loaded template is kept for later areas. If neither source has it, the area becomes
        // a bare object without a panel, and the next one tries to load again.
        m_MapAreaSource ??= Resources.Load<GameObject>(MapAreaPanelResource) ?? MainWorldContent.LoadTemplate("templates/Resources/" + MapAreaPanelResource + ".json");
        var go = m_MapAreaSource != null ? Instantiate(m_MapAreaSource) : new GameObject(MapAreaPanelResource);
        go.Name = "MainWorldArea_" + areaId;
        go.SetActive(true);
        var area = go.AddComponent<MainWorldArea>();
        area.AreaId = areaId;
        var data = new Obj_Base_Data
        {
            DataId = areaId,
            Position = TableMapAreaExtend.Instance.GetLockPanelPosition(areaId) ?? Vector3.Zero,
        };
        go.Transform.SetParent(MapItemRoot, false);
        go.Transform.Position = data.Position;
        // Init makes the state machine and finds the panel, so the two lines after it depend on
        // it.
        area.Init(data, go, null);
        area.AreaInfoPanel?.SetAreaId(areaId);
        area.GetStateMachine().OnStateChange += OnMapAreaStateChanged;
        return area;
    }

    /// <summary>Wakes a locked area: its fog shows the sleeping look and its items sleep.</summary>
    public void UnlockArea(int areaId)
    {
        if (MapAreaDic.TryGetValue(areaId, out var area)) area.Unlock();
    }

    public void OpenArea(int areaId)
    {
        if (MapAreaDic.TryGetValue(areaId, out var area)) area.OpenArea();
    }

    /// <summary>Opens free areas and wakes priced ones whose conditions all pass; their saved state changes at once.</summary>
    public void CheckAreaConditions()
    {
        var open = new List<int>();
        var unlock = new List<int>();
        foreach (var area in m_MainWorldAreaList)
        {
            if (area.CurrentState != EMapAreaStateType.E_Locked) continue;
            var row = TableManager.GetMapAreaByID(area.AreaId);
            // A missing table row leaves the area locked; a missing condition counts as an empty
            // list, which passes.
            if (row == null || !MainWorldServices.Progression.IsConditionPass(row.Condition ?? "", AreaNoticeSeparator)) continue;
            // The price is compared as text: "0" opens the area for free, while an item and count
            // such as "3:50" puts it to sleep until bought.
            if (row.Price == "0")
            {
                open.Add(area.AreaId);
                // Saved before the event is queued, so a rescan in between restores the area as
                // opened.
                ServerMapArea.Instance.ChangeMapAreaStateType(area.AreaId, EMapAreaStateType.E_Opend);
            }
            else
            {
                unlock.Add(area.AreaId);
                ServerMapArea.Instance.ChangeMapAreaStateType(area.AreaId, EMapAreaStateType.E_Sleep);
            }
        }
        // Newest first: the wake-ups are handled before the openings.
        if (open.Count > 0) _DispatchWorldBufferedEvent(EMainWorldBufferedEventType.E_Open_Area, open);
        if (unlock.Count > 0) _DispatchWorldBufferedEvent(EMainWorldBufferedEventType.E_Unlock_Area, unlock);
    }

    // A buffered world event of a kind over a list of ids: the kind first, then the ids.
    private void _DispatchWorldBufferedEvent(EMainWorldBufferedEventType kind, List<int> ids)
    {
        // Waking areas 4 and 7 gives three values: the kind, 4, 7. A float holds whole numbers
        // exactly up to 16,777,216, which bounds the ids.
        var data = new float[ids.Count + 1];
        data[0] = (float)kind;
        for (var i = 0; i < ids.Count; i++) data[i + 1] = ids[i];
        AddBufferedEvent(data);
    }

    private void _OnConditionUnlock(ConditionEvent _) => CheckAreaConditions();

    private void _OnSunCountChange()
    {
        // Sleeping areas are the ones whose panel shows the price bar, so the others need no
        // redraw.
        foreach (var area in m_MainWorldAreaList)
            if (area && area.CurrentState == EMapAreaStateType.E_Sleep) area.AreaInfoPanel?.UpdateProgressBar();
    }

    private void OnMapAreaStateChanged(IMyStateOwner<EMapAreaStateType, EMapAreaStateEventType> owner)
    {
        if (owner is not MainWorldArea area || area.IsEmpty()) return;
        var state = area.CurrentState;
        if (state == EMapAreaStateType.E_Sleep) SleepArea(area);
        else if (state == EMapAreaStateType.E_Opend) ShowOpenedArea(area);
    }

    // Each cell gets the sleeping look on its own, so other areas drawn with the same tile keep theirs.
    private void SleepArea(MainWorldArea area)
    {
        var fog = AreaTileMap;
        if (fog == null) return;
        // Copies are shared within this call: forty cells drawn with two different tiles make two
        // copies, not forty.
        var sleeping = new Dictionary<FoggyTile, FoggyTile>();
        foreach (var cell in area.AreaCellPositionList!)
        {
            if (fog.GetTile(cell) is FoggyTile tile && tile.AnimateGroupIndex != 1)
            {
                if (!sleeping.TryGetValue(tile, out var copy)) sleeping[tile] = copy = SleepingCopy(tile);
                fog.SetTile(cell, copy);
                fog.RefreshTile(cell);
            }
            var item = GetMapItemWithCellP(cell);
            if (item) item!.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Sleep, null);
        }
    }

    /// <summary>A sleeping area's fog is lighter, so it reads as "can be bought" against locked fog.</summary>
    public static readonly Color SleepingFogColor = new(1, 1, 1, 0.55f);

    /// <summary>
    /// The copy keeps the area id, so a later ScanArea still counts its cell to the same area.
    /// Index 1 marks the sleeping look, which SleepArea checks to avoid copying a copy.
    /// </summary>
    private static FoggyTile SleepingCopy(FoggyTile tile) => new()
    {
        AreaId = tile.AreaId,
        AnimateGroupIndex = 1,
        Sprite = tile.Sprite,
        Color = SleepingFogColor,
        AnimatedSprites = tile.AnimatedSprites,
        FrameDurations = tile.FrameDurations,
        AnimationSpeed = tile.AnimationSpeed,
    };

    private void ShowOpenedArea(MainWorldArea area)
    {
        // Several cells can lead to the same item; the set lets it be counted, announced and born
        // once.
        var handled = new HashSet<Obj_MapItem>();
        foreach (var cell in area.AreaCellPositionList!)
        {
            var item = GetMapItemWithCellP(cell);
            if (!item || !handled.Add(item!) || item!.BaseData == null) continue;
            var id = item.BaseData.DataId;
            if (!m_CurrentShowMapItemDic.TryGetValue(id, out var shown)) m_CurrentShowMapItemDic[id] = shown = new List<Obj_MapItem>();
            shown.Add(item);
            ServerStatistical.Instance.AddBeforeHoldMapItemDic(id, 1);
            GameManager.eventModule?.Dispatch(MapItemChange.MapItemChange);
            PlayerOperationDataEvent.Raise(PlayerOperationType.HoldItem, id, 1);
            var born = MIStateEvent_Borning.Get();
            item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Borning, born);
            // Given back right after the state is entered, so the event must not be used past this
            // point.
            born.Release();
        }
        AnalyticsManager.Instance.CustomEvent(MainWorldServices.MapAreaAnalyticsEvent, new Dictionary<string, object> { ["花费货币购买地块" + area.AreaId] = 1 }, 0);

        var effects = TableMapAreaExtend.Instance.GetOpenEffectPositionArray(area.AreaId);
        if (effects is { Length: > 0 } && MapAreaSmokeEffects.Count > 0 && MapAreaSmokeEffects[0])
        {
            // One smoke effect serves all openings, so it is stopped before it is moved and played
            // again.
            var smoke = MapAreaSmokeEffects[0];
            smoke.Stop(true);
            smoke.Transform.Position = effects[0];
            smoke.Play(true);
        }

        var fog = AreaTileMap;
        if (fog == null) return;
        // This is the area's own list, not a copy, and the callback walks it later, so it must not
        // change before then. The tiles stay until that callback, which leaves DoOpen something to
        // fade.
        var cells = area.AreaCellPositionList!;
        MapAreaAniHandler.Get().DoOpen(fog, cells, _ =>
        {
            foreach (var cell in cells) fog.SetTile(cell, null);
        });
    }
}
