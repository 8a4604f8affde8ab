using Engine;

// The world's logic tick of the map items: only the items with something to do, from a compact list.
public partial class MainWorldMapItemManager
{
    /// <summary>The items that may have work in the next tick, in the order they came to want it.</summary>
    [NotCopied] public readonly List<Obj_MapItem> TickingItems = new();
    // Every item's animation follows the tick's time scale: when that changes, every item ticks once.
    [NotCopied] private float m_TickedScale = float.NaN;
    [NotCopied] private int m_TickPass;

    /// <summary>
    /// Ticks the items that may have work, then keeps in the list only those that still have. An item
    /// that comes to want a tick during the pass is ticked in it too, as an item added to the world
    /// during the pass always was; one that was ticked already and wants another waits for the next.
    /// </summary>
    public void TickItems(TimeInfo timeInfo)
    {
        var pass = ++m_TickPass;
        if (timeInfo.TickScale != m_TickedScale)
        {
            m_TickedScale = timeInfo.TickScale;
            foreach (var item in TotalMapItem)
                if (item) item.WantTick();
        }
        var items = TickingItems;
        var kept = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item || item.m_ListedIn != this)
            {
                if (item is not null) item.m_InTickList = false;
                continue;
            }
            if (item.m_TickedPass == pass)
            {
                items[kept++] = item;
                continue;
            }
            item.m_TickedPass = pass;
            item.Tick_Online(timeInfo);
            if (item.HasTickWork()) items[kept++] = item;
            else item.m_InTickList = false;
        }
        items.RemoveRange(kept, items.Count - kept);
    }

    private void ForgetTicking()
    {
        foreach (var item in TickingItems)
            if (item is not null) item.m_InTickList = false;
        TickingItems.Clear();
        m_TickedScale = float.NaN;
    }
}
