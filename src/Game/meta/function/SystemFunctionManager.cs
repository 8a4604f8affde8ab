using GameEvent.SystemEvent;
using GameTable;

/// <summary>
/// Which of the twelve system functions are open. A function in play opens when all of its unlock
/// conditions have passed; functions that open during play are announced together, one
/// <see cref="SystemFunctionEventEnum.OpenFunction"/> per condition unlock that opens any. Nothing is
/// saved: every start places each function again from the conditions of that moment.
/// </summary>
public class SystemFunctionManager : Singleton<SystemFunctionManager>
{
    // Condition cells are written with "#" and, in older tables, with ":"; both separate ids.
    private static readonly char[] ConditionSeparators = { '#', ':' };

    public readonly Dictionary<FunctionEnum, int> openFunctionDic = new();
    public readonly Dictionary<FunctionEnum, int> lockFunctionDic = new();

    public void Init()
    {
        _InitSystemFunction();
        GameManager.eventModule?.AddListener<ConditionEvent>(ConditionEventEnum.ConditionUnlock, _OnConditionUnlock);
    }

    public bool IsOpen(FunctionEnum functionEnum) => openFunctionDic.ContainsKey(functionEnum);

    public bool IsOpen(int functionId) => IsOpen((FunctionEnum)functionId);

    private void _InitSystemFunction()
    {
        var count = TableManager.GetSystemFunctionLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetSystemFunctionByIndex(i)!;
            if (row.IsOpen == 0) continue;
            if (_GetFunctionState(row)) openFunctionDic[(FunctionEnum)row.Id] = 1;
            else lockFunctionDic[(FunctionEnum)row.Id] = 1;
        }
    }

    private static bool _GetFunctionState(TableSystemFunction row)
        => row.Condition == "0" || ConditionManager.Instance.IsPass(row.Condition, ConditionSeparators);

    private void _OnConditionUnlock(ConditionEvent conditionEvent) => _CheckLockFunction();

    private void _CheckLockFunction()
    {
        var opened = new List<FunctionEnum>();
        var count = TableManager.GetSystemFunctionLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetSystemFunctionByIndex(i)!;
            var function = (FunctionEnum)row.Id;
            if (!lockFunctionDic.ContainsKey(function) || !_GetFunctionState(row)) continue;
            opened.Add(function);
            openFunctionDic[function] = 1;
        }
        foreach (var function in opened) lockFunctionDic.Remove(function);
        if (opened.Count > 0)
            GameManager.eventModule?.Dispatch(SystemFunctionEventEnum.OpenFunction, new SystemFunctionEvent { openSystemList = opened });
    }
}
