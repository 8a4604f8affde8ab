using Engine;

/// <summary>
/// The item bag: the props and the carrot currency held, in the order their ids were first
/// added, and the total ever gained of each id. A count that falls to 0 or below removes its entry.
/// </summary>
public class ItemBagData : DataBase
{
    public const string LOCALIZE_ITEM_BAG_KEY = "localize_item_bag_key";
    public const string BEFORE_ITEM_BAG_KEY = "before_item_bag_key";

    private List<ItemData> m_Items = new();
    private Dictionary<string, int> m_BeforeItemBagDic = new();

    // An entry counts only with a count above 0: the bag removes emptied entries, so a saved
    // negative or zero count is not the player's.
    private static bool IsHeld(ItemData item)
    {
        if (item.num > 0) return true;
        Log.Error($"saved item bag entry {item.TableID} holds {item.num}; it is dropped");
        return false;
    }

    public override void Init()
    {
        // After a rollback a bag whose key the store no longer holds was first filled by the dropped change.
        RollbackReloads.Register<ItemBagData>(() =>
        {
            m_Items = new();
            m_BeforeItemBagDic = new();
            Init();
        });
        if (PlayerPrefs.HasKey(LOCALIZE_ITEM_BAG_KEY))
            m_Items = RecordJson.Load<List<ItemData>>(LOCALIZE_ITEM_BAG_KEY)?.Where(i => i != null && IsHeld(i)).ToList() ?? new();
        if (PlayerPrefs.HasKey(BEFORE_ITEM_BAG_KEY))
            m_BeforeItemBagDic = RecordJson.Load<Dictionary<string, int>>(BEFORE_ITEM_BAG_KEY) ?? new();
    }

    /// <summary>The entry of the id; an id not held gets a zero entry in memory, not saved.</summary>
    public ItemData GetItemDataByID(int tableID)
    {
        var item = m_Items.Find(i => i.TableID == tableID);
        if (item != null) return item;
        item = new ItemData { TableID = tableID };
        m_Items.Add(item);
        return item;
    }

    /// <summary>The count held of the id, without adding an entry for an id not held.</summary>
    public int GetHeldCount(int tableID) => m_Items.Find(i => i.TableID == tableID)?.num ?? 0;

    public void AddOrReduceCount(int tableID, int variation)
    {
        using (var scope = PlayerPrefs.BeginScope())
        {
            if (IsHaveItem(tableID))
            {
                if (variation > 0) _AddBefore(tableID, variation);
                var item = m_Items.Find(i => i.TableID == tableID)!;
                item.num += variation;
                if (item.num <= 0) m_Items.Remove(item);
                _SaveLocalizeData();
            }
            else if (variation > 0)
            {
                m_Items.Add(new ItemData { TableID = tableID, num = variation });
                _SaveLocalizeData();
                _AddBefore(tableID, variation);
            }
            scope.Complete();
        }
    }

    public int GetBeforeItemBagDicValue(int key) => m_BeforeItemBagDic.GetValueOrDefault(RecordJson.IdKey(key));

    public override void CleanUp()
    {
        foreach (var item in m_Items) item.CleanUp();
        m_Items.Clear();
    }

    private bool IsHaveItem(int tableID) => m_Items.Exists(i => i.TableID == tableID);

    private void _AddBefore(int tableID, int variation)
    {
        var key = RecordJson.IdKey(tableID);
        m_BeforeItemBagDic[key] = m_BeforeItemBagDic.GetValueOrDefault(key) + variation;
        SaveBeforeData();
    }

    private void _SaveLocalizeData() => RecordJson.Save(LOCALIZE_ITEM_BAG_KEY, m_Items);

    private void SaveBeforeData() => RecordJson.Save(BEFORE_ITEM_BAG_KEY, m_BeforeItemBagDic);
}
