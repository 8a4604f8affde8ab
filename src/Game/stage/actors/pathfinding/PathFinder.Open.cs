namespace Kvb.Ui.Public.OrientAStar;

/// <summary>
/// The open list. The next cell is found by scanning the open entries in insertion order, an entry
/// replacing the choice when its F is not above and its H strictly below the choice's. That scan
/// passes through a chain of choices; the chain is kept between picks, so a pick only rescans the
/// entries after the point where the chain changed (the removed choice, or an entry whose costs
/// fell). The entries are grouped in blocks that know their smallest H and F, and a rescan passes
/// over a block none of whose entries can replace the choice.
/// </summary>
public sealed partial class PathFinder
{
    private const int InitialCapacity = 256;
    private const int BlockShift = 3;
    private const int BlockSize = 1 << BlockShift;
    // A left entry: it replaces nothing, and an empty chain's choice stands for "no choice yet".
    private const int Gone = int.MaxValue;

    private struct Entry
    {
        public int H;
        public int F;
        public int Cell;
    }

    private struct Least
    {
        // Never above the smallest H and F of the block's open entries.
        public int H;
        public int F;
    }

    // Open entries by slot, in insertion order; a cell is opened at most once, so there are never more slots than cells.
    private Entry[] m_Slots = new Entry[InitialCapacity];
    private int m_SlotCount;
    private int m_OpenCount;
    private Least[] m_Blocks = new Least[InitialCapacity / BlockSize];
    // The choices the in-order scan passes through, by slot; the last is the current pick.
    private int[] m_Chain = new int[InitialCapacity];
    private int m_ChainCount;

    private void Open(int index)
    {
        ref var cell = ref m_Cells[index];
        var slot = m_SlotCount++;
        ref var entry = ref m_Slots[slot];
        entry.H = cell.H;
        entry.F = cell.G + cell.H;
        entry.Cell = index;
        cell.State = slot + 1;
        m_OpenCount++;
        ref var block = ref m_Blocks[slot >> BlockShift];
        if ((slot & (BlockSize - 1)) == 0)
        {
            block.H = entry.H;
            block.F = entry.F;
        }
        else Lower(ref block, entry);

        if (m_ChainCount > 0)
        {
            ref readonly var choice = ref m_Slots[m_Chain[m_ChainCount - 1]];
            if (entry.H >= choice.H || entry.F > choice.F) return;
        }
        m_Chain[m_ChainCount++] = slot;
    }

    /// <summary>Takes the next cell off the open list and closes it.</summary>
    private int TakeChosen()
    {
        var slot = m_Chain[--m_ChainCount];
        ref var entry = ref m_Slots[slot];
        var index = entry.Cell;
        var h = entry.H;
        var f = entry.F;
        entry.H = Gone;
        entry.F = Gone;
        m_Cells[index].State = Closed;
        m_OpenCount--;
        ref readonly var block = ref m_Blocks[slot >> BlockShift];
        if (h == block.H || f == block.F) Remeasure(slot >> BlockShift);
        // Entries before the removed one did not replace the choice before it, and still do not.
        Rescan(slot + 1);
        return index;
    }

    /// <summary>An open cell's costs fell: its entry follows, and the chain from it on is rebuilt.</summary>
    private void RefreshOpen(int slot)
    {
        ref var entry = ref m_Slots[slot];
        ref readonly var cell = ref m_Cells[entry.Cell];
        entry.H = cell.H;
        entry.F = cell.G + cell.H;
        Lower(ref m_Blocks[slot >> BlockShift], entry);
        while (m_ChainCount > 0 && m_Chain[m_ChainCount - 1] >= slot) m_ChainCount--;
        Rescan(slot);
    }

    // Continues the in-order scan from a slot; with an empty chain the first open entry starts it.
    private void Rescan(int from)
    {
        var count = m_SlotCount;
        if (from >= count) return;
        int choiceH, choiceF;
        if (m_ChainCount == 0) choiceH = choiceF = Gone;
        else
        {
            ref readonly var choice = ref m_Slots[m_Chain[m_ChainCount - 1]];
            choiceH = choice.H;
            choiceF = choice.F;
        }

        var slots = m_Slots;
        var blocks = m_Blocks;
        var i = from;
        while (i < count)
        {
            var blockIndex = i >> BlockShift;
            var blockEnd = Math.Min((blockIndex + 1) << BlockShift, count);
            ref readonly var block = ref blocks[blockIndex];
            if (block.H >= choiceH || block.F > choiceF)
            {
                i = blockEnd;
                continue;
            }

            for (; i < blockEnd; i++)
            {
                ref readonly var entry = ref slots[i];
                if (entry.H >= choiceH || entry.F > choiceF) continue;
                m_Chain[m_ChainCount++] = i;
                choiceH = entry.H;
                choiceF = entry.F;
            }
        }
    }

    private static void Lower(ref Least block, in Entry entry)
    {
        if (entry.H < block.H) block.H = entry.H;
        if (entry.F < block.F) block.F = entry.F;
    }

    private void Remeasure(int blockIndex)
    {
        var least = new Least { H = Gone, F = Gone };
        var end = Math.Min((blockIndex + 1) << BlockShift, m_SlotCount);
        for (var i = blockIndex << BlockShift; i < end; i++) Lower(ref least, m_Slots[i]);
        m_Blocks[blockIndex] = least;
    }

    private void GrowOpen(int size)
    {
        Array.Resize(ref m_Slots, size);
        Array.Resize(ref m_Chain, size);
        Array.Resize(ref m_Blocks, size / BlockSize);
    }

    private void CleanUpOpen()
    {
        m_SlotCount = 0;
        m_OpenCount = 0;
        m_ChainCount = 0;
    }
}
