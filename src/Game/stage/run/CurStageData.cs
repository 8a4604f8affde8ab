using GameDefine;

/// <summary>
/// The condition book of the current stage: its targets and limits by type, in the order the types
/// were first read, and how many targets are met. Emptied at every scene change.
/// </summary>
public class CurStageData : DataBase
{
    /// <summary>The limit types that a revive resets.</summary>
    public static readonly EStageConditionType[] limitConditionList =
    [
        EStageConditionType.E_NoThrowAway,
        EStageConditionType.E_NoMissedGuest,
        EStageConditionType.E_NoAngryGuest,
    ];

    public readonly OrderedDictionary<EStageConditionType, List<StageConditionData>> CurConditionDatas = new();

    /// <summary>Called at every count with the condition's index in its type's list and the condition.</summary>
    public Action<int, StageConditionData>? EventConditionValueChanged;

    public bool IsLimitConditionArchieve;

    private int m_BaseTargetConditionCount;
    private int m_ArchievedTargetConditionCount;

    public readonly StageSpecialProduct SpecialProduct = new();

    /// <summary>A stage without targets counts as having met them all.</summary>
    public bool IsAllTargetConditionArchieved => m_ArchievedTargetConditionCount >= m_BaseTargetConditionCount;

    public int BaseTargetConditionCount => m_BaseTargetConditionCount;
    public int ArchievedTargetConditionCount => m_ArchievedTargetConditionCount;

    public void AddConditionData(StageConditionData data)
    {
        if (!CurConditionDatas.TryGetValue(data.ConditionType, out var list))
        {
            list = new List<StageConditionData>();
            CurConditionDatas.Add(data.ConditionType, list);
        }
        list.Add(data);
        if (!data.IsLimitCondition) m_BaseTargetConditionCount++;
    }

    /// <summary>
    /// Counts <paramref name="count"/> on the first condition of the type whose key matches (a keyless
    /// condition matches a keyless call). A met condition is returned unchanged. None when nothing matches.
    /// </summary>
    public StageConditionData? AddCondition(EStageConditionType type, int? key, int count)
    {
        if (!CurConditionDatas.TryGetValue(type, out var list)) return null;
        var index = -1;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].KeyData != key) continue;
            index = i;
            break;
        }
        if (index < 0) return null;
        var condition = list[index];
        if (condition.IsArchive) return condition;
        condition.CurCount = Math.Min(condition.CurCount + count, condition.TargetCount);
        EventConditionValueChanged?.Invoke(index, condition);
        if (condition.IsArchive)
        {
            if (condition.IsLimitCondition) IsLimitConditionArchieve = true;
            else m_ArchievedTargetConditionCount++;
        }
        return condition;
    }

    public StageConditionData? AddCondition(EStageConditionType type, int count) => AddCondition(type, null, count);

    /// <summary>A revive: the met limits that a revive resets start again from 0; unmet ones keep their counts.</summary>
    public void ResetLimitCondition()
    {
        foreach (var type in limitConditionList)
        {
            if (!CurConditionDatas.TryGetValue(type, out var list)) continue;
            foreach (var condition in list)
            {
                if (condition.IsLimitCondition && condition.IsArchive) condition.CurCount = 0;
            }
        }
        IsLimitConditionArchieve = false;
    }

    public List<StageConditionData>? GetStageConditionsByStageConditionType(EStageConditionType type)
        => CurConditionDatas.TryGetValue(type, out var list) ? list : null;

    public override void CleanUp()
    {
        EventConditionValueChanged = null;
        CurConditionDatas.Clear();
        m_BaseTargetConditionCount = 0;
        m_ArchievedTargetConditionCount = 0;
        IsLimitConditionArchieve = false;
        SpecialProduct.ProductId = 0;
    }

    public override void CleanupOnSceneChanged() => CleanUp();
}
