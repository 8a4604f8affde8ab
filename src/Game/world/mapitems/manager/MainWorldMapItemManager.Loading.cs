using System.Collections;
using Engine;
using GameLocalize.MapItem;

// Loading the map: the saved items (two per frame) or, on a new game, the scene's presets (five per frame).
public partial class MainWorldMapItemManager
{
    [NotCopied] private float m_RealLoadingProgress;
    [NotCopied] private float m_TimePerItemArchive;
    [NotCopied] private float m_TimePerItem;
    [NotCopied] private int m_MapItemInitIndex;
    [NotCopied] private int m_MapItemInitCount;
    // The first world's presets are saved as one change: a stop while they are laid keeps none of
    // them, so the next start lays them all again instead of keeping a part for good.
    [NotCopied] private IStoreScope? m_PresetScope;

    /// <summary>Set while the map items of a world scene are being placed.</summary>
    public bool IsLoadingMapItems { get; private set; }

    /// <summary>Called once the last map item of the load has been placed.</summary>
    public Action? OnMapItemsLoaded;

    public void InitWorldMapItem()
    {
        if (CurTilemap == null || MapItemRoot == null) return;
        m_RealLoadingProgress = UIManager.LoadingFormProgressValue();
        var length = Math.Max(1, MapItemStore.GetChainLength());
        m_TimePerItemArchive = (1 - m_RealLoadingProgress) / length;
        IsLoadingMapItems = true;
        if (!MapItemStore.IsHaveLocalizeData() || MapItemStore.GetStartMapItemKey() == 0)
        {
            IsCanSaveData = true;
            StartRoutine(InitPresetItems());
            return;
        }
        IsCanSaveData = false;
        SetPresetActive(false);
        StartRoutine(InitSavedItems());
    }

    private void SetPresetActive(bool active) => MapItemRoot?.Find("Preset")?.GameObject.SetActive(active);

    // The store relinks a damaged chain when it opens. Should the walk still meet a missing record or
    // a loop, it goes on with the stored records it has not reached, in key order, so no saved item is
    // left behind; a record whose kind is gone from the table is skipped.
    private IEnumerator InitSavedItems()
    {
        var seen = new HashSet<uint>();
        var rest = new Queue<uint>();
        var key = MapItemStore.GetStartMapItemKey();
        while (key != 0)
        {
            m_RealLoadingProgress += 2 * m_TimePerItemArchive;
            UIManager.LoadingFormValue(m_RealLoadingProgress);
            yield return null;
            for (var n = 0; n < 2 && key != 0; n++)
            {
                var record = seen.Add(key) ? MapItemStore.GetMapItemData(key) : null;
                if (record == null)
                {
                    Log.Error($"map item chain breaks at record {key}; the records behind the break are loaded by key");
                    if (rest.Count == 0) FillUnreached(seen, rest);
                    key = rest.Count > 0 ? rest.Dequeue() : 0;
                    continue;
                }
                EnterSavedItem(record);
                key = record.nextKey;
                if (key == 0 && rest.Count > 0) key = rest.Dequeue();
            }
        }
        IsCanSaveData = true;
        StandSiteRoles();
        FinishLoading();
    }

    private static void FillUnreached(HashSet<uint> seen, Queue<uint> rest)
    {
        var max = MapItemStore.mapItemLinkedListData.maxMapItemKey;
        for (uint k = 1; k <= max; k++)
            if (!seen.Contains(k) && MapItemStore.GetMapItemData(k) != null) rest.Enqueue(k);
    }

    private void EnterSavedItem(LocalizeMapItemData record)
    {
        var cell = new Vector3Int(record.cellPositionX, record.cellPositionY, 0);
        // A cell the map does not have is no place to show the item; the record stays in the save untouched.
        if (!CurTilemap!.HasTile(cell))
        {
            Log.Error($"saved map item {record.key} (id {record.dataId}) stands on cell ({cell.X}, {cell.Y}), which is not on the map; it is not placed");
            return;
        }
        var data = CreateMapItemBaseData(record.dataId);
        if (data == null) return;
        data.playerPrefsKey = record.key;
        data.CellPosition = new Vector3Int(record.cellPositionX, record.cellPositionY, 0);
        data.Position = MapItemTool.GetMapItemLocalPosition(CurTilemap!, data.CellPosition);
        AddMapItemToTileMap(CreateMapItem(data));
    }

    private IEnumerator InitPresetItems()
    {
        var presets = new List<Transform>();
        var root = MapItemRoot?.Find("Preset");
        if (root != null)
            foreach (var group in root)
                foreach (var preset in group)
                    presets.Add(preset);
        m_MapItemInitCount = presets.Count;
        m_MapItemInitIndex = 0;
        m_TimePerItem = 0.3f / Math.Max(1, m_MapItemInitCount);
        SetPresetActive(false);
        m_PresetScope = PlayerPrefs.BeginScope();
        while (m_MapItemInitIndex < m_MapItemInitCount)
        {
            m_RealLoadingProgress += 5 * m_TimePerItem;
            UIManager.LoadingFormValue(m_RealLoadingProgress);
            yield return null;
            for (var n = 0; n < 5 && m_MapItemInitIndex < m_MapItemInitCount; n++, m_MapItemInitIndex++)
                EnterPresetInScope(presets[m_MapItemInitIndex]);
        }
        EndPresetScope(complete: true);
        UIManager.LoadingFormValue(1);
        FinishLoading();
    }

    // A preset that throws ends the routine: its change must not stay open under every later write.
    private void EnterPresetInScope(Transform preset)
    {
        try
        {
            EnterPreset(preset);
        }
        catch
        {
            EndPresetScope(complete: false);
            throw;
        }
    }

    // A failed save of the presets leaves the world on screen and the notice up: the next start lays them again.
    private void EndPresetScope(bool complete)
    {
        var scope = m_PresetScope;
        m_PresetScope = null;
        if (scope == null) return;
        try
        {
            if (complete) scope.Complete();
        }
        catch (StoreWriteException e)
        {
            Log.Error($"the first world's presets could not be saved: {e.Message}");
        }
        finally
        {
            scope.Dispose();
        }
    }

    // The world leaving before its presets were all laid keeps none of them.
    public override void OnDestroy()
    {
        EndPresetScope(complete: false);
        base.OnDestroy();
    }

    private void EnterPreset(Transform preset)
    {
        if (preset == null) return;
        var name = preset.Name;
        var cut = name.LastIndexOf('(');
        if (cut >= 0) name = name[..cut].Trim();
        var id = GetMapItemTypeIdBySourceName(name);
        if (id == 0) return;
        var data = CreateMapItemBaseData(id);
        if (data == null) return;
        var cell = CurTilemap!.WorldToCell(preset.Position);
        data.CellPosition = new Vector3Int(cell.X, cell.Y, 0);
        data.Position = MapItemTool.GetMapItemLocalPosition(CurTilemap, data.CellPosition);
        AddMapItemToTileMap(CreateMapItem(data));
    }

    private void FinishLoading()
    {
        IsLoadingMapItems = false;
        OnMapItemsLoaded?.Invoke();
    }
}
