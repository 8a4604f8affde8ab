using Engine;

namespace GameServer;

/// <summary>
/// The fly boxes waiting on the world map, all saved together under "player_prefs_fly_box".
/// Every operation loads the store first, so a box made before the world loaded cannot
/// overwrite the boxes of earlier runs.
/// </summary>
public class ServerFlyBox : Singleton<ServerFlyBox>
{
    public const string PLAYER_PREFS_FLY_BOX_KEY = "player_prefs_fly_box";

    public Dictionary<string, LocalizeFlyBoxData>? localizeFlyBoxDataDic;
    public int maxId;

    public LocalizeFlyBoxData[] GetAllLocalizeFlyBoxData() => _Load().Values.ToArray();

    public int CreateFlyBox(EMainWorldBufferedEventType eventType, List<int> itemIdList)
        => CreateFlyBox(eventType, EMapItemTypeId.E_Non, itemIdList);

    public int CreateFlyBox(EMainWorldBufferedEventType eventType, EMapItemTypeId mapItemTypeId, List<int> itemIdList)
    {
        var boxes = _Load();
        var data = new LocalizeFlyBoxData
        {
            id = maxId + 1,
            eventType = (int)eventType,
            mapItemTypeId = (int)mapItemTypeId,
            itemList = new List<int>(itemIdList),
        };
        boxes[RecordJson.IdKey(data.id)] = data;
        _Save();
        maxId = data.id;
        return data.id;
    }

    public void AddFlyBoxItem(float id, List<int>? itemIdList)
    {
        if (itemIdList == null || itemIdList.Count == 0) return;
        if (!_Load().TryGetValue(_Key(id), out var data)) return;
        data.itemList.AddRange(itemIdList);
        _Save();
    }

    public void DeleteFlyBox(float id)
    {
        var boxes = _Load();
        if (!boxes.Remove(_Key(id))) return;
        maxId = _HighestId(boxes);
        _Save();
    }

    /// <summary>
    /// Grants an award list: its map items, one per unit, go into one new fly box that is posted
    /// to the world; everything else goes to the account and the bag. Answers the new box id, or
    /// 0 when the award held no map items.
    /// </summary>
    public int AcquireAward(int[][]? awardArray)
    {
        var items = new List<int>();
        var others = new Dictionary<int, int>();
        if (awardArray != null)
        {
            foreach (var pair in awardArray)
            {
                if (pair.Length < 2 || pair[1] <= 0) continue;
                if (ServerAwardTool.IsMapItem(pair[0]))
                {
                    for (var i = 0; i < pair[1]; i++) items.Add(pair[0]);
                }
                else
                {
                    others[pair[0]] = others.GetValueOrDefault(pair[0]) + pair[1];
                }
            }
        }

        var boxId = items.Count > 0 ? PopFlyBoxInScreen(items) : 0;
        ServerItemTool.Instance.AcquireMultiItem(others);
        return boxId;
    }

    /// <summary>Creates a box of the map items and posts it to the world, which pops it on the screen when shown. Answers the box id.</summary>
    public int PopFlyBoxInScreen(List<int> itemIdList)
    {
        var boxId = CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, itemIdList);
        var eventData = new float[itemIdList.Count + 2];
        eventData[0] = (float)EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen;
        eventData[1] = boxId;
        for (var i = 0; i < itemIdList.Count; i++) eventData[i + 2] = itemIdList[i];
        MainWorldLink.Current?.AddBufferedEvent(eventData);
        return boxId;
    }

    private Dictionary<string, LocalizeFlyBoxData> _Load()
    {
        if (localizeFlyBoxDataDic != null) return localizeFlyBoxDataDic;
        // A box the store dropped must not be written with the next box.
        RollbackReloads.Register<ServerFlyBox>(() => localizeFlyBoxDataDic = null);
        localizeFlyBoxDataDic = RecordJson.Load<Dictionary<string, LocalizeFlyBoxData>>(PLAYER_PREFS_FLY_BOX_KEY)
                                ?? new Dictionary<string, LocalizeFlyBoxData>();
        maxId = _HighestId(localizeFlyBoxDataDic);
        return localizeFlyBoxDataDic;
    }

    private void _Save() => RecordJson.Save(PLAYER_PREFS_FLY_BOX_KEY, localizeFlyBoxDataDic!);

    private static int _HighestId(Dictionary<string, LocalizeFlyBoxData> boxes)
    {
        var highest = 0;
        foreach (var box in boxes.Values) highest = Math.Max(highest, box.id);
        return highest;
    }

    // The world keeps box ids in float fields; they name the same whole number.
    private static string _Key(float id) => RecordJson.IdKey((long)Math.Round(id));
}
