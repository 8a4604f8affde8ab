/*
 * Decides whether an unlock condition holds at this moment. IsPass finds the condition's row and
 * runs the test the constructor registered for its type; the test gets its numbers from
 * ConditionManager's parsed values through Pair or Single and compares them with live game data.
 * No result is kept here, so an id that passes now may fail later; ConditionManager remembers what
 * has passed. Its values must be parsed before the first call, as its Init does, or every test
 * fails.
 */
using Engine;
using GameServer.Task;
using GameTable;

/// <summary>
/// The test of every condition type, run on the current data. Each test reads the value parsed
/// for its condition in the form it expects and fails without it.
/// </summary>
public class ConditionCheckTool
{
    public const string MissingConditionError = "【ConditionTool Error】条件id不存在：";
    public const string UnknownTypeError = "【ConditionTool Error】未解析的条件类型：";

    public delegate bool CheckDelegate<T>(T conditionId);

    private readonly ConditionManager m_Manager;
    private readonly Dictionary<ConditionManager.ConditionType, CheckDelegate<int>> ruleDic = new();

    /// <summary>The number of items of an id now shown on the world map.</summary>
    public Func<int, int> ShownMapItemCount = id => GameManager.mainWorldMapItemManager?.GetCurrentShowMapItemDicValueCount(id) ?? 0;

    /// <summary>
    /// How many items the first building site of an id on the world map holds; null when there is no
    /// such item or it is not a building site.
    /// </summary>
    public Func<int, int?> BuildingSiteAddedCount = id => GameManager.mainWorldMapItemManager?.GetMapItemByTypeId(id)
        ?.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd)?.AddedCount;

    /// <summary>
    /// Runs inside ConditionManager's own constructor, so the manager is only stored here and first
    /// read when a test runs. Add throws if a type is registered twice.
    /// </summary>
    public ConditionCheckTool(ConditionManager manager)
    {
        m_Manager = manager;
        ruleDic.Add(ConditionManager.ConditionType.CURRENT_MAP_ITEM_COUNT, _CheckCurrentMapItemCount);
        ruleDic.Add(ConditionManager.ConditionType.OWNED_MAP_ITEM, _CheckOwnedMapItemCount);
        ruleDic.Add(ConditionManager.ConditionType.CURRENT_PACK_ITEM_COUNT, _CheckCurrentPackItemCount);
        ruleDic.Add(ConditionManager.ConditionType.OWNED_PACK_ITEM, _CheckOwnedPackItemCount);
        ruleDic.Add(ConditionManager.ConditionType.CREATE_MAP_ITEM, _CheckCreateMapItem);
        ruleDic.Add(ConditionManager.ConditionType.OWNED_ROLE, _CheckOwnedRole);
        ruleDic.Add(ConditionManager.ConditionType.MISSION_COMPLETE, _CheckMissionComplete);
        ruleDic.Add(ConditionManager.ConditionType.LEVEL_MORE_THAN, _CheckLevelMoreThan);
        ruleDic.Add(ConditionManager.ConditionType.OPEN_MAP_BOX_COUNT, _CheckOpenMapBoxCount);
        ruleDic.Add(ConditionManager.ConditionType.ADD_MAP_ITEM_MORE_THAN, _CheckAddMapItemMoreThan);
        ruleDic.Add(ConditionManager.ConditionType.TASK_COMPLETE, _CheckTaskComplete);
        ruleDic.Add(ConditionManager.ConditionType.LOOPTASK_COMPLETE, _CheckLoopTaskComplete);
    }

    /// <summary>Runs the test of the condition's type now.</summary>
    public bool IsPass(int conditionId)
    {
        var row = TableManager.GetUnlockConditionsConfigByID(conditionId);
        if (row == null)
        {
            Log.Error(MissingConditionError + conditionId);
            return false;
        }
        if (!ruleDic.TryGetValue((ConditionManager.ConditionType)row.UnlockConditionType, out var test))
        {
            // ConditionType has no value 6, for example, so a row with that type ends here.
            // ConditionManager then files it as locked under a type no listener re-checks, and it
            // stays locked for the run.
            Log.Error(UnknownTypeError + row.UnlockConditionType);
            return false;
        }
        return test(conditionId);
    }

    /// <summary>
    /// Stops at the first id that fails; an empty array passes. Unlike the ConditionManager
    /// overload, this one tests live data and not the remembered passes.
    /// </summary>
    public bool IsPass(int[] conditionIdArray)
    {
        foreach (var id in conditionIdArray)
            if (!IsPass(id))
                return false;
        return true;
    }

    /// <summary>
    /// Finds only values parsed from two or more numbers: 12:5 gives a = 12 and b = 5, in most
    /// tests an id and the least amount needed.
    /// </summary>
    private bool Pair(int id, out int a, out int b)
    {
        if (m_Manager.unlockConditionValueLimitDic.TryGetValue(id, out var pair))
        {
            (a, b) = pair;
            return true;
        }
        // These zeros only satisfy the out parameters. Callers must join Pair with && so that a
        // missing value fails; comparing against b = 0 would let nearly any count pass.
        a = b = 0;
        return false;
    }

    private bool Single(int id, out int n) => m_Manager.unlockConditionValueDic.TryGetValue(id, out n);

    /// <summary>
    /// Counts what the map shows now, whereas the owned test below reads the statistic that also
    /// seeds AllHoldItem achievements.
    /// </summary>
    private bool _CheckCurrentMapItemCount(int id) => Pair(id, out var a, out var b) && ShownMapItemCount(a) >= b;

    private bool _CheckOwnedMapItemCount(int id) => Pair(id, out var a, out var b) && ServerStatistical.Instance.GetBeforeHoldMapItemCount(a) >= b;

    private bool _CheckCurrentPackItemCount(int id) => Pair(id, out var a, out var b) && Data.ItemBag.GetItemDataByID(a).num >= b;

    private bool _CheckOwnedPackItemCount(int id) => Pair(id, out var a, out var b) && Data.ItemBag.GetBeforeItemBagDicValue(a) >= b;

    private bool _CheckCreateMapItem(int id) => Pair(id, out var a, out var b) && ServerStatistical.Instance.GetBeforeHoldMapItemPropCount(a) >= b;

    private bool _CheckOwnedRole(int id) => Single(id, out var n) && Data.User.RoleIdList.Contains(n);

    private bool _CheckMissionComplete(int id) => Single(id, out var n) && Data.Mission.IsMissionComplete(n);

    /// <summary>
    /// The bound is inclusive: with n = 5, a user at level 5 passes.
    /// </summary>
    private bool _CheckLevelMoreThan(int id) => Single(id, out var n) && Data.User.Level >= n;

    /// <summary>
    /// Adds up the counters of all ids and ignores the first number, yet the value must still be a
    /// pair. The cast to long matters because Sum over int throws on overflow.
    /// </summary>
    private bool _CheckOpenMapBoxCount(int id)
        => Pair(id, out _, out var b) && ServerStatistical.Instance.GetBeforeOpenMapAppointItemDic.Values.Sum(v => (long)v) >= b;

    /// <summary>
    /// A null count fails even when b is 0, so the building site has to exist.
    /// </summary>
    private bool _CheckAddMapItemMoreThan(int id) => Pair(id, out var a, out var b) && BuildingSiteAddedCount(a) is { } added && added >= b;

    private bool _CheckTaskComplete(int id) => Single(id, out var n) && GameManager.TaskManager != null && GameManager.TaskManager.IsTaskComplete(n);

    /// <summary>
    /// Here n is a number of completed tasks to reach, not a task id.
    /// </summary>
    private bool _CheckLoopTaskComplete(int id) => Single(id, out var n) && ServerTask.Instance.GetRandomTaskComplete() >= n;
}
