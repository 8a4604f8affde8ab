using Engine;
using GameEvent.DataEvent;
using GameTable;

/// <summary>
/// The achievement ladders: every row with a target is one star; one star of every ladder is
/// shown and counted by the player operations of its type. A claim grants the star's reward and
/// shows the ladder's next star, seeded from the lifetime statistics; the last star stays shown,
/// marked as claimed. Progress is saved per ladder.
/// </summary>
public partial class AchievementManager : BaseManager
{
    public const string DuplicateShownError = "重复添加同一成就，请检查问题所在";

    public readonly Dictionary<int, AchievementData> m_AchievementAllDic = new();
    public readonly Dictionary<PlayerOperationType, List<AchievementData>> m_ShowAchievementDic = new();
    private readonly List<AchievementData> m_ShowUIAchievementList = new();

    /// <summary>One shown star per ladder; the achievement list sorts it in place.</summary>
    public List<AchievementData> GetShowUIAchievementList
    {
        get => m_ShowUIAchievementList;
        // The list is owned here; assigning it is ignored.
        set { }
    }

    public override void StartLogic()
    {
        base.StartLogic();
        Init();
    }

    public void Init()
    {
        AchievementTargetTool.Instance.AchievementTargetParse();
        var count = TableManager.GetAchievementConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetAchievementConfigByIndex(i)!;
            if (AchievementTargetTool.Instance.GetAchievementTargetData(row.Id) != null) CreateAchievement(row.Id);
        }
        RollbackReloads.Register<AchievementManager>(_ReloadAfterRollback);
        _LoadShown();
    }

    private void _LoadShown()
    {
        if (PlayerPrefs.HasKey(ServerAchievement.PLAYER_PREFS_KEY)) LocalizeLoad();
        else CreateShowAchievement();
    }

    // A claim the store dropped must stay claimable: the shown stars and their counts are read
    // again as the store holds them, on the same star objects the lists hand out.
    private void _ReloadAfterRollback()
    {
        m_ShowAchievementDic.Clear();
        m_ShowUIAchievementList.Clear();
        foreach (var data in m_AchievementAllDic.Values)
        {
            data.CurrentCount = 0;
            data.IsGetReward = false;
        }
        AchievementExtend.Instance.ForgetLocalizeAchievementDataGroups();
        _LoadShown();
        GameManager.eventModule?.Dispatch(AchievementEventEnum.AchievementDataCheck);
    }

    public void CreateAchievement(int id)
    {
        var row = TableManager.GetAchievementConfigByID(id);
        var target = AchievementTargetTool.Instance.GetAchievementTargetData(id);
        if (row == null || target == null) return;
        var data = new AchievementData { Id = id, TargetId = target.TargetId, TargetCount = target.TargetCount };
        var lists = TableUtility.ConvertToIntArray_3(row.Reward);
        if (lists != null)
            foreach (var list in lists)
            foreach (var pair in list)
                if (pair.Length >= 2) data.RewardDic[pair[0]] = data.RewardDic.GetValueOrDefault(pair[0]) + pair[1];
        m_AchievementAllDic[id] = data;
    }

    public void CreateShowAchievement()
    {
        foreach (var id in AchievementExtend.Instance.GetAchievementTableSequenceFirstStarIdList()) _ShowFirstStar(id);
    }

    public void LocalizeLoad()
    {
        var saved = ServerAchievement.Instance.GetLocalizeAchievementData();
        if (saved != null)
        {
            foreach (var (groupKey, record) in saved)
            {
                var row = TableManager.GetAchievementConfigByID(record.Id);
                // A row that no longer gives an achievement is as good as gone: its ladder starts afresh.
                if (row == null || !m_AchievementAllDic.TryGetValue(record.Id, out var data))
                {
                    if (row != null) Log.Error("saved achievement " + record.Id + " has no target any more; its ladder starts again");
                    if (int.TryParse(groupKey, out var key)) DeleteData(key);
                    continue;
                }
                data.CurrentCount = record.CurrentCount;
                data.IsGetReward = record.CurrentCount >= data.TargetCount && record.IsGetReward;
                var type = (PlayerOperationType)row.TargetType;
                if (m_ShowAchievementDic.TryGetValue(type, out var shown) && shown.Contains(data))
                {
                    Log.Error(DuplicateShownError);
                    continue;
                }
                _Show(type, data);
                AchievementExtend.Instance.AddLocalizeAchievementDataGroup(row.Group);
            }
        }
        foreach (var id in AchievementExtend.Instance.GetAchievementExtendDataDicClone()) _ShowFirstStar(id);
        GameManager.eventModule?.Dispatch(AchievementEventEnum.AchievementDataCheck);
    }

    public void SaveData(AchievementData data)
    {
        if (data == null) return;
        ServerAchievement.Instance.SaveAchievementData(data.Id, data.CurrentCount, data.IsGetReward);
    }

    public void DeleteData(int key) => ServerAchievement.Instance.DeleteOneAchievementData(key);

    public AchievementData? GetAchievementValue(int id) => m_AchievementAllDic.GetValueOrDefault(id);

    /// <summary>Whether the count has reached the target; the claimed flag is not looked at.</summary>
    public bool IsGetReward(AchievementData data) => data.CurrentCount >= data.TargetCount;

    private void _ShowFirstStar(int id)
    {
        var row = TableManager.GetAchievementConfigByID(id);
        if (row == null || !m_AchievementAllDic.TryGetValue(id, out var data)) return;
        _Show((PlayerOperationType)row.TargetType, data);
        SaveData(data);
    }

    private void _Show(PlayerOperationType type, AchievementData data)
    {
        if (!m_ShowAchievementDic.TryGetValue(type, out var list)) m_ShowAchievementDic[type] = list = new List<AchievementData>();
        list.Add(data);
        m_ShowUIAchievementList.Add(data);
    }
}
