namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// The working state of one search, pooled so that searches allocate nothing once warm. Each node
/// the search meets gets a number of its own for this search, and the search runs on flat arrays
/// by that number: the agent is asked once for each neighbour and each node once whether it is a
/// wall. The nodes' costs and parents are written back when the search is over, so a node keeps
/// what the last search that reached it left, as before.
/// </summary>
public sealed partial class PathFinder : ReferenceObject<PathFinder>
{
    private const int Free = 0;
    private const int Closed = -1;
    private const int Wall = -2;
    private static int s_LastSearch { get => StageState.Current.LastPathSearch; set => StageState.Current.LastPathSearch = value; }

    private struct Cell
    {
        public IPathNode Node;
        public Vector3Int P;
        public int G;
        public int H;
        // The cell it was last reached from in this search, or -1.
        public int Parent;
        // Free, Closed, Wall, or the open slot + 1.
        public int State;
    }

    private int m_Search;
    private Cell[] m_Cells = new Cell[InitialCapacity];
    private int m_CellCount;
    private readonly Dictionary<IPathNode, int> m_OtherCells = new(ReferenceEqualityComparer.Instance);

    /// <summary>Searches from the start cell to the target cell and writes the path; answers its length.</summary>
    internal int Search(IPathAgent agent, List<Vector3> path, Vector3Int startpos, Vector3Int distpos)
    {
        m_Search = ++s_LastSearch;
        // A fresh node's mark is 0, which must never read as this search.
        if (m_Search == 0) m_Search = ++s_LastSearch;

        var startNode = agent.GetPathNode(startpos);
        var start = CellOf(startNode, false);
        var target = CellOf(agent.GetPathNode(distpos), true);
        var targetP = m_Cells[target].P;
        m_Cells[start].G = startNode.GetG();
        m_Cells[start].H = Distance(m_Cells[start].P, targetP);
        Open(start);
        var closest = start;
        var end = -1;
        while (m_OpenCount > 0)
        {
            var current = TakeChosen();
            if (current != start && m_Cells[current].H < m_Cells[closest].H) closest = current;
            if (current == target)
            {
                end = target;
                break;
            }

            var p = m_Cells[current].P;
            Reach(agent.GetPathNode(p.X, p.Y - 1, p.Z), current, targetP);
            Reach(agent.GetPathNode(p.X - 1, p.Y, p.Z), current, targetP);
            Reach(agent.GetPathNode(p.X + 1, p.Y, p.Z), current, targetP);
            Reach(agent.GetPathNode(p.X, p.Y + 1, p.Z), current, targetP);
        }

        if (end < 0) end = closest;
        WriteBack(start);
        return OrientAStar.generateWorldPath(agent, path, startNode, m_Cells[end].Node, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Reach(IPathNode node, int current, Vector3Int targetP)
    {
        var around = CellOf(node, true);
        ref var cell = ref m_Cells[around];
        var state = cell.State;
        if (state is Wall or Closed) return;
        ref readonly var from = ref m_Cells[current];
        var cost = from.G + Distance(from.P, cell.P);
        if (state != Free && cost >= cell.G) return;
        cell.G = cost;
        cell.H = Distance(cell.P, targetP);
        cell.Parent = current;
        if (state == Free) Open(around);
        else RefreshOpen(state - 1);
    }

    private static int Distance(Vector3Int a, Vector3Int b) => (Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y)) * 10;

    // The game's own nodes carry their number for the search that last met them; any other kind is kept in a table.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int CellOf(IPathNode node, bool askWall)
    {
        if (node is AbstractPathNode own)
        {
            if (own.m_Search == m_Search) return own.m_Cell;
            own.m_Search = m_Search;
            own.m_Cell = m_CellCount;
        }
        else
        {
            if (m_OtherCells.TryGetValue(node, out var known)) return known;
            m_OtherCells.Add(node, m_CellCount);
        }
        return AddCell(node, askWall);
    }

    private int AddCell(IPathNode node, bool askWall)
    {
        var index = m_CellCount++;
        if (index == m_Cells.Length) Grow();
        ref var cell = ref m_Cells[index];
        cell.Node = node;
        cell.P = node.GetNodeP();
        cell.Parent = -1;
        cell.State = askWall && node.Iswall() ? Wall : Free;
        return index;
    }

    // Only the nodes this search reached get new costs and a parent; the start keeps its G.
    private void WriteBack(int start)
    {
        m_Cells[start].Node.SetH(m_Cells[start].H);
        var cells = m_Cells.AsSpan(0, m_CellCount);
        foreach (ref readonly var cell in cells)
        {
            if (cell.Parent < 0) continue;
            var node = cell.Node;
            node.SetG(cell.G);
            node.SetH(cell.H);
            node.SetParentNode(cells[cell.Parent].Node);
        }
    }

    private void Grow()
    {
        var size = m_Cells.Length * 2;
        Array.Resize(ref m_Cells, size);
        GrowOpen(size);
    }

    public override void CleanUp()
    {
        Array.Clear(m_Cells, 0, m_CellCount);
        m_CellCount = 0;
        m_OtherCells.Clear();
        CleanUpOpen();
    }
}
