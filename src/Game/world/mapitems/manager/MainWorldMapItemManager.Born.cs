using System.Numerics;
using Engine;
using GameTable;

// Births on free cells in square rings around a cell, world roles and the buffered world events.
public partial class MainWorldMapItemManager
{
    private const int k_BornRings = 5;
    private const int k_MaxRingSteps = 10000;
    private const int k_NoviceChefRoleId = 10000002;

    [NotCopied] private readonly List<Vector3Int> m_EmptyCellPForBorn = new();
    [NotCopied] private readonly List<Vector3Int> m_TempEmptyCellPForBorn = new();
    [NotCopied] private readonly HashSet<(int, int)> m_ReservedForSearch = new();
    // A fly-in search's cells reserved so far and a space check's cells, emptied at each use, with room
    // for a harvest's outputs from the start.
    [NotCopied] private readonly HashSet<(int, int)> m_FlyInTaken = new(16);
    [NotCopied] private readonly List<Vector3Int> m_FlyInCheckCells = new(16);
    [NotCopied] private readonly Stack<float[]> m_MainWorldEventBuffer = new();
    // A birth's own copy of its cells, walked while its items are made: whatever those items set off
    // (a search of the manager's lists, another birth) leaves it alone. Lists go back once walked.
    [NotCopied] private readonly Stack<List<Vector3Int>> m_FreeBirthCells = new();

    private List<Vector3Int> CopyOfBirthCells(List<Vector3Int> cells)
    {
        var copy = m_FreeBirthCells.Count > 0 ? m_FreeBirthCells.Pop() : new List<Vector3Int>(16);
        copy.AddRange(cells);
        return copy;
    }

    private void GiveBackBirthCells(List<Vector3Int> copy)
    {
        copy.Clear();
        m_FreeBirthCells.Push(copy);
    }

    public List<Vector3Int> GetEmptyCellsInfo(List<Vector3Int>? result, Vector3Int baseCell, int count, int rings, bool useCentre)
        => GetEmptyCellsInfo(result, baseCell, count, rings, useCentre, 1, null, null);

    /// <summary>
    /// Up to <paramref name="count"/> free cells, nearest ring first: the base cell, then ring k = 1, 2, …
    /// walked from its top right corner leftwards, down, rightwards and up. A cell qualifies when the
    /// whole footprint of an item of <paramref name="footprint"/> cells fits there (cells of the
    /// <paramref name="consumed"/> items count as free) and overlaps no cell already chosen or reserved.
    /// </summary>
    public List<Vector3Int> GetEmptyCellsInfo(List<Vector3Int>? result, Vector3Int baseCell, int count, int rings, bool useCentre,
        int footprint, IReadOnlyCollection<Obj_MapItem>? consumed, HashSet<(int, int)>? reserved)
    {
        result ??= new List<Vector3Int>();
        result.Clear();
        if (count <= 0) return result;
        // A search of its own reserves in the manager's set, empty at every start.
        if (reserved == null)
        {
            reserved = m_ReservedForSearch;
            reserved.Clear();
        }

        bool Take(Vector3Int c)
        {
            if (!FootprintFree(c, footprint, consumed)) return false;
            foreach (var x in Footprint(c, footprint))
                if (reserved.Contains(x)) return false;
            foreach (var x in Footprint(c, footprint)) reserved.Add(x);
            result.Add(c);
            return true;
        }

        if (useCentre) result.Add(baseCell);
        else Take(baseCell);
        for (var k = 1; result.Count < count && k <= rings; k++)
        {
            var start = new Vector3Int(baseCell.X + k, baseCell.Y + k, 0);
            var cur = start;
            var dir = 0;
            for (var steps = 0; steps < k_MaxRingSteps; steps++)
            {
                if (Take(cur) && result.Count >= count) break;
                var next = new Vector3Int(cur.X + m_SearchDir[dir, 1], cur.Y + m_SearchDir[dir, 0], 0);
                if (next == start) break;
                if (Math.Abs(next.X - baseCell.X) > k || Math.Abs(next.Y - baseCell.Y) > k)
                {
                    dir = (dir + 1) % 4;
                    next = new Vector3Int(cur.X + m_SearchDir[dir, 1], cur.Y + m_SearchDir[dir, 0], 0);
                    if (next == start) break;
                }
                cur = next;
            }
        }
        return result;
    }

    /// <summary>
    /// Gives birth to a merge's result or leftovers; <paramref name="cells"/>, when given, are the cells
    /// held for them. False when map items did not find room: then none of them is born.
    /// </summary>
    public bool BornByMergeResult(int id, int count, Vector3Int cell, bool needBuild, IReadOnlyList<Vector3Int>? cells = null)
    {
        switch (TableUtility.GetDataTypeByDataId(id))
        {
            case TableUtility.EDataIdType.E_MapItem:
                return BornMapItemByMergeResult(id, count, cell, needBuild, cells);
            case TableUtility.EDataIdType.E_RoleBaseInfo:
                GameServer.User.ServerUser.Instance.AddRoleId(id);
                ServerStatistical.Instance.AddBeforeCompositeRoleDic(id, count);
                PlayerOperationDataEvent.Raise(PlayerOperationType.BeforeCompositeRole, id, count);
                if (id == k_NoviceChefRoleId)
                    AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.NoviceGuide, new Dictionary<string, object> { ["合成出汉堡店厨师"] = 1 }, 0);
                BornMapItemRole(id, count, cell);
                break;
        }
        return true;
    }

    /// <summary>All or nothing: false, with nothing born, when the items do not all find room.</summary>
    public bool BornMapItemByMergeResult(int id, int count, Vector3Int cell, bool needBuild, IReadOnlyList<Vector3Int>? held = null)
    {
        if (count <= 0) return true;
        if (CurTilemap == null) return false;
        var footprint = FootprintOf(id);
        List<Vector3Int> cells;
        if (held != null && held.Count >= count && HeldCellsFree(held, count, footprint))
        {
            cells = m_EmptyCellPForBorn;
            cells.Clear();
            for (var i = 0; i < count; i++) cells.Add(held[i]);
        }
        else
            cells = GetEmptyCellsInfo(m_EmptyCellPForBorn, cell, count, k_BornRings, false, footprint, null, null);
        if (cells.Count < count) return false;
        var born = MIStateEvent_Borning.Get();
        var list = CopyOfBirthCells(cells);
        foreach (var c in list)
        {
            var data = CreateMapItemBaseData(id);
            if (data == null) break;
            data.CellPosition = c;
            data.Position = MapItemTool.GetMapItemWorldPosition(CurTilemap, c);
            data.needBuild = needBuild;
            var item = CreateMapItem(data);
            if (item == null) continue;
            born.IsForceBuildOver = true;
            item.GetStateMachine().ProcessStateEvent(born);
            AddMapItemToTileMap(item);
        }
        GiveBackBirthCells(list);
        born.Release();
        return true;
    }

    // Whether the first cells held still take the footprint, read in their order up to the first that does not.
    private bool HeldCellsFree(IReadOnlyList<Vector3Int> held, int count, int footprint)
    {
        for (var i = 0; i < count; i++)
            if (!FootprintFree(held[i], footprint)) return false;
        return true;
    }

    /// <summary>
    /// Announces the role at the cell; a site that waits for it takes it, and the character then stands
    /// beside that site, where every load shows it again. A role no site takes stands on the cell.
    /// </summary>
    public void BornMapItemRole(int roleId, int count, Vector3Int cell)
    {
        var waiting = TotalMapItem.OfType<Obj_MapItem_Build>().Where(b => b.BeAdd is { IsGotRole: false } s && s.NeedRoleTypeId == roleId).ToList();
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_OnWorldGeneratedRole, roleId, cell);
        var taker = waiting.FirstOrDefault(b => b && b.BeAdd is { IsGotRole: true });
        if (taker != null) GenerateSiteRole(taker, roleId, appear: true);
        else GenerateMainWorldRole(roleId, cell);
    }

    public int BornMapItemCheck(Vector3 worldP, int count)
    {
        if (CurTilemap == null) return 0;
        var cell = CurTilemap.WorldToCell(new Vector3(worldP.X, worldP.Y, 0));
        var found = GetEmptyCellsInfo(m_TempEmptyCellPForBorn, new Vector3Int(cell.X, cell.Y, 0), count, k_BornRings, false).Count;
        m_TempEmptyCellPForBorn.Clear();
        if (found < count) UIManager.ShowUI(UIDefine.Tips, "not enough space");
        return found;
    }

    /// <summary>The space check for the fly-in of these very items, each with its whole footprint: the number that find room.</summary>
    public int BornMapItemCheck(Vector3 worldP, IReadOnlyList<int> ids)
    {
        if (CurTilemap == null) return 0;
        var cell = CurTilemap.WorldToCell(new Vector3(worldP.X, worldP.Y, 0));
        var cells = m_FlyInCheckCells;
        FindFlyInCells(cells, new Vector3Int(cell.X, cell.Y, 0), ids);
        var found = cells.Count;
        cells.Clear();
        if (found < ids.Count) UIManager.ShowUI(UIDefine.Tips, "not enough space");
        return found;
    }

    public bool BornMapItemByFloatItem(Vector3 worldP, IReadOnlyList<int> ids) => BornByFloat(worldP, ids, true);

    public bool BornMapItemByFloatItem(Vector3 worldP, int[] ids) => BornByFloat(worldP, ids, false);

    private bool BornByFloat(Vector3 worldP, IReadOnlyList<int> ids, bool withDepth)
    {
        if (CurTilemap == null) return false;
        var c = CurTilemap.WorldToCell(new Vector3(worldP.X, worldP.Y, 0));
        var baseCell = new Vector3Int(c.X, c.Y, 0);
        var start = CurTilemap.GetCellCenterWorld(baseCell);
        if (!FindFlyInCells(m_EmptyCellPForBorn, baseCell, ids)) return false;
        var cells = m_EmptyCellPForBorn;
        var move = MIStateEvent_Move.Get();
        move.Duration = 0.5f;
        move.Delay = 0;
        move.StartWorldP = start;
        var list = CopyOfBirthCells(cells);
        for (var i = 0; i < list.Count; i++)
        {
            var data = CreateMapItemBaseData(ids[i]);
            if (data == null) continue;
            data.CellPosition = list[i];
            data.Position = MapItemTool.GetMapItemWorldPosition(CurTilemap, list[i]);
            var item = CreateMapItem(data);
            if (item == null) continue;
            AddMapItemToTileMap(item);
            move.TargetWorldP = withDepth ? MapItemTool.GetMapItemWorldPosition(CurTilemap, list[i]) : CurTilemap.GetCellCenterWorld(list[i]);
            move.FliesIn = true;
            item.GetStateMachine().ProcessStateEvent(move);
        }
        GiveBackBirthCells(list);
        move.Release();
        return true;
    }

    // One cell per id in ring order, each where the item's whole footprint fits beside those already chosen.
    private bool FindFlyInCells(List<Vector3Int> into, Vector3Int baseCell, IReadOnlyList<int> ids)
    {
        into.Clear();
        var taken = m_FlyInTaken;
        taken.Clear();
        foreach (var id in ids)
        {
            GetEmptyCellsInfo(m_TempEmptyCellPForBorn, baseCell, 1, k_BornRings, false, FootprintOf(id), null, taken);
            if (m_TempEmptyCellPForBorn.Count == 0) break;
            into.Add(m_TempEmptyCellPForBorn[0]);
        }
        m_TempEmptyCellPForBorn.Clear();
        return into.Count == ids.Count;
    }

    public void AddBufferedEvent(float[] data) => m_MainWorldEventBuffer.Push(data);

    public bool HaveMainWorldEventBuffer() => m_MainWorldEventBuffer.Count > 0;

    public float[]? PopEventData() => m_MainWorldEventBuffer.Count > 0 ? m_MainWorldEventBuffer.Pop() : null;
}
