namespace Kvb.Ui.Public.OrientAStar;

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

/// <summary>
/// The open list. The next cell is found by scanning the open entries in insertion order, an entry
/// replacing the choice when its F is not above and its H strictly below the choice's. That scan
/// passes through a chain of choices; the chain is kept between picks, so a pick only rescans the
/// entries after the point where the chain changed (the removed choice, or an entry whose costs
/// fell). What lies after the removed choice is about one wave of the search, as long as the grid
/// is wide, so the entries are grouped in blocks of eight and the blocks in groups of eight, each
/// keeping the least H and the least F of what it holds, and passed over whole when no entry within
/// those bounds could replace the choice. Eight entries, blocks or groups are tried at once, so a
/// rescan costs a handful of steps however far the wave reaches, and picks the same entries as the
/// plain scan.
/// </summary>
public sealed partial class PathFinder
{
    // A multiple of the slots that eight groups cover, so that every eight of anything can be read at once.
    private const int InitialCapacity = 512;
    private const int Lanes = 8;
    private const int LaneShift = 3;
    private const int LaneMask = Lanes - 1;
    private const int GroupSlotShift = 2 * LaneShift;
    private const int SpanSlotShift = 3 * LaneShift;
    // A left entry, and the bound of a block or group that holds none: it replaces nothing, and an
    // empty chain's choice stands for "no choice yet".
    private const int Gone = int.MaxValue;

    // Open entries by slot, in insertion order; a cell is opened at most once, so there are never
    // more slots than cells. The slots after the last up to the end of its block are left entries.
    private int[] m_OpenH = new int[InitialCapacity];
    private int[] m_OpenF = new int[InitialCapacity];
    // The cell of each slot: read only when the entry is picked.
    private int[] m_Places = new int[InitialCapacity];
    private int m_SlotCount;
    private int m_OpenCount;
    // The least H and F of each block's entries and of each group's blocks; past the last slot they
    // hold nothing, to the end of eight.
    private int[] m_BlockH = new int[InitialCapacity >> LaneShift];
    private int[] m_BlockF = new int[InitialCapacity >> LaneShift];
    private int[] m_GroupH = new int[InitialCapacity >> GroupSlotShift];
    private int[] m_GroupF = new int[InitialCapacity >> GroupSlotShift];
    // The choices the in-order scan passes through, by slot; the last is the current pick.
    private int[] m_Chain = new int[InitialCapacity];
    private int m_ChainCount;
    // The chain holds the scan's choices over the slots before this one; those from it on are scanned
    // when the next pick is taken.
    private int m_ScanFrom;

    private void Open(int index, int h, int f, int parent)
    {
        var slot = m_SlotCount++;
        if (slot == m_OpenH.Length) GrowOpen();
        // A block, group or eight groups is first met through its first slot: what an earlier search
        // left in it is cleared then.
        if ((slot & LaneMask) == 0)
        {
            Clear(m_OpenH, slot);
            Clear(m_OpenF, slot);
            if ((slot & ((1 << GroupSlotShift) - 1)) == 0)
            {
                Clear(m_BlockH, slot >> LaneShift);
                Clear(m_BlockF, slot >> LaneShift);
                if ((slot & ((1 << SpanSlotShift) - 1)) == 0)
                {
                    Clear(m_GroupH, slot >> GroupSlotShift);
                    Clear(m_GroupF, slot >> GroupSlotShift);
                }
            }
        }
        m_OpenH[slot] = h;
        m_OpenF[slot] = f;
        m_Places[slot] = index;
        m_Cells[index] = ((slot + 1) << SideBits) | parent;
        m_OpenCount++;
        Lower(slot, h, f);

        // While entries before this one wait to be scanned, the next pick's scan meets this one too.
        if (m_ScanFrom != slot) return;
        m_ScanFrom = slot + 1;
        if (m_ChainCount > 0)
        {
            var choice = m_Chain[m_ChainCount - 1];
            if (h >= m_OpenH[choice] || f > m_OpenF[choice]) return;
        }
        m_Chain[m_ChainCount++] = slot;
    }

    /// <summary>Takes the next entry off the open list, closes its cell and answers the cell with its costs.</summary>
    private int TakeChosen(out int h, out int g)
    {
        if (m_ScanFrom < m_SlotCount) Rescan(m_ScanFrom);
        var slot = m_Chain[--m_ChainCount];
        h = m_OpenH[slot];
        g = m_OpenF[slot] - h;
        m_OpenH[slot] = Gone;
        m_OpenF[slot] = Gone;
        var cell = m_Places[slot];
        m_Cells[cell] = Closed | (m_Cells[cell] & SideMask);
        m_OpenCount--;
        // Where the left entry may have been its block's least, the block and its group are measured again.
        var block = slot >> LaneShift;
        if (m_BlockH[block] == h || m_BlockF[block] == h + g)
        {
            m_BlockH[block] = Least(m_OpenH, block << LaneShift);
            m_BlockF[block] = Least(m_OpenF, block << LaneShift);
            var group = block >> LaneShift;
            m_GroupH[group] = Least(m_BlockH, group << LaneShift);
            m_GroupF[group] = Least(m_BlockF, group << LaneShift);
        }
        // Entries before the removed one did not replace the choice before it, and still do not; the
        // rest is scanned at the next pick, once the expanded cell's neighbours are in.
        m_ScanFrom = slot + 1;
        return cell;
    }

    // An open cell's cost so far: its entry keeps it as the part of F that is not H.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int OpenG(int slot) => m_OpenF[slot] - m_OpenH[slot];

    /// <summary>
    /// An open cell's cost fell: its entry follows, and the chain is mended where the lower F changes
    /// it. An entry in the chain only holds back what follows more strictly, so the chain breaks at
    /// the next link if that one's F is now above; an entry off the chain joins it only if it now
    /// replaces the link before it. Otherwise the scan passes the same choices as before.
    /// </summary>
    private void RefreshOpen(int slot, int g)
    {
        var h = m_OpenH[slot];
        var f = g + h;
        m_OpenF[slot] = f;
        Lower(slot, h, f);
        if (slot >= m_ScanFrom) return;

        var link = m_ChainCount - 1;
        while (link >= 0 && m_Chain[link] > slot) link--;
        if (link < 0)
        {
            // The chain starts at the first open entry, so no entry lies before it; rebuilt all the same.
            m_ChainCount = 0;
            m_ScanFrom = slot;
            return;
        }
        if (m_Chain[link] == slot)
        {
            if (link == m_ChainCount - 1) return;
            var next = m_Chain[link + 1];
            if (m_OpenF[next] <= f) return;
            // Entries between the two did not replace the entry before with its higher F, and still do not.
            m_ChainCount = link + 1;
            m_ScanFrom = next + 1;
            return;
        }
        var before = m_Chain[link];
        if (h >= m_OpenH[before] || f > m_OpenF[before]) return;
        m_ChainCount = link + 1;
        m_Chain[m_ChainCount++] = slot;
        m_ScanFrom = slot + 1;
    }

    // Continues the in-order scan from a slot; with an empty chain the first open entry starts it.
    private void Rescan(int from)
    {
        var count = m_SlotCount;
        m_ScanFrom = count;
        if (from >= count) return;
        int choiceH, choiceF;
        if (m_ChainCount == 0) choiceH = choiceF = Gone;
        else
        {
            var choice = m_Chain[m_ChainCount - 1];
            choiceH = m_OpenH[choice];
            choiceF = m_OpenF[choice];
        }

        // The rest of the first block, the rest of its group block by block, then the groups after
        // it eight at a time; what is past the last slot holds nothing and is passed over.
        var block = from >> LaneShift;
        Walk(block, ~0u << (from & LaneMask), ref choiceH, ref choiceF);
        if ((block + 1) << LaneShift >= count) return;
        var group = block >> LaneShift;
        WalkGroup(group, ~0u << ((block & LaneMask) + 1), ref choiceH, ref choiceF);
        var lastGroup = (count - 1) >> GroupSlotShift;
        for (var next = group + 1; next <= lastGroup; next = (next | LaneMask) + 1)
        {
            var first = next & ~LaneMask;
            var after = ~0u << (next & LaneMask);
            var groups = Replacing(m_GroupH, m_GroupF, first, choiceH, choiceF) & after;
            while (groups != 0)
            {
                var at = BitOperations.TrailingZeroCount(groups);
                WalkGroup(first + at, ~0u, ref choiceH, ref choiceF);
                groups = Replacing(m_GroupH, m_GroupF, first, choiceH, choiceF) & (~1u << at);
            }
        }
    }

    // The blocks of a group that the mask lets through, in order, each walked if it may hold a replacement.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WalkGroup(int group, uint mask, ref int choiceH, ref int choiceF)
    {
        var first = group << LaneShift;
        var blocks = Replacing(m_BlockH, m_BlockF, first, choiceH, choiceF) & mask;
        while (blocks != 0)
        {
            var at = BitOperations.TrailingZeroCount(blocks);
            Walk(first + at, ~0u, ref choiceH, ref choiceF);
            blocks = Replacing(m_BlockH, m_BlockF, first, choiceH, choiceF) & (~1u << at);
        }
    }

    // The entries of a block that the mask lets through, in order: each that replaces the choice joins the chain.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Walk(int block, uint mask, ref int choiceH, ref int choiceF)
    {
        var first = block << LaneShift;
        var entries = Replacing(m_OpenH, m_OpenF, first, choiceH, choiceF) & mask;
        while (entries != 0)
        {
            var at = BitOperations.TrailingZeroCount(entries);
            var slot = first + at;
            m_Chain[m_ChainCount++] = slot;
            choiceH = m_OpenH[slot];
            choiceF = m_OpenF[slot];
            entries = Replacing(m_OpenH, m_OpenF, first, choiceH, choiceF) & (~1u << at);
        }
    }

    // Which of eight entries or bounds from a place have an H below and an F not above the choice's,
    // a bit each. Where eight lanes are not one instruction, two halves of four.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Replacing(int[] hs, int[] fs, int first, int choiceH, int choiceF)
    {
        ref var h = ref Data(hs);
        ref var f = ref Data(fs);
        if (Vector256.IsHardwareAccelerated)
        {
            var lower = Vector256.LessThan(Vector256.LoadUnsafe(ref h, (nuint)first), Vector256.Create(choiceH));
            var above = Vector256.GreaterThan(Vector256.LoadUnsafe(ref f, (nuint)first), Vector256.Create(choiceF));
            return Vector256.AndNot(lower, above).ExtractMostSignificantBits();
        }
        var choiceH4 = Vector128.Create(choiceH);
        var choiceF4 = Vector128.Create(choiceF);
        var low = Vector128.AndNot(
            Vector128.LessThan(Vector128.LoadUnsafe(ref h, (nuint)first), choiceH4),
            Vector128.GreaterThan(Vector128.LoadUnsafe(ref f, (nuint)first), choiceF4));
        var high = Vector128.AndNot(
            Vector128.LessThan(Vector128.LoadUnsafe(ref h, (nuint)(first + 4)), choiceH4),
            Vector128.GreaterThan(Vector128.LoadUnsafe(ref f, (nuint)(first + 4)), choiceF4));
        return low.ExtractMostSignificantBits() | (high.ExtractMostSignificantBits() << 4);
    }

    // The least of eight values from a place.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Least(int[] values, int first)
    {
        ref var start = ref Data(values);
        var half = Vector128.Min(Vector128.LoadUnsafe(ref start, (nuint)first), Vector128.LoadUnsafe(ref start, (nuint)(first + 4)));
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(2, 3, 0, 1)));
        half = Vector128.Min(half, Vector128.Shuffle(half, Vector128.Create(1, 0, 3, 2)));
        return half.ToScalar();
    }

    // An entry's costs were set or fell: its block's and group's bounds follow.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Lower(int slot, int h, int f)
    {
        var block = slot >> LaneShift;
        m_BlockH[block] = Math.Min(m_BlockH[block], h);
        m_BlockF[block] = Math.Min(m_BlockF[block], f);
        var group = slot >> GroupSlotShift;
        m_GroupH[group] = Math.Min(m_GroupH[group], h);
        m_GroupF[group] = Math.Min(m_GroupF[group], f);
    }

    // Eight values from a place made left entries, or bounds that hold nothing.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Clear(int[] values, int first)
    {
        var none = Vector128.Create(Gone);
        none.StoreUnsafe(ref Data(values), (nuint)first);
        none.StoreUnsafe(ref Data(values), (nuint)(first + 4));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref int Data(int[] values) => ref MemoryMarshal.GetArrayDataReference(values);

    private void GrowOpen()
    {
        var size = m_OpenH.Length * 2;
        Array.Resize(ref m_OpenH, size);
        Array.Resize(ref m_OpenF, size);
        Array.Resize(ref m_Places, size);
        Array.Resize(ref m_Chain, size);
        Array.Resize(ref m_BlockH, size >> LaneShift);
        Array.Resize(ref m_BlockF, size >> LaneShift);
        Array.Resize(ref m_GroupH, size >> GroupSlotShift);
        Array.Resize(ref m_GroupF, size >> GroupSlotShift);
    }

    private void CleanUpOpen()
    {
        m_SlotCount = 0;
        m_OpenCount = 0;
        m_ChainCount = 0;
        m_ScanFrom = 0;
    }
}
