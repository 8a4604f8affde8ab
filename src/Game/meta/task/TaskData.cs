using Engine;
using GameTable;

/// <summary>
/// One task as the game counts it, made from a TaskConfig row. It is complete once its count has
/// reached its target; the count is not capped.
/// </summary>
public class TaskData
{
    public const int CountOnlyTargetId = -99999;

    private static readonly char[] Colon = { ':' };

    public int Id;

    /// <summary>The predecessor's id, 0 for none.</summary>
    public int LastId;

    /// <summary>Loop tasks only: successors held back under this task because their conditions did not pass at start.</summary>
    public List<int> UnlockedId;

    /// <summary>The unlock condition ids of the row's intro, in text order.</summary>
    public readonly List<int> LimitId = new();

    public int TaskTargetId;
    public int TaskTargetCount;
    private int m_CurrentCount;
    public readonly Dictionary<int, int> RewardDic = new();

    public TaskData(int id, List<int> unlockedId)
    {
        UnlockedId = unlockedId;
        TaskParse(id);
    }

    public int CurrentCount
    {
        get => m_CurrentCount;
        set => m_CurrentCount = value;
    }

    public bool IsComplete => m_CurrentCount >= TaskTargetCount;

    public int TaskTargetType
    {
        get => TableManager.GetTaskConfigByID(Id)?.TaskTargetType ?? 0;
        // Read from the table at every use.
        set { }
    }

    public string TaskName
    {
        get => Tool_StrDic.GetText(TableManager.GetTaskConfigByID(Id)?.TaskName ?? "");
        // Read from the table at every use.
        set { }
    }

    public void TaskParse(int id)
    {
        Id = id;
        var row = TableManager.GetTaskConfigByID(id);
        if (row == null)
        {
            Log.Error("no TaskConfig row for task " + id);
            return;
        }
        var intro = TableUtility.ConvertToIntArray_3(row.TaskIntro);
        if (intro != null)
            foreach (var group in intro)
            foreach (var tuple in group)
                if (tuple.Length > 0) LimitId.Add(tuple[0]);
        var rewards = TableUtility.ConvertToIntArray_3(row.TaskReward);
        if (rewards != null)
            foreach (var group in rewards)
            foreach (var tuple in group)
                if (tuple.Length >= 2) RewardDic[tuple[0]] = RewardDic.GetValueOrDefault(tuple[0]) + tuple[1];
        switch ((PlayerOperationType)row.TaskTargetType)
        {
            case PlayerOperationType.CompleteLevelQuantity:
            case PlayerOperationType.FiveSyntheticTow:
            case PlayerOperationType.CompleteOrder:
            case PlayerOperationType.CompleteRareOrder:
            case PlayerOperationType.BeforeCompleteOrder:
            case PlayerOperationType.BeforeCompleteRareOrder:
            case PlayerOperationType.CompleteLoopTaskQuantity:
            case PlayerOperationType.AllCompleteLoopTaskQuantity:
            case PlayerOperationType.GetAllOnlineGift:
                TargetParseCount(row.TaskTarget);
                break;
            case PlayerOperationType.BeforeUnlockArea:
                TargetParseId(row.TaskTarget);
                break;
            default:
                TargetParseIdAndCount(TableUtility.ConvertToDataArray(row.TaskTarget, TableUtility.IntParser, Colon));
                break;
        }
        LastId = ParsePredecessor(row);
    }

    public void Clear() => m_CurrentCount = 0;

    public void TargetParseCount(string? text)
    {
        if (!TableUtility.IntParser(text ?? "", out var count) || count < 1) return;
        TaskTargetId = CountOnlyTargetId;
        TaskTargetCount = count;
    }

    public void TargetParseId(string? text)
    {
        TaskTargetId = TableUtility.IntParser(text ?? "", out var id) ? id : 0;
        TaskTargetCount = 1;
    }

    public void TargetParseIdAndCount(int[]? numbers)
    {
        if (numbers == null) return;
        TaskTargetId = numbers[0];
        if (numbers.Length >= 2) TaskTargetCount = numbers[1];
        else Log.Error("task " + Id + ": its target names an id but no count");
    }

    /// <summary>A predecessor cell that is not a whole number is logged and read as none.</summary>
    public static int ParsePredecessor(TableTaskConfig row)
    {
        if (string.IsNullOrEmpty(row.TaskPredecessor)) return 0;
        if (TableUtility.IntParser(row.TaskPredecessor, out var id)) return id;
        Log.Error("task " + row.Id + ": TaskPredecessor \"" + row.TaskPredecessor + "\" is not a task id; read as none");
        return 0;
    }
}
