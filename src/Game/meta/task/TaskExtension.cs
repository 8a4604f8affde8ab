using GameTable;

/// <summary>The successors of every task (both kinds), in file order, and the run's tile numbering.</summary>
public static class TaskExtension
{
    // The run's state lives in a shared instance, so that a new run starts from nothing.
    internal sealed class State : Singleton<State>
    {
        public readonly Dictionary<int, List<int>> TaskUnlockedId = new();
        public int Index;
    }

    private static Dictionary<int, List<int>> m_TaskUnlockedId => State.Instance.TaskUnlockedId;

    public static Dictionary<int, List<int>> GetTaskUnlockedId
    {
        get => m_TaskUnlockedId;
        // The index is built from the table only.
        set { }
    }

    public static void TaskUnlockedParse()
    {
        m_TaskUnlockedId.Clear();
        var count = TableManager.GetTaskConfigLength();
        for (var i = 0; i < count; i++)
        {
            var row = TableManager.GetTaskConfigByIndex(i)!;
            var predecessor = TaskData.ParsePredecessor(row);
            if (predecessor == 0) continue;
            if (!m_TaskUnlockedId.TryGetValue(predecessor, out var list)) m_TaskUnlockedId[predecessor] = list = new List<int>();
            list.Add(row.Id);
        }
    }

    /// <summary>1, 2, 3, … for the whole run.</summary>
    public static int GetSequenceID() => ++State.Instance.Index;
}
