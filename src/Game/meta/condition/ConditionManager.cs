using Engine;
using GameTable;

/// <summary>
/// The unlock conditions. Every condition is tested once at start; the passed ones stay passed for
/// the run, the others wait in a list per type and are tested again when an event shows that the
/// data behind their type may have changed. Conditions that pass on such a re-check are announced
/// together in one <see cref="ConditionEventEnum.ConditionUnlock"/>. Nothing is saved.
/// </summary>
public partial class ConditionManager : Singleton<ConditionManager>
{
    public enum ConditionType
    {
        CURRENT_MAP_ITEM_COUNT = 1,
        OWNED_MAP_ITEM = 2,
        CURRENT_PACK_ITEM_COUNT = 3,
        OWNED_PACK_ITEM = 4,
        CREATE_MAP_ITEM = 5,
        OWNED_ROLE = 7,
        MISSION_COMPLETE = 8,
        LEVEL_MORE_THAN = 9,
        OPEN_MAP_BOX_COUNT = 10,
        ADD_MAP_ITEM_MORE_THAN = 11,
        TASK_COMPLETE = 12,
        LOOPTASK_COMPLETE = 13,
    }

    public delegate void CheckDelegate<T>(T data);

    private static readonly char[] Colon = { ':' };

    public readonly Dictionary<int, int> unlockedConditionDic = new();
    public readonly Dictionary<ConditionType, List<int>> lockConditionTypeDic = new();
    public readonly ConditionCheckTool conditionCheckTool;
    private readonly Dictionary<PlayerOperationType, CheckDelegate<PlayerOperationDataEvent>> m_ruleDic = new();
    public readonly Dictionary<int, (int A, int B)> unlockConditionValueLimitDic = new();
    public readonly Dictionary<int, int> unlockConditionValueDic = new();

    public ConditionManager() => conditionCheckTool = new ConditionCheckTool(this);

    public void Init()
    {
        UnlockCondItionValueParse();
        AddEvent();
        _InitTableCondition();
        _RegisterEvent();
    }

    public bool IsPass(int conditionId) => unlockedConditionDic.ContainsKey(conditionId);

    public bool IsPass(int[] conditionIdArray)
    {
        foreach (var id in conditionIdArray)
            if (!IsPass(id))
                return false;
        return true;
    }

    /// <summary>True for an empty text or "0"; otherwise whether every listed id has passed.</summary>
    public bool IsPass(string? conditionString, char separator) => IsPass(conditionString, new ReadOnlySpan<char>(in separator));

    public bool IsPass(string? conditionString, char[] separators) => IsPass(conditionString, separators.AsSpan());

    // Condition texts come from table rows, and a guide hint asks about its goal every frame it waits:
    // each text is parsed once (a bad one is logged once) and its ids kept.
    private readonly Dictionary<string, (char[] Separators, int[]? Ids)> m_ParsedConditions = new();

    public bool IsPass(string? conditionString, ReadOnlySpan<char> separators)
    {
        if (string.IsNullOrEmpty(conditionString)) return true;
        if (!m_ParsedConditions.TryGetValue(conditionString, out var parsed) || !separators.SequenceEqual(parsed.Separators))
        {
            var copy = separators.ToArray();
            parsed = (copy, TableUtility.ConvertToDataArray(conditionString, TableUtility.IntParser, copy));
            m_ParsedConditions[conditionString] = parsed;
        }
        return parsed.Ids == null || IsPass(parsed.Ids);
    }

    // A value that is neither a pair nor a whole number is logged and gets no parsed value, so its
    // condition never passes.
    private void UnlockCondItionValueParse()
    {
        var count = TableManager.GetUnlockConditionsConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetUnlockConditionsConfigByIndex(i)!;
            var values = TableUtility.ConvertToDataArray(row.UnlockConditionValue, TableUtility.IntParser, Colon);
            if (values is { Length: > 1 })
                unlockConditionValueLimitDic[row.Id] = (values[0], values[1]);
            else if (TableUtility.IntParser(row.UnlockConditionValue ?? "", out var single))
                unlockConditionValueDic[row.Id] = single;
            else
                Log.Error("unlock condition " + row.Id + ": value \"" + row.UnlockConditionValue + "\" is neither a pair nor a number; it never passes");
        }
    }

    private void AddEvent()
    {
        m_ruleDic[PlayerOperationType.BeforeCreateMapItem] = OnCreateMapItem;
        m_ruleDic[PlayerOperationType.CompleteLevelQuantity] = OnBeforeClearanceLevelMapItem;
        m_ruleDic[PlayerOperationType.OpenMapAppointItem] = OnBeforeOpenTreasureChest;
    }

    private void _InitTableCondition()
    {
        var count = TableManager.GetUnlockConditionsConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetUnlockConditionsConfigByIndex(i)!;
            if (conditionCheckTool.IsPass(row.Id))
            {
                unlockedConditionDic[row.Id] = 1;
                continue;
            }
            var type = (ConditionType)row.UnlockConditionType;
            if (!lockConditionTypeDic.TryGetValue(type, out var list)) lockConditionTypeDic[type] = list = new List<int>();
            list.Add(row.Id);
        }
    }
}
