namespace Kvb.Ui.Public.OrientAStar;

using System.Runtime.CompilerServices;

/// <summary>
/// The open list. The next cell is found by scanning the open entries in insertion order, an entry
/// replacing the choice when its F is not above and its H strictly below the choice's. That scan
/// passes through a chain of choices; the chain is kept between picks, so a pick only rescans the
/// entries after the point where the chain changed (the removed choice, or an entry whose costs
/// fell). What lies after the removed choice is about one wave of the search, as long as the grid
/// is wide, so the entries are grouped in blocks and the blocks in groups, each keeping a bound under
/// its entries' H and F, and passed over whole when no entry within the bound could replace the choice.
/// </summary>
public sealed partial class PathFinder
{
    private const int InitialCapacity = 256;
    private const int BlockShift = 3;
    private const int BlockSize = 1 << BlockShift;
    private const int GroupShift = 3;
    private const int GroupSlotShift = BlockShift + GroupShift;
    private const int GroupSlots = 1 << GroupSlotShift;
    // A left entry: it replaces nothing, and an empty chain's choice stands for "no choice yet".
    private const int Gone = int.MaxValue;

    private struct Entry
    {
        public int H;
        public int F;
    }

    // A bound under the H and under the F of every open entry of a block or a group.
    private struct Least
    {
        public int H;
        public int F;
    }

    private static readonly Least None = new() { H = Gone, F = Gone };

    // Open entries by slot, in insertion order; a cell is opened at most once, so there are never more slots than cells.
    private Entry[] m_Open = new Entry[InitialCapacity];
    // The cell of each slot: read only when the entry is picked.
    private int[] m_Places = new int[InitialCapacity];
    private int m_SlotCount;
    private int m_OpenCount;
    private Least[] m_Blocks = new Least[InitialCapacity >> BlockShift];
    private Least[] m_Groups = new Least[InitialCapacity >> GroupSlotShift];
    // The choices the in-order scan passes through, by slot; the last is the current pick.
    private int[] m_Chain = new int[InitialCapacity];
    private int m_ChainCount;

    private void Open(int index, int h, int f, int parent)
    {
        var slot = m_SlotCount++;
        if (slot == m_Open.Length) GrowOpen();
        ref var entry = ref m_Open[slot];
        entry.H = h;
        entry.F = f;
        m_Places[slot] = index;
        m_Cells[index] = ((slot + 1) << SideBits) | parent;
        m_OpenCount++;
        // A block or group is first met through its first slot, so what an earlier search left there is overwritten.
        var alone = new Least { H = h, F = f };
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

    /// <summary>Takes the next entry off the open list, closes its cell and answers the cell with its costs.</summary>
    private int TakeChosen(out int h, out int g)
    {
        var slot = m_Chain[--m_ChainCount];
        ref var entry = ref m_Open[slot];
        var left = new Least { H = entry.H, F = entry.F };
        h = entry.H;
        g = entry.F - entry.H;
        entry.H = Gone;
        entry.F = Gone;
        var cell = m_Places[slot];
        m_Cells[cell] = Closed | (m_Cells[cell] & SideMask);
        m_OpenCount--;
        var blockIndex = slot >> BlockShift;
        ref var block = ref m_Blocks[blockIndex];
        // The group's bound may stay below what is left: a rescan that goes through the group raises it.
        if (Rests(block, left))
        {
            block = None;
            var end = Math.Min((blockIndex + 1) << BlockShift, m_SlotCount);
            for (var i = blockIndex << BlockShift; i < end; i++)
                Lower(ref block, new Least { H = m_Open[i].H, F = m_Open[i].F });
        }
        // Entries before the removed one did not replace the choice before it, and still do not.
        Rescan(slot + 1);
        return cell;
    }

    // An open cell's cost so far: its entry keeps it as the part of F that is not H.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OpenG(int slot) => m_Open[slot].F - m_Open[slot].H;

    /// <summary>
    /// An open cell's cost fell: its entry follows, and the chain is mended where the lower F changes
    /// it. An entry in the chain only holds back what follows more strictly, so the chain breaks at
    /// the next link if that one's F is now above; an entry off the chain joins it only if it now
    /// replaces the link before it. Otherwise the scan passes the same choices as before.
    /// </summary>
    private void RefreshOpen(int slot, int g)
    {
        ref var entry = ref m_Open[slot];
        var f = g + entry.H;
        entry.F = f;
        var lowered = new Least { H = entry.H, F = f };
        Lower(ref m_Blocks[slot >> BlockShift], lowered);
        Lower(ref m_Groups[slot >> GroupSlotShift], lowered);

        var link = m_ChainCount - 1;
        while (link >= 0 && m_Chain[link] > slot) link--;
        if (link < 0)
        {
            // The chain starts at the first open entry, so no entry lies before it; rebuilt all the same.
            m_ChainCount = 0;
            Rescan(slot);
            return;
        }
        if (m_Chain[link] == slot)
        {
            if (link == m_ChainCount - 1) return;
            var next = m_Chain[link + 1];
            if (m_Open[next].F <= f) return;
            // Entries between the two did not replace the entry before with its higher F, and still do not.
            m_ChainCount = link + 1;
            Rescan(next + 1);
            return;
        }
        ref readonly var before = ref m_Open[m_Chain[link]];
        if (entry.H >= before.H || f > before.F) return;
        m_ChainCount = link + 1;
        m_Chain[m_ChainCount++] = slot;
        Rescan(slot + 1);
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
            ref readonly var choice = ref m_Open[m_Chain[m_ChainCount - 1]];
            choiceH = choice.H;
            choiceF = choice.F;
        }

        // The rest of the first block entry by entry, then block by block, passing over whole groups
        // and blocks that cannot hold a replacement. A group walked from its start gets its bound
        // measured again on the way: a pick leaves it low.
        var open = m_Open;
        var blocks = m_Blocks;
        var groups = m_Groups;
        var i = from;
        for (var end = Math.Min((from | (BlockSize - 1)) + 1, count); i < end; i++)
        {
            ref readonly var entry = ref open[i];
            if (entry.H >= choiceH || entry.F > choiceF) continue;
            m_Chain[m_ChainCount++] = i;
            choiceH = entry.H;
            choiceF = entry.F;
        }

        var groupLeast = None;
        var whole = false;
        while (i < count)
        {
            if ((i & (GroupSlots - 1)) == 0)
            {
                var group = i >> GroupSlotShift;
                if (whole) groups[group - 1] = groupLeast;
                if (!CanReplace(groups[group], choiceH, choiceF))
                {
                    i += GroupSlots;
                    whole = false;
                    continue;
                }
                whole = true;
                groupLeast = None;
            }

            ref readonly var block = ref blocks[i >> BlockShift];
            if (whole) Lower(ref groupLeast, block);
            var blockEnd = Math.Min(i + BlockSize, count);
            if (!CanReplace(block, choiceH, choiceF))
            {
                i = blockEnd;
                continue;
            }
            for (; i < blockEnd; i++)
            {
                ref readonly var entry = ref open[i];
                if (entry.H >= choiceH || entry.F > choiceF) continue;
                m_Chain[m_ChainCount++] = i;
                choiceH = entry.H;
                choiceF = entry.F;
            }
        }
        // The last group, walked to the last slot: entries opened later lower its bound as they come.
        if (whole) groups[(count - 1) >> GroupSlotShift] = groupLeast;
    }

    // Whether some entry under a block or group may have an F not above and an H below the choice's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanReplace(in Least least, int choiceH, int choiceF) => least.H < choiceH && least.F <= choiceF;

    // Whether a block's or group's bound may have come from one of its parts: if not, that part's change leaves it.
    private static bool Rests(in Least at, in Least part) => at.H == part.H || at.F == part.F;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Lower(ref Least least, in Least part)
    {
        if (part.H < least.H) least.H = part.H;
        if (part.F < least.F) least.F = part.F;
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
