using GameServer;

/// <summary>
/// Which items went into a reward bubble: it keeps them in fly boxes of the fly box store and finally
/// posts each box to the world, where it pops up on the screen.
/// </summary>
public class LoadableObjData : DataBase
{
    public readonly record struct LoadableObjInfo(int ObjId, int ObjCount);

    private readonly List<LoadableObjInfo> m_LoadableObjIdList = new();
    private readonly Dictionary<int, List<LoadableObjInfo>> m_LoadleObjIdDic = new();

    public int flyBoxId = -1;

    public IReadOnlyList<LoadableObjInfo> GetBufferedLoadableObjInfos() => m_LoadableObjIdList;

    public int ListBoxCount => m_LoadleObjIdDic.Count;

    /// <summary>Adds items to the pending box, making the box on the first add.</summary>
    public void AddLoadableObj(int objId, int count)
    {
        m_LoadableObjIdList.Add(new LoadableObjInfo(objId, count));
        var ids = Enumerable.Repeat(objId, Math.Max(count, 0)).ToList();
        if (flyBoxId > 0) ServerFlyBox.Instance.AddFlyBoxItem(flyBoxId, ids);
        else flyBoxId = ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, ids);
    }

    /// <summary>Puts a whole list of items into a new box of its own.</summary>
    public void AddLoadableObj(IEnumerable<(int ItemId, int ItemCount)> bubbleDataList)
    {
        var infos = new List<LoadableObjInfo>();
        var ids = new List<int>();
        foreach (var (itemId, itemCount) in bubbleDataList)
        {
            infos.Add(new LoadableObjInfo(itemId, itemCount));
            ids.AddRange(Enumerable.Repeat(itemId, Math.Max(itemCount, 0)));
        }
        int box = ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, ids);
        m_LoadleObjIdDic[box] = infos;
    }

    /// <summary>Posts the pending box to the world and forgets it.</summary>
    public void GenerateFlyBox()
    {
        UIServices.World.PostWorldEvent(_Event(flyBoxId, m_LoadableObjIdList));
        m_LoadableObjIdList.Clear();
        flyBoxId = -1;
    }

    /// <summary>Posts every list box to the world and forgets them.</summary>
    public void GenerateFlyBoxArray()
    {
        foreach (var (box, infos) in m_LoadleObjIdDic) UIServices.World.PostWorldEvent(_Event(box, infos));
        m_LoadleObjIdDic.Clear();
    }

    /// <summary>Forgets the list boxes without posting; they stay in the store, from which the world recreates them.</summary>
    public void ClearBubbleData() => m_LoadleObjIdDic.Clear();

    public void SaveData() { }

    private static float[] _Event(int box, IEnumerable<LoadableObjInfo> infos)
    {
        var data = new List<float> { (float)EMainWorldBufferedEventType.E_Pop_FlyBoxInScreen, box };
        foreach (var info in infos)
            for (int i = 0; i < info.ObjCount; i++) data.Add(info.ObjId);
        return data.ToArray();
    }
}
