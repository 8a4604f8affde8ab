namespace Kvb.Ui.Public.OrientAStar;

using System.Runtime.CompilerServices;

/// <summary>
/// The open list. The next cell is found by scanning the open entries in insertion order, an entry
/// replacing the choice when its F is not above and its H strictly below the choice's. That scan
/// passes through a chain of choices; the chain is kept between picks, so a pick only rescans the
/// entries after the point where the chain changed (the removed choice, or an entry whose costs
/// fell). What lies after the removed choice is about one wave of the search, as long as the grid
/// is wide, so the entries are grouped in blocks and the blocks in groups, each knowing enough of
/// its entries to be passed over whole when none of them can replace the choice.
/// </summary>
public sealed partial class PathFinder
{
    private const int InitialCapacity = 256;
    private const int BlockShift = 3;
    private const int BlockSize = 1 << BlockShift;
    private const int GroupShift = 3;
    private const int GroupSize = 1 << GroupShift;
    private const int GroupSlotShift = BlockShift + GroupShift;
    // A left entry: it replaces nothing, and an empty chain's choice stands for "no choice yet".
    private const int Gone = int.MaxValue;

    private struct Entry
    {
        public int H;
        public int F;
    }

    // What a block or a group knows of its open entries: the least F, the least H among the entries
    // with that F, and the least H of all.
    private struct Least
    {
        public int F;
        public int HAtF;
        public int H;
    }

    private static readonly Least None = new() { F = Gone, HAtF = Gone, H = Gone };

    // Where an open entry's cell is: read only when the entry is picked.
    private struct Place
    {
        public int Cell;
        public int X;
        public int Y;
    }

    // Open entries by slot, in insertion order; a cell is opened at most once, so there are never more slots than cells.
    private Entry[] m_Open = new Entry[InitialCapacity];
    private Place[] m_Places = new Place[InitialCapacity];
    private int m_SlotCount;
    private int m_OpenCount;
    private Least[] m_Blocks = new Least[InitialCapacity >> BlockShift];
    private Least[] m_Groups = new Least[InitialCapacity >> GroupSlotShift];
    // The choices the in-order scan passes through, by slot; the last is the current pick.
    private int[] m_Chain = new int[InitialCapacity];
    private int m_ChainCount;

    private void Open(int index, int x, int y, int h, int f)
    {
        var slot = m_SlotCount++;
        if (slot == m_Open.Length) GrowOpen();
        ref var entry = ref m_Open[slot];
        entry.H = h;
        entry.F = f;
        m_Places[slot] = new Place { Cell = index, X = x, Y = y };
        m_Cells[index].State = slot + 1;
        m_OpenCount++;
        // A block or group is first met through its first slot, so what an earlier search left there is overwritten.
        var alone = new Least { F = f, HAtF = h, H = h };
        ref var block = ref m_Blocks[slot >> BlockShift];
        if ((slot & (BlockSize - 1)) == 0) block = alone;
        else Lower(ref block, alone);
        ref var group = ref m_Groups[slot >> GroupSlotShift];
        if ((slot & ((1 << GroupSlotShift) - 1)) == 0) group = alone;
        else Lower(ref group, alone);

        if (m_ChainCount > 0)
        {
            ref readonly var choice = ref m_Open[m_Chain[m_ChainCount - 1]];
            if (h >= choice.H || f > choice.F) return;
        }
        m_Chain[m_ChainCount++] = slot;
    }

    /// <summary>Takes the next entry off the open list, closes its cell and answers its slot.</summary>
    private int TakeChosen()
    {
        var slot = m_Chain[--m_ChainCount];
        ref var entry = ref m_Open[slot];
        var left = new Least { F = entry.F, HAtF = entry.H, H = entry.H };
        entry.H = Gone;
        entry.F = Gone;
        m_Cells[m_Places[slot].Cell].State = Closed;
        m_OpenCount--;
        var blockIndex = slot >> BlockShift;
        ref var block = ref m_Blocks[blockIndex];
        if (Rests(block, left))
        {
            var old = block;
            block = None;
            var end = Math.Min((blockIndex + 1) << BlockShift, m_SlotCount);
            for (var i = blockIndex << BlockShift; i < end; i++)
                Lower(ref block, new Least { F = m_Open[i].F, HAtF = m_Open[i].H, H = m_Open[i].H });
            var groupIndex = slot >> GroupSlotShift;
            ref var group = ref m_Groups[groupIndex];
            if (Rests(group, old))
            {
                group = None;
                var blocksEnd = Math.Min((groupIndex + 1) << GroupShift, BlocksUsed);
                for (var b = groupIndex << GroupShift; b < blocksEnd; b++) Lower(ref group, m_Blocks[b]);
            }
        }
        // Entries before the removed one did not replace the choice before it, and still do not.
        Rescan(slot + 1);
        return slot;
    }

    /// <summary>An open cell's cost fell: its entry follows, and the chain from it on is rebuilt.</summary>
    private void RefreshOpen(int slot, int g)
    {
        ref var entry = ref m_Open[slot];
        entry.F = g + entry.H;
        var lowered = new Least { F = entry.F, HAtF = entry.H, H = entry.H };
        Lower(ref m_Blocks[slot >> BlockShift], lowered);
        Lower(ref m_Groups[slot >> GroupSlotShift], lowered);
        while (m_ChainCount > 0 && m_Chain[m_ChainCount - 1] >= slot) m_ChainCount--;
        Rescan(slot);
    }

    private int BlocksUsed => ((m_SlotCount - 1) >> BlockShift) + 1;

    // Continues the in-order scan from a slot; with an empty chain the first open entry starts it.
    private void Rescan(int from)
    {
        var count = m_SlotCount;
        if (from >= count) return;
        int choiceH, choiceF;
        if (m_ChainCount == 0) choiceH = choiceF = Gone;
        else
        {
            ref readonly var choice = ref m_Open[m_Chain[m_ChainCount - 1]];
            choiceH = choice.H;
            choiceF = choice.F;
        }

        // The rest of the first block entry by entry, the rest of its group block by block, then group by group.
        ScanEntries(from, Math.Min(((from >> BlockShift) + 1) << BlockShift, count), ref choiceH, ref choiceF);
        var blocksUsed = BlocksUsed;
        var groupEnd = ((from >> GroupSlotShift) + 1) << GroupShift;
        ScanBlocks((from >> BlockShift) + 1, Math.Min(groupEnd, blocksUsed), ref choiceH, ref choiceF);
        var groups = m_Groups;
        var groupsUsed = ((blocksUsed - 1) >> GroupShift) + 1;
        for (var g = (from >> GroupSlotShift) + 1; g < groupsUsed; g++)
            if (CanReplace(groups[g], choiceH, choiceF))
                ScanBlocks(g << GroupShift, Math.Min((g + 1) << GroupShift, blocksUsed), ref choiceH, ref choiceF);
    }

    private void ScanBlocks(int first, int end, ref int choiceH, ref int choiceF)
    {
        var blocks = m_Blocks;
        for (var b = first; b < end; b++)
            if (CanReplace(blocks[b], choiceH, choiceF))
                ScanEntries(b << BlockShift, Math.Min((b + 1) << BlockShift, m_SlotCount), ref choiceH, ref choiceF);
    }

    private void ScanEntries(int first, int end, ref int choiceH, ref int choiceF)
    {
        var open = m_Open;
        for (var i = first; i < end; i++)
        {
            ref readonly var entry = ref open[i];
            if (entry.H >= choiceH || entry.F > choiceF) continue;
            m_Chain[m_ChainCount++] = i;
            choiceH = entry.H;
            choiceF = entry.F;
        }
    }

    // Whether some entry under a block or group may have an F not above and an H below the choice's.
    // It is exact unless the least F is below the choice's while the least H at that F is not: then
    // only an entry of higher F may have the lower H.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanReplace(in Least least, int choiceH, int choiceF)
    {
        if (least.F > choiceF) return false;
        if (least.HAtF < choiceH) return true;
        return least.F < choiceF && least.H < choiceH;
    }

    // Whether what a block or group knows may have come from one of its parts.
    private static bool Rests(in Least at, in Least part) => (at.F == part.F && at.HAtF == part.HAtF) || at.H == part.H;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lower(ref Least least, in Least part)
    {
        if (part.F < least.F || (part.F == least.F && part.HAtF < least.HAtF))
        {
            least.F = part.F;
            least.HAtF = part.HAtF;
        }
        if (part.H < least.H) least.H = part.H;
    }

    private void GrowOpen()
    {
        var size = m_Open.Length * 2;
        Array.Resize(ref m_Open, size);
        Array.Resize(ref m_Places, size);
        Array.Resize(ref m_Chain, size);
        Array.Resize(ref m_Blocks, size >> BlockShift);
        Array.Resize(ref m_Groups, size >> GroupSlotShift);
    }

    private void CleanUpOpen()
    {
        m_SlotCount = 0;
        m_OpenCount = 0;
        m_ChainCount = 0;
    }
}
