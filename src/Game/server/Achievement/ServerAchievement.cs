using Engine;
using GameTable;

/// <summary>
/// The saved achievements: one record per achievement group (a star ladder), holding the star
/// saved last in the group, its count and whether its reward was taken. Moving on to the next
/// star overwrites the group's record.
/// </summary>
public sealed class ServerAchievement : Singleton<ServerAchievement>
{
    public const string PLAYER_PREFS_KEY = "Achievement";

    private Dictionary<string, LocalizeAchievementData> m_LocalizeAchievementDataDic = new();

    /// <summary>At server start-up: the stored records replace the kept ones.</summary>
    public void AchievemnetDataInit()
    {
        // A claim the store dropped must not reach the disk with the next ladder's save.
        RollbackReloads.Register<ServerAchievement>(() => m_LocalizeAchievementDataDic = _Load() ?? new());
        if (!PlayerPrefs.HasKey(PLAYER_PREFS_KEY)) return;
        var stored = _Load();
        if (stored != null) m_LocalizeAchievementDataDic = stored;
    }

    /// <summary>Stores the achievement in its group's record and writes all records.</summary>
    public void SaveAchievementData(int id, int currentCount, bool isGetReward)
    {
        var row = TableManager.GetAchievementConfigByID(id);
        if (row == null)
        {
            Log.Error("no AchievementConfig row for achievement " + id + "; it is not saved");
            return;
        }
        var record = IdKeyed.Find(m_LocalizeAchievementDataDic, row.Group);
        if (record == null)
        {
            record = new LocalizeAchievementData();
            m_LocalizeAchievementDataDic.Add(RecordJson.IdKey(row.Group), record);
        }
        record.Id = id;
        record.CurrentCount = currentCount;
        record.IsGetReward = isGetReward;
        RecordJson.SaveEntries(PLAYER_PREFS_KEY, m_LocalizeAchievementDataDic);
    }

    /// <summary>The stored records read afresh (not the kept ones); null when none are stored.</summary>
    public Dictionary<string, LocalizeAchievementData>? GetLocalizeAchievementData() => _Load();

    public void DeleteOneAchievementData(int id)
    {
        m_LocalizeAchievementDataDic.Remove(RecordJson.IdKey(id));
        RecordJson.Save(PLAYER_PREFS_KEY, m_LocalizeAchievementDataDic);
    }

    // A group stored as null holds nothing to restore.
    private static Dictionary<string, LocalizeAchievementData>? _Load()
    {
        var stored = RecordJson.Load<Dictionary<string, LocalizeAchievementData?>>(PLAYER_PREFS_KEY);
        return stored?.Where(kv => kv.Value != null).ToDictionary(kv => kv.Key, kv => kv.Value!);
    }
}
