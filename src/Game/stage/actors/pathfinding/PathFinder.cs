namespace Kvb.Ui.Public.OrientAStar;

/// <summary>
/// The working state of one search, pooled so that searches allocate nothing once warm.
/// The next node is found by scanning the open entries in insertion order, an entry replacing the
/// choice when its F is not above and its H strictly below the choice's. That scan passes through a
/// chain of choices; the chain is kept between picks, so a pick only rescans the entries after the
/// point where the chain changed (the removed choice, or an entry whose costs fell), never the
/// whole list. Whether a node is open or closed is kept on the node itself for the game's own
/// nodes, in a table for any other kind.
/// </summary>
public sealed class PathFinder : ReferenceObject<PathFinder>
{
    private const int Closed = -1;
    private static int s_LastSearch;

    // Open entries by slot, in insertion order; a slot whose node has left the list is empty.
    private IPathNode?[] m_Nodes = new IPathNode?[64];
    private int[] m_F = new int[64];
    private int[] m_H = new int[64];
    private int m_SlotCount;
    private int m_OpenCount;
    private int m_Search;
    // The choices the in-order scan passes through, by slot; the last is the current pick.
    private int[] m_Chain = new int[64];
    private int m_ChainCount;
    private readonly Dictionary<IPathNode, int> m_OtherMarks = new(ReferenceEqualityComparer.Instance);

    public readonly List<IPathNode> AroundList = new();

    public int OpenCount => m_OpenCount;

    /// <summary>Starts a new search: every node reads as neither open nor closed.</summary>
    internal void Begin() => m_Search = ++s_LastSearch;

    // 0: not reached in this search; Closed; otherwise the open slot + 1.
    private int MarkOf(IPathNode node)
    {
        if (node is AbstractPathNode own) return own.m_Search == m_Search ? own.m_Mark : 0;
        return m_OtherMarks.GetValueOrDefault(node);
    }

    private void SetMark(IPathNode node, int mark)
    {
        if (node is AbstractPathNode own)
        {
            own.m_Search = m_Search;
            own.m_Mark = mark;
        }
        else m_OtherMarks[node] = mark;
    }

    internal bool IsClosed(IPathNode node) => MarkOf(node) == Closed;

    internal bool IsOpen(IPathNode node) => MarkOf(node) > 0;

    internal void AddOpen(IPathNode node)
    {
        var slot = m_SlotCount++;
        if (slot == m_Nodes.Length)
        {
            Array.Resize(ref m_Nodes, slot * 2);
            Array.Resize(ref m_F, slot * 2);
            Array.Resize(ref m_H, slot * 2);
        }
        m_Nodes[slot] = node;
        m_F[slot] = node.GetF();
        m_H[slot] = node.GetH();
        SetMark(node, slot + 1);
        m_OpenCount++;
        if (m_ChainCount == 0 || Replaces(slot, m_Chain[m_ChainCount - 1])) Push(slot);
    }

    /// <summary>Takes the next node off the open list and closes it.</summary>
    internal IPathNode TakeChosen()
    {
        var slot = m_Chain[--m_ChainCount];
        var node = m_Nodes[slot]!;
        m_Nodes[slot] = null;
        SetMark(node, Closed);
        m_OpenCount--;
        // Entries before the removed one did not replace the choice before it, and still do not.
        Rescan(slot + 1);
        return node;
    }

    /// <summary>An open node's costs changed: its cached F and H follow, and the chain from it on is rebuilt.</summary>
    internal void RefreshOpen(IPathNode node)
    {
        var slot = MarkOf(node) - 1;
        m_F[slot] = node.GetF();
        m_H[slot] = node.GetH();
        while (m_ChainCount > 0 && m_Chain[m_ChainCount - 1] >= slot) m_ChainCount--;
        Rescan(slot);
    }

    // Continues the in-order scan from a slot: the first open entry starts the chain when it is empty.
    private void Rescan(int from)
    {
        for (var i = from; i < m_SlotCount; i++)
        {
            if (m_Nodes[i] == null) continue;
            if (m_ChainCount == 0 || Replaces(i, m_Chain[m_ChainCount - 1])) Push(i);
        }
    }

    private void Push(int slot)
    {
        if (m_ChainCount == m_Chain.Length) Array.Resize(ref m_Chain, m_ChainCount * 2);
        m_Chain[m_ChainCount++] = slot;
    }

    private bool Replaces(int slot, int choice) => m_H[slot] < m_H[choice] && m_F[slot] <= m_F[choice];

    public override void CleanUp()
    {
        Array.Clear(m_Nodes, 0, m_SlotCount);
        m_SlotCount = 0;
        m_OpenCount = 0;
        m_ChainCount = 0;
        m_OtherMarks.Clear();
        AroundList.Clear();
    }
}
