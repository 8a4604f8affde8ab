using System.Numerics;
using Engine;
using Engine.Tweens;
using GameDefine;

// The merge preview while an item is dragged, and the drop rules at the release.
public partial class MainWorldMapItemManager
{
    private const int k_MergeFillBudget = 100;

    /// <summary>Neighbour steps as (dy, dx): left, down, right, up.</summary>
    private static readonly int[,] m_SearchDir = { { 0, -1 }, { -1, 0 }, { 0, 1 }, { 1, 0 } };

    [NotCopied] private Obj_MapItem? m_CurMapItemForMerge;
    [NotCopied] private Vector3Int m_CurMapItemCellP;
    [NotCopied] private List<Obj_MapItem> m_MapItemsForMerge = new();
    [NotCopied] private List<Obj_MapItem> m_MapItemsForMergePre = new();
    [NotCopied] private readonly List<Vector3Int> m_EmptyCellForExchange = new();
    // With room for a few merges' items and cells from the start, so a first merge's hold grows neither.
    [NotCopied] private readonly HashSet<Obj_MapItem> m_ItemsInMerge = new(16);
    [NotCopied] private readonly HashSet<(int X, int Y)> m_CellsHeldForMerge = new(16);

    /// <summary>The prepared group of the current preview, target first.</summary>
    public IReadOnlyList<Obj_MapItem> MapItemsForMerge => m_MapItemsForMerge;

    public Obj_MapItem? CurMapItemForMerge => m_CurMapItemForMerge;

    /// <summary>Whether the item belongs to a merge under way: nothing may merge into it, swap with it or move it.</summary>
    public bool IsInMerge(Obj_MapItem item) => m_ItemsInMerge.Contains(item);

    /// <summary>Whether any merge is between its drop and its births.</summary>
    public bool IsMergeUnderway => m_ItemsInMerge.Count > 0;

    /// <summary>Whether a merge under way holds the cell for its births.</summary>
    public bool IsHeldForMerge(int x, int y) => m_CellsHeldForMerge.Contains((x, y));

    /// <summary>From the drop until its births a merge holds its items and the cells of its births.</summary>
    public void HoldForMerge(IReadOnlyList<Obj_MapItem> group, Obj_MapItem dragged, MergeBirthPlan plan)
    {
        // Walked by index and by the set's own enumerator, so that a hold makes no enumerator object.
        for (var i = 0; i < group.Count; i++) m_ItemsInMerge.Add(group[i]);
        m_ItemsInMerge.Add(dragged);
        foreach (var cell in plan.Cells) m_CellsHeldForMerge.Add(cell);
    }

    public void ReleaseMergeHold(IReadOnlyList<Obj_MapItem> group, Obj_MapItem dragged, MergeBirthPlan plan)
    {
        for (var i = 0; i < group.Count; i++) m_ItemsInMerge.Remove(group[i]);
        m_ItemsInMerge.Remove(dragged);
        foreach (var cell in plan.Cells) m_CellsHeldForMerge.Remove(cell);
    }

    private bool CanJoinGroup(Obj_MapItem? candidate, Obj_MapItem dragged)
    {
        if (candidate == null || candidate == dragged || IsInMerge(candidate)) return false;
        if (candidate.CurrentState is not (EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_PrepareForBeMerged)) return false;
        var exists = candidate.GetExistsStateMachine()?.CurentState;
        if (exists is EMainWorldMapItemExistsState.E_WaitingBuild or EMainWorldMapItemExistsState.E_Building) return false;
        return candidate.IsSameType(dragged);
    }

    public bool MapItemMergeChecksss(Obj_MapItem dragged)
    {
        if (CurTilemap == null) return false;
        var cell = CellUnder(dragged);
        return MapItemMergeCheck(dragged, GetMapItemWithCellP(cell), cell);
    }

    private Vector3Int CellUnder(Obj_MapItem item)
    {
        var c = CurTilemap!.WorldToCell(item.Transform.Position);
        return new Vector3Int(c.X, c.Y, 0);
    }

    public bool MapItemMergeCheck(Obj_MapItem dragged, Obj_MapItem? inCell, Vector3Int cell)
    {
        if (!dragged.IsCanMerge()) return false;
        if (!CanJoinGroup(inCell, dragged))
        {
            StopMergeAction();
            return false;
        }
        (m_MapItemsForMergePre, m_MapItemsForMerge) = (m_MapItemsForMerge, m_MapItemsForMergePre);
        m_MapItemsForMerge.Clear();
        Join(inCell!);
        m_CurMapItemForMerge = dragged;
        m_CurMapItemCellP = cell;
        var budget = k_MergeFillBudget;
        Fill(dragged, cell, ref budget);

        if (m_MapItemsForMerge.Count <= 1)
        {
            m_MapItemsForMerge.Clear();
            BackToIdle(m_MapItemsForMergePre);
            return false;
        }
        var targetWorld = inCell!.Transform.Position;
        foreach (var member in m_MapItemsForMerge)
        {
            var e = MIStateEvent_PrepareForBeBerged.Get();
            e.TargetCellP = cell;
            e.TargetCellWorldP = targetWorld;
            e.CurMapItemStateType = member.CurrentState;
            if (member.CurrentState == EMainWorldMapItemState.E_PrepareForBeMerged) member.GetStateMachine().ProcessStateEvent(e);
            else member.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_PrepareForBeMerged, e);
            e.Release();
        }
        BackToIdle(m_MapItemsForMergePre);
        return true;
    }

    private void Join(Obj_MapItem item)
    {
        m_MapItemsForMerge.Add(item);
        m_MapItemsForMergePre.Remove(item);
    }

    // Depth first: a neighbour that joins is searched from at once, before the next direction.
    private void Fill(Obj_MapItem dragged, Vector3Int cell, ref int budget)
    {
        for (var d = 0; d < 4 && budget > 0; d++)
        {
            var next = GetMapItemWithCellP(cell.X + m_SearchDir[d, 1], cell.Y + m_SearchDir[d, 0]);
            if (!CanJoinGroup(next, dragged) || m_MapItemsForMerge.Contains(next!)) continue;
            budget--;
            Join(next!);
            Fill(dragged, new Vector3Int(cell.X + m_SearchDir[d, 1], cell.Y + m_SearchDir[d, 0], 0), ref budget);
        }
    }

    private static void BackToIdle(List<Obj_MapItem> list)
    {
        foreach (var item in list)
            if (item) item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Idle, null);
        list.Clear();
    }

    public void StopMergeAction()
    {
        if (m_CurMapItemForMerge == null) return;
        foreach (var item in m_MapItemsForMerge)
            if (item && item.CurrentState == EMainWorldMapItemState.E_PrepareForBeMerged)
                item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Idle, null);
        m_MapItemsForMerge.Clear();
        BackToIdle(m_MapItemsForMergePre);
        m_CurMapItemForMerge = null;
    }

    public void DropMapItem(Obj_MapItem? item, Vector3Int cell)
    {
        if (item == null || CurTilemap == null) return;
        var inCell = GetMapItemWithCellP(cell);
        if (MapItemMerging(item, inCell, cell)) return;
        if (MapItemMoving(item, inCell, cell)) return;
        if (MapItemDoExchanging(item, inCell, cell)) return;
        MapItemBackToCell(item);
    }

    /// <summary>A drop that fits no rule, or a drag that will not end: the item goes back to its own cell.</summary>
    public void MapItemBackToCell(Obj_MapItem item)
    {
        StopMergeAction();
        item.Transform.LocalScale = Vector3.One;
        item.SetNormalSortingLayer();
        item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Idle, null);
        if (item.BaseData != null) item.Transform.TweenMove(item.BaseData.Position, 0.5f).SetEase(Ease.Linear).SetOutliveTarget();
    }

    public bool MapItemMerging(Obj_MapItem dragged, Obj_MapItem? inCell, Vector3Int cell)
    {
        if (!dragged.IsCanMerge() || m_MapItemsForMerge.Count == 0 || dragged != m_CurMapItemForMerge || cell != m_CurMapItemCellP) return false;
        var plan = inCell == null ? null : PlanMergeBirths(dragged, cell);
        if (plan == null)
        {
            UIManager.ShowUI(UIDefine.Tips, "not enough space");
            return false;
        }
        MergeAction.StartMerge(dragged, this, cell, inCell!.Transform.Position, m_MapItemsForMerge, plan);
        m_CurMapItemForMerge = null;
        m_MapItemsForMerge.Clear();
        return true;
    }

    public bool MapItemMergingss(Obj_MapItem dragged)
    {
        if (CurTilemap == null) return false;
        var cell = CellUnder(dragged);
        var inCell = GetMapItemWithCellP(cell);
        if (inCell == null)
        {
            StopMergeAction();
            return false;
        }
        return MapItemMerging(dragged, inCell, cell);
    }

    // A merge removes its items before the results are born: it is refused unless every result and
    // leftover finds a cell, counting the cells the merge itself frees. The cells found are the
    // merge's from the drop on, so that no move, exchange or birth in between can take them.
    private MergeBirthPlan? PlanMergeBirths(Obj_MapItem dragged, Vector3Int cell)
    {
        var n = m_MapItemsForMerge.Count + 1;
        var (newCount, remain) = MergeAction.GetMergeResultNum(n);
        var resultId = MergeAction.GetResultItemIdByMerged(dragged);
        var consumed = new HashSet<Obj_MapItem>(m_MapItemsForMerge) { dragged };
        var plan = new MergeBirthPlan();
        if (GameTable.TableUtility.GetDataTypeByDataId(resultId) == GameTable.TableUtility.EDataIdType.E_MapItem
            && !FindBirthCells(plan.ResultCells, cell, newCount, FootprintOf(resultId), consumed, plan.Cells))
            return null;
        return FindBirthCells(plan.RemainCells, cell, remain, FootprintOf(dragged.BaseData!.DataId), consumed, plan.Cells) ? plan : null;
    }

    private bool FindBirthCells(List<Vector3Int> into, Vector3Int cell, int count, int footprint, HashSet<Obj_MapItem> consumed, HashSet<(int, int)> taken)
    {
        if (count <= 0) return true;
        GetEmptyCellsInfo(into, cell, count, k_BornRings, false, footprint, consumed, taken);
        return into.Count >= count;
    }

    private static int FootprintOf(int dataId) => GameTable.TableManager.GetMapItemConfigByID(dataId)?.CellCount ?? 1;

    public bool MapItemMoving(Obj_MapItem dragged, Obj_MapItem? inCell, Vector3Int cell)
    {
        if (inCell == null && EmptyCellCheck(cell))
        {
            if (!ResetMapItemWithCellP(cell, dragged)) return false;
            dragged.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dropping, null);
            return true;
        }
        if (inCell == dragged)
        {
            dragged.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dropping, null);
            return true;
        }
        return false;
    }

    public bool MapItemExchangeCheck(Obj_MapItem dragged, Obj_MapItem? inCell, Vector3Int cell)
    {
        if (inCell == null || inCell == dragged || inCell.IsSameType(dragged) || !inCell.IsCanBePickup() || IsInMerge(inCell)) return false;
        if (!FootprintFree(cell, dragged.BaseData!.FloorGridCount, [dragged, inCell])) return false;
        var footprint = inCell.BaseData!.FloorGridCount;
        var found = GetEmptyCellsInfo(m_EmptyCellForExchange, cell, 1, k_BornRings, false, footprint, null,
            FootprintCells(cell, dragged.BaseData.FloorGridCount));
        return found.Count > 0;
    }

    public bool MapItemDoExchanging(Obj_MapItem dragged, Obj_MapItem? inCell, Vector3Int cell)
    {
        if (!MapItemExchangeCheck(dragged, inCell, cell)) return false;
        if (!ResetMapItemWithCellP(m_EmptyCellForExchange[0], inCell!)) return false;
        if (!ResetMapItemWithCellP(cell, dragged)) return false;
        dragged.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dropping, null);
        return true;
    }

    private static HashSet<(int, int)> FootprintCells(Vector3Int cell, int count)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var c in Footprint(cell, count)) cells.Add(c);
        return cells;
    }
}
