using GameTable;

/// <summary>
/// The ladders of the achievement table: each group's stars by star level, then id. Groups keep
/// the order of their first row. Built on first use, after the targets have been read; rows
/// without a target have no place in any ladder.
/// </summary>
public class AchievementExtend : Singleton<AchievementExtend>
{
    private readonly Dictionary<int, List<AchievementExtendData>> m_AchievementExtendDataDic = new();
    private readonly Dictionary<int, List<int>> m_AchievementStarIndexDic = new();

    // The ladders the save has not named yet; what remains after a restore is new to the save.
    private readonly Dictionary<int, List<AchievementExtendData>> m_AchievementExtendDataDicClone = new();

    // Dictionaries keep insertion order while nothing is removed; the group order is kept apart
    // because the clone loses entries.
    private readonly List<int> m_GroupOrder = new();

    public AchievementExtend()
    {
        var count = TableManager.GetAchievementConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetAchievementConfigByIndex(i)!;
            if (AchievementTargetTool.Instance.GetAchievementTargetData(row.Id) == null) continue;
            if (!m_AchievementExtendDataDic.TryGetValue(row.Group, out var list))
            {
                m_AchievementExtendDataDic[row.Group] = list = new List<AchievementExtendData>();
                m_GroupOrder.Add(row.Group);
            }
            list.Add(new AchievementExtendData { StarId = row.StarLevel, Id = row.Id });
            list.Sort((a, b) => a.StarId != b.StarId ? a.StarId.CompareTo(b.StarId) : a.Id.CompareTo(b.Id));
        }
        foreach (var group in m_GroupOrder)
        {
            var list = m_AchievementExtendDataDic[group];
            m_AchievementStarIndexDic[group] = list.Select(d => d.StarId).ToList();
            m_AchievementExtendDataDicClone[group] = list;
        }
    }

    public int GetNextAchievementId(int id)
    {
        var row = TableManager.GetAchievementConfigByID(id);
        if (row == null || !m_AchievementStarIndexDic.TryGetValue(row.Group, out var stars)) return -1;
        var i = stars.IndexOf(row.StarLevel);
        if (i < 0 || i + 1 >= stars.Count) return -1;
        return m_AchievementExtendDataDic[row.Group][i + 1].Id;
    }

    public int GetAchievementLastId(int group, int starLevel)
    {
        if (starLevel <= 0 || !m_AchievementStarIndexDic.TryGetValue(group, out var stars)) return -1;
        var i = stars.IndexOf(starLevel);
        if (i <= 0) return -1;
        return m_AchievementExtendDataDic[group][i - 1].Id;
    }

    public int GetAchievementGroupCount(int group) => m_AchievementExtendDataDic.TryGetValue(group, out var list) ? list.Count : 0;

    public List<int> GetAchievementTableSequenceFirstStarIdList()
        => m_GroupOrder.Select(g => m_AchievementExtendDataDic[g][0].Id).ToList();

    public void AddLocalizeAchievementDataGroup(int group) => m_AchievementExtendDataDicClone.Remove(group);

    /// <summary>Every ladder counts as unnamed by the save again, before the save is read anew.</summary>
    public void ForgetLocalizeAchievementDataGroups()
    {
        foreach (var group in m_GroupOrder) m_AchievementExtendDataDicClone[group] = m_AchievementExtendDataDic[group];
    }

    public List<int> GetAchievementExtendDataDicClone()
        => m_GroupOrder.Where(m_AchievementExtendDataDicClone.ContainsKey).Select(g => m_AchievementExtendDataDicClone[g][0].Id).ToList();

    public int GetAchievementExtendDataDicLenght() => m_AchievementExtendDataDic.Count;
}
