using System.Collections;
using Engine;

// The world's logic tick of the map items: only the items with something to do, from a compact list.
// What the tick needs to know of each listed item sits in one dense array owned here, so a tick of
// thousands of woken items walks that array and reaches into an item only when it has work: an item
// object and its parts lie far apart in memory, and reaching into each costs more than the work.
public partial class MainWorldMapItemManager
{
    internal struct TickSlot
    {
        /// <summary>The item in this slot; none once the item left the list while still waiting for a tick.</summary>
        public Obj_MapItem? Item;
        public int TickedPass;
        /// <summary>The tick scale at which a tick of the item does nothing and finds it idle; NaN when that is not known.</summary>
        public float QuietAt;
        public bool InTickList;
    }

    [NotCopied] private TickSlot[] m_Slots = new TickSlot[16];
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
            if (m_SlotCount == m_Slots.Length) Array.Resize(ref m_Slots, m_Slots.Length * 2);
            slot = m_SlotCount++;
        }
        m_Slots[slot] = new TickSlot { Item = item, QuietAt = float.NaN };
        item.m_Tick = new Obj_MapItem.TickHandle(this, slot);
    }

    /// <summary>Lets the item go from the list; its slot is reused once no tick waits on it.</summary>
    internal void Delist(Obj_MapItem item)
    {
        if (item.m_Tick.Manager != this) return;
        var slot = item.m_Tick.Slot;
        item.m_Tick = default;
        ref var s = ref m_Slots[slot];
        s.Item = null;
        s.QuietAt = float.NaN;
        if (!s.InTickList) m_FreeSlots.Push(slot);
    }

    internal void Want(Obj_MapItem item, int slot)
    {
        ref var s = ref m_Slots[slot];
        if (s.InTickList || !ReferenceEquals(s.Item, item)) return;
        s.InTickList = true;
        if (m_TickingCount == m_Ticking.Length) Array.Resize(ref m_Ticking, m_Ticking.Length * 2);
        m_Ticking[m_TickingCount++] = slot;
    }

    /// <summary>What the item's tick would do may have changed: the next tick reaches into it.</summary>
    internal void Stir(int slot) => m_Slots[slot].QuietAt = float.NaN;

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
            foreach (var item in TotalMapItem)
                if (item) item.WantTick();
        }
        var kept = 0;
        // The list and the slots may grow while an item ticks: read them anew after each.
        for (var i = 0; i < m_TickingCount; i++)
        {
            var slot = m_Ticking[i];
            ref var s = ref m_Slots[slot];
            var item = s.Item;
            if (s.TickedPass == pass && item)
            {
                m_Ticking[kept++] = slot;
                continue;
            }
            if (s.QuietAt == scale || !item)
            {
                // An item whose tick would do nothing and find it idle leaves as if it had been ticked.
                Drop(ref s, slot);
                continue;
            }
            s.TickedPass = pass;
            item!.Tick_Online(timeInfo);
            var work = item.HasTickWork();
            s = ref m_Slots[slot];
            if (work) m_Ticking[kept++] = slot;
            else
            {
                // Only the slot's own item speaks for it: the item may have left the list in its tick.
                if (ReferenceEquals(s.Item, item) && item.IsQuietAt(scale)) s.QuietAt = scale;
                Drop(ref s, slot);
            }
        }
        m_TickingCount = kept;
    }

    private void Drop(ref TickSlot s, int slot)
    {
        s.InTickList = false;
        if (s.Item is null) m_FreeSlots.Push(slot);
    }

    private void ForgetTicking()
    {
        for (var i = 0; i < m_SlotCount; i++)
            if (m_Slots[i].Item is { } item && item.m_Tick.Manager == this) item.m_Tick = default;
        Array.Clear(m_Slots, 0, m_SlotCount);
        m_SlotCount = 0;
        m_FreeSlots.Clear();
        m_TickingCount = 0;
        m_TickedScale = float.NaN;
    }

    private sealed class TickingView(MainWorldMapItemManager manager) : IReadOnlyList<Obj_MapItem?>
    {
        public int Count => manager.m_TickingCount;

        public Obj_MapItem? this[int index]
            => (uint)index < (uint)manager.m_TickingCount ? manager.m_Slots[manager.m_Ticking[index]].Item : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Obj_MapItem?> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
