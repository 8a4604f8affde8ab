using System.Collections;
using Engine;

// The world's logic tick of the map items: only the items with something to do, from a compact list.
// What the tick needs to know of each listed item is a byte in a dense array owned here, so a tick
// of thousands of woken items walks that array and reaches into an item only when it has work: an
// item object and its parts lie far apart in memory, and reaching into each costs more than the work.
public partial class MainWorldMapItemManager
{
    // A slot's state, one byte: waking an item, and passing over it in a tick when its tick would do
    // nothing, read and write only this.
    private const byte InTickList = 1;
    /// <summary>A tick of the item at the scale of the last tick does nothing and finds it idle.</summary>
    private const byte Quiet = 2;
    /// <summary>The slot's item left the list while still waiting for a tick.</summary>
    private const byte Vacant = 4;

    [NotCopied] private byte[] m_SlotStates = new byte[16];
    [NotCopied] private Obj_MapItem?[] m_SlotItems = new Obj_MapItem?[16];
    [NotCopied] private int[] m_SlotTickedPass = new int[16];
    [NotCopied] private int m_SlotCount;
    [NotCopied] private readonly Stack<int> m_FreeSlots = new();
    [NotCopied] private int[] m_Ticking = new int[16];
    [NotCopied] private int m_TickingCount;
    [NotCopied] private TickingView? m_TickingView;

    /// <summary>The items that may have work in the next tick, in the order they came to want it.</summary>
    public IReadOnlyList<Obj_MapItem?> TickingItems => m_TickingView ??= new TickingView(this);

    // Every item's animation follows the tick's time scale: when that changes, every item ticks once.
    [NotCopied] private float m_TickedScale = float.NaN;
    [NotCopied] private int m_TickPass;

    /// <summary>Takes the item into the list of items this manager ticks (nothing when it is in it already).</summary>
    internal void Enlist(Obj_MapItem item)
    {
        if (item.m_Tick.Manager == this) return;
        item.m_Tick.Manager?.Delist(item);
        int slot;
        if (m_FreeSlots.Count > 0) slot = m_FreeSlots.Pop();
        else
        {
            if (m_SlotCount == m_SlotStates.Length)
            {
                var length = m_SlotStates.Length * 2;
                Array.Resize(ref m_SlotStates, length);
                Array.Resize(ref m_SlotItems, length);
                Array.Resize(ref m_SlotTickedPass, length);
            }
            slot = m_SlotCount++;
        }
        m_SlotStates[slot] = 0;
        m_SlotItems[slot] = item;
        m_SlotTickedPass[slot] = 0;
        item.m_Tick = new Obj_MapItem.TickHandle(this, slot);
    }

    /// <summary>Lets the item go from the list; its slot is reused once no tick waits on it.</summary>
    internal void Delist(Obj_MapItem item)
    {
        if (item.m_Tick.Manager != this) return;
        var slot = item.m_Tick.Slot;
        item.m_Tick = default;
        m_SlotItems[slot] = null;
        ref var state = ref m_SlotStates[slot];
        state = (byte)(state & InTickList | Vacant);
        if (state == Vacant) m_FreeSlots.Push(slot);
    }

    // Only an item listed here holds a handle of this manager, and the handle's slot is the item's own.
    internal void Want(int slot)
    {
        ref var state = ref m_SlotStates[slot];
        if ((state & InTickList) != 0) return;
        state |= InTickList;
        if (m_TickingCount == m_Ticking.Length) Array.Resize(ref m_Ticking, m_Ticking.Length * 2);
        m_Ticking[m_TickingCount++] = slot;
    }

    /// <summary>What the item's tick would do may have changed: the next tick reaches into it.</summary>
    internal void Stir(int slot) => m_SlotStates[slot] &= unchecked((byte)~Quiet);

    /// <summary>
    /// Ticks the items that may have work, then keeps in the list only those that still have. An item
    /// that comes to want a tick during the pass is ticked in it too, as an item added to the world
    /// during the pass always was; one that was ticked already and wants another waits for the next.
    /// </summary>
    public void TickItems(TimeInfo timeInfo)
    {
        var pass = ++m_TickPass;
        var scale = timeInfo.TickScale;
        if (scale != m_TickedScale)
        {
            m_TickedScale = scale;
            // What was quiet at the old scale is not known to be at the new one.
            for (var i = 0; i < m_SlotCount; i++) m_SlotStates[i] &= unchecked((byte)~Quiet);
            foreach (var item in TotalMapItem)
                if (item) item.WantTick();
        }
        // Each slot is in the list once, so only a slot that joined during this pass can have been ticked in it.
        var listedBefore = m_TickingCount;
        var kept = 0;
        // The list and the slots may grow while an item ticks: read them anew after each.
        for (var i = 0; i < m_TickingCount; i++)
        {
            var slot = m_Ticking[i];
            ref var state = ref m_SlotStates[slot];
            if (i >= listedBefore && m_SlotTickedPass[slot] == pass)
            {
                if (m_SlotItems[slot]) m_Ticking[kept++] = slot;
                else Drop(ref state, slot);
                continue;
            }
            if ((state & Quiet) != 0)
            {
                // An item whose tick would do nothing and find it idle leaves as if it had been ticked.
                // (A slot whose item left is never quiet.)
                state = Quiet;
                continue;
            }
            var item = m_SlotItems[slot];
            if (!item)
            {
                Drop(ref state, slot);
                continue;
            }
            m_SlotTickedPass[slot] = pass;
            item!.Tick_Online(timeInfo);
            var work = item.HasTickWork();
            state = ref m_SlotStates[slot];
            if (work) m_Ticking[kept++] = slot;
            else
            {
                // Only the slot's own item speaks for it: the item may have left the list in its tick.
                if (ReferenceEquals(m_SlotItems[slot], item) && item.IsQuietAt(scale)) state |= Quiet;
                Drop(ref state, slot);
            }
        }
        m_TickingCount = kept;
    }

    private void Drop(ref byte state, int slot)
    {
        state &= unchecked((byte)~InTickList);
        if ((state & Vacant) != 0) m_FreeSlots.Push(slot);
    }

    private void ForgetTicking()
    {
        for (var i = 0; i < m_SlotCount; i++)
            if (m_SlotItems[i] is { } item && item.m_Tick.Manager == this) item.m_Tick = default;
        Array.Clear(m_SlotStates, 0, m_SlotCount);
        Array.Clear(m_SlotItems, 0, m_SlotCount);
        Array.Clear(m_SlotTickedPass, 0, m_SlotCount);
        m_SlotCount = 0;
        m_FreeSlots.Clear();
        m_TickingCount = 0;
        m_TickedScale = float.NaN;
    }

    private sealed class TickingView(MainWorldMapItemManager manager) : IReadOnlyList<Obj_MapItem?>
    {
        public int Count => manager.m_TickingCount;

        public Obj_MapItem? this[int index]
            => (uint)index < (uint)manager.m_TickingCount ? manager.m_SlotItems[manager.m_Ticking[index]] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Obj_MapItem?> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
