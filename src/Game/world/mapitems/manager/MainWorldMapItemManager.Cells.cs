using CustomTiles;
using Engine;
using Engine.Tweens;

// Cells, footprints, the free-cell test, entering, moving and removing items.
public partial class MainWorldMapItemManager
{
    /// <summary>Footprint rows as (dy, dx): an item of n cells covers the first n.</summary>
    private static readonly int[,] gridSearchConfig = { { 0, 0 }, { 1, 0 }, { 1, 1 }, { 0, 1 } };

    /// <summary>Every cell covered by an item's footprint; a cell whose item left keeps its entry with no item.</summary>
    [NotCopied] public readonly Dictionary<(int X, int Y), Obj_MapItem?> MapItemDicWithCellP = new();
    [NotCopied] public readonly List<Obj_MapItem> TotalMapItem = new();
    [NotCopied] private readonly Dictionary<int, List<Obj_MapItem>> m_CurrentShowMapItemDic = new();
    [NotCopied] private readonly List<string> m_TempKeys = new();

    public static string GetMapItemKeyWithCellP(int x, int y) => x + "by" + y;

    public static string GetMapItemKeyWithCellP(Vector3Int cell) => GetMapItemKeyWithCellP(cell.X, cell.Y);

    public List<string> GetMapItemKeysWithCellP(Vector3Int cell, int count, List<string>? into = null)
    {
        var list = into ?? m_TempKeys;
        list.Clear();
        foreach (var c in Footprint(cell, count)) list.Add(GetMapItemKeyWithCellP(c.X, c.Y));
        return list;
    }

    private static FootprintWalk Footprint(Vector3Int cell, int count) => new(cell, Math.Clamp(count, 1, 4));

    /// <summary>
    /// The cells of a footprint in their order, walked by a foreach with no enumerator object: the free-cell
    /// searches walk one for every cell they look at.
    /// </summary>
    private readonly struct FootprintWalk(Vector3Int cell, int count)
    {
        public Enumerator GetEnumerator() => new(cell, count);

        public struct Enumerator(Vector3Int cell, int count)
        {
            private int m_Index = -1;

            public readonly (int X, int Y) Current => (cell.X + gridSearchConfig[m_Index, 1], cell.Y + gridSearchConfig[m_Index, 0]);

            public bool MoveNext() => ++m_Index < count;
        }
    }

    public Obj_MapItem? GetMapItemWithCellP(int x, int y)
        => CurTilemap == null ? null : MapItemDicWithCellP.GetValueOrDefault((x, y));

    public Obj_MapItem? GetMapItemWithCellP(Vector3Int cell) => GetMapItemWithCellP(cell.X, cell.Y);

    public bool EmptyCellCheck(Vector3Int cell)
    {
        if (CurTilemap == null) return false;
        if (MapItemDicWithCellP.GetValueOrDefault((cell.X, cell.Y)) != null || IsHeldForMerge(cell.X, cell.Y)) return false;
        var at = new Vector3Int(cell.X, cell.Y, 0);
        if (CurTilemap.GetTile(at) is not MapTile tile) return false;
        if (FoggyTilemap != null && FoggyTilemap.HasTile(at)) return false;
        return tile.TileType == EMapTileType.E_MapItemContainer;
    }

    /// <summary>Whether an item of <paramref name="count"/> cells fits at the cell: every footprint cell free, or covered by one of <paramref name="ignore"/>.</summary>
    public bool FootprintFree(Vector3Int cell, int count, IReadOnlyCollection<Obj_MapItem>? ignore = null)
    {
        foreach (var (x, y) in Footprint(cell, count))
        {
            var c = new Vector3Int(x, y, 0);
            if (EmptyCellCheck(c)) continue;
            var other = MapItemDicWithCellP.GetValueOrDefault((x, y));
            if (other == null || ignore == null || !ignore.Contains(other)) return false;
            if (!IsItemCell(c) || IsHeldForMerge(x, y)) return false;
        }
        return true;
    }

    // An item larger than one cell stands on item cells only, and under fog only where its base cell is.
    private bool FootprintCanHold(Vector3Int cell, int count)
    {
        var baseFogged = FoggyTilemap != null && FoggyTilemap.HasTile(new Vector3Int(cell.X, cell.Y, 0));
        foreach (var (x, y) in Footprint(cell, count))
        {
            var at = new Vector3Int(x, y, 0);
            if (CurTilemap?.GetTile(at) is not MapTile { TileType: EMapTileType.E_MapItemContainer }) return false;
            if (!baseFogged && FoggyTilemap != null && FoggyTilemap.HasTile(at)) return false;
        }
        return true;
    }

    private bool IsItemCell(Vector3Int cell)
    {
        var at = new Vector3Int(cell.X, cell.Y, 0);
        return CurTilemap?.GetTile(at) is MapTile { TileType: EMapTileType.E_MapItemContainer }
               && (FoggyTilemap == null || !FoggyTilemap.HasTile(at));
    }

    public void AddMapItemToTileMap(Obj_MapItem? item)
    {
        if (item == null || CurTilemap == null || item.BaseData == null) return;
        var data = item.BaseData;
        var cell = data.CellPosition;
        foreach (var (x, y) in Footprint(cell, data.FloorGridCount))
        {
            var other = MapItemDicWithCellP.GetValueOrDefault((x, y));
            if (other != null && other != item)
            {
                Log.Error("地图块上已经有物品了。(" + x + "," + y + ")");
                return;
            }
        }
        if (data.FloorGridCount > 1 && !FootprintCanHold(cell, data.FloorGridCount))
        {
            Log.Error("AddMapItemToTileMap: the cells of item " + data.DataId + " at (" + cell.X + "," + cell.Y + ") are not all item cells");
            return;
        }
        item.Transform.SetParent(MapItemRoot, true);
        item.SetNormalSortingLayer();
        foreach (var key in Footprint(cell, data.FloorGridCount)) MapItemDicWithCellP[key] = item;
        // An item in this manager's tick list is in its list of items: asking the list would visit every item.
        if (!ReferenceEquals(item.ListedIn, this)) TotalMapItem.Add(item);
        Enlist(item);
        item.WantTick();

        var fog = AreaTileMap?.GetTile<FoggyTile>(new Vector3Int(cell.X, cell.Y, 0));
        var machine = item.GetStateMachine();
        if (fog != null)
        {
            if (fog.AnimateGroupIndex == 1) machine.TryEnterState(EMainWorldMapItemState.E_Sleep, null);
            else if (fog.AnimateGroupIndex == 0) machine.TryEnterState(EMainWorldMapItemState.E_Locked, null);
        }
        else if (item.CurrentState is not (EMainWorldMapItemState.E_Locked or EMainWorldMapItemState.E_Sleep))
        {
            if (!m_CurrentShowMapItemDic.TryGetValue(data.DataId, out var shown)) m_CurrentShowMapItemDic[data.DataId] = shown = new List<Obj_MapItem>();
            shown.Add(item);
            GameManager.eventModule?.Dispatch(MapItemChange.MapItemChange);
            if (IsCanSaveData)
            {
                ServerStatistical.Instance.AddBeforeHoldMapItemDic(data.DataId, 1);
                PlayerOperationDataEvent.Raise(PlayerOperationType.HoldItem, data.DataId, 1);
            }
        }
        item.SaveLocalizeData();
    }

    public bool ResetMapItemWithCellP(Vector3Int cell, Obj_MapItem item)
    {
        var data = item.BaseData!;
        if (!FootprintFreeForMove(cell, item))
        {
            Log.Error("SetMapItemWithCellP ： 当前位置有物品了。不能再摆放");
            return false;
        }
        if (m_CurrentShowMapItemDic.TryGetValue(data.DataId, out var shown)) shown.Remove(item);
        var old = data.CellPosition;
        if (MapItemDicWithCellP.GetValueOrDefault((old.X, old.Y)) == item)
            foreach (var key in Footprint(old, data.FloorGridCount)) MapItemDicWithCellP[key] = null;

        var record = MapItemStore.GetMapItemData(data.playerPrefsKey);
        if (record != null)
        {
            record.cellPositionX = cell.X;
            record.cellPositionY = cell.Y;
            MapItemStore.SaveOrUpdateMapItemData(record);
        }
        data.CellPosition = cell;
        data.Position = MapItemTool.GetMapItemWorldPosition(CurTilemap!, cell);
        item.ResetSortingOrder();

        var move = MIStateEvent_Move.Get();
        move.TargetCellP = cell;
        move.StartWorldP = item.Transform.Position;
        move.TargetWorldP = data.Position;
        item.GetStateMachine().ProcessStateEvent(move);
        move.Release();
        item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dropping, null);
        AddMapItemToTileMap(item);
        StopMergeAction();
        return true;
    }

    // The target cell must hold no other item, and every further footprint cell must be free or the item's own.
    private bool FootprintFreeForMove(Vector3Int cell, Obj_MapItem item)
    {
        var first = MapItemDicWithCellP.GetValueOrDefault((cell.X, cell.Y));
        if (first != null && first != item) return false;
        return item.BaseData!.FloorGridCount <= 1 || FootprintFree(cell, item.BaseData.FloorGridCount, [item]);
    }

    public bool RemoveMapItemFromTileMap(Obj_MapItem item, float delay, bool release)
    {
        var data = item.BaseData;
        if (data == null) return false;
        return RemoveMapItemFromTileMap(item, data.CellPosition, data.FloorGridCount, delay, release);
    }

    public bool RemoveMapItemFromTileMap(Obj_MapItem item, Vector3Int cell, int count, float delay, bool release)
        => RemoveMapItemFromTileMap(item, cell, count, delay, release, keepRecord: false);

    /// <summary>
    /// Takes the item off the map; with <paramref name="keepRecord"/> its saved record stays (and its
    /// key is kept in its base data), so that the caller can delete it in the transaction that saves
    /// whatever takes the item's place.
    /// </summary>
    public bool RemoveMapItemFromTileMap(Obj_MapItem item, float delay, bool release, bool keepRecord)
    {
        var data = item.BaseData;
        if (data == null) return false;
        return RemoveMapItemFromTileMap(item, data.CellPosition, data.FloorGridCount, delay, release, keepRecord);
    }

    private bool RemoveMapItemFromTileMap(Obj_MapItem item, Vector3Int cell, int count, float delay, bool release, bool keepRecord)
    {
        if (CurTilemap == null) return false;
        var found = GetMapItemWithCellP(cell);
        if (found == null)
        {
            Log.Error("当前地块没有的物品，无法执行移除。(" + cell.X + "," + cell.Y + ")");
            return false;
        }
        if (delay <= 0) found.Transform.SetParent(null, true);
        if (release)
        {
            found.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Non, null);
            if (delay > 0)
            {
                var target = found;
                target.Transform.TweenScale(System.Numerics.Vector3.One, delay).SetEase(Ease.Linear).SetOutliveTarget().OnComplete(() =>
                {
                    if (!target) return;
                    target.Transform.SetParent(null, true);
                    target.SetDie();
                    Destroy(target.GameObject);
                });
            }
            else
                found.SetDie();
        }
        foreach (var key in Footprint(cell, count)) MapItemDicWithCellP[key] = null;
        TotalMapItem.Remove(found);
        Delist(found);
        var dataId = found.BaseData?.DataId ?? 0;
        if (m_CurrentShowMapItemDic.TryGetValue(dataId, out var shown)) shown.Remove(found);
        GameManager.eventModule?.Dispatch(MapItemChange.MapItemChange);
        if (found.BaseData != null && !keepRecord)
        {
            MapItemStore.DeleteMapItemData(found.BaseData.playerPrefsKey);
            found.BaseData.playerPrefsKey = 0;
        }
        if (!(release && delay > 0)) Destroy(found.GameObject);
        return true;
    }

    public Obj_MapItem? GetMapItemByTypeId(int dataId)
    {
        foreach (var item in TotalMapItem)
            if (item.BaseData?.DataId == dataId) return item;
        return null;
    }

    public int GetCurrentShowMapItemDicValueCount(int dataId) => m_CurrentShowMapItemDic.TryGetValue(dataId, out var l) ? l.Count : 0;

    public List<Obj_MapItem>? GetCurrentShowMapItemDicValue(int dataId) => m_CurrentShowMapItemDic.GetValueOrDefault(dataId);

    /// <summary>
    /// The cell of the shown item of an id nearest to a cell, leaving out the cells next to (or on)
    /// <paramref name="awayFrom"/>: the guide looks there for the item to drag onto a pair, wherever
    /// the player has put it. Null when none is shown.
    /// </summary>
    public Vector3Int? GetNearestShownMapItemCell(int dataId, Vector3Int near, Vector3Int awayFrom)
    {
        Vector3Int? best = null;
        var bestDistance = int.MaxValue;
        foreach (var item in GetCurrentShowMapItemDicValue(dataId) ?? [])
        {
            if (item.BaseData == null) continue;
            var cell = item.BaseData.CellPosition;
            if (Math.Abs(cell.X - awayFrom.X) + Math.Abs(cell.Y - awayFrom.Y) <= 1) continue;
            var distance = (cell.X - near.X) * (cell.X - near.X) + (cell.Y - near.Y) * (cell.Y - near.Y);
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = cell;
        }
        return best;
    }
}

/// <summary>The bus key raised whenever the shown map items change.</summary>
public enum MapItemChange
{
    MapItemChange = 0,
}
