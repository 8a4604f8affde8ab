namespace GameStruct.TimeMachine;

using Engine;

/// <summary>
/// Ticks every playing time machine once per logic tick. A machine joins at the start of the tick
/// after it began to play and leaves after the tick that finds it ended, so owners may start,
/// pause and stop machines from inside the callbacks of a tick.
/// </summary>
public sealed class TimeMachineCenter
{
    // Membership by reference: two live machines may share an identity hash.
    private readonly HashSet<TimeMachine> m_TimeMachineDic = new(ReferenceEqualityComparer.Instance);
    private readonly List<TimeMachine> m_TimeMachineList = new();
    private readonly List<TimeMachine> m_AddedTimeMachineList = new();
    private readonly List<TimeMachine> m_DeadTimeMachineDic = new();

    /// <summary>The run's shared centre, made on the first call.</summary>
    public static TimeMachineCenter CreateInstance() => StageState.Current.TimeMachineCenter ??= new TimeMachineCenter();

    public static TimeMachineCenter? CurInstance => StageState.Current.TimeMachineCenter;

    public static void DestroyCurInstace()
    {
        var context = StageState.Current;
        context.TimeMachineCenter?.Destroy();
        context.TimeMachineCenter = null;
    }

    /// <summary>The machines ticked now, in joining order.</summary>
    public int TickedCount => m_TimeMachineList.Count;

    /// <summary>
    /// Gives the lists of the ticked, joining and ended machines room for this many, and has the
    /// runtime make its comparer of machines, which an ended machine's leaving the list searches with:
    /// the first machine to end would make both.
    /// </summary>
    public void ReserveRoom(int machines)
    {
        m_TimeMachineDic.EnsureCapacity(machines);
        m_TimeMachineList.EnsureCapacity(machines);
        m_AddedTimeMachineList.EnsureCapacity(machines);
        m_DeadTimeMachineDic.EnsureCapacity(machines);
        _ = EqualityComparer<TimeMachine>.Default;
    }

    public TimeMachine CreateTimeMachine() => new() { CurTimeMachineCenter = this };

    public void AddTimeMachine(TimeMachine? machine)
    {
        if (machine == null || m_TimeMachineDic.Contains(machine) || m_AddedTimeMachineList.Contains(machine)) return;
        m_AddedTimeMachineList.Add(machine);
    }

    public bool IsContainsMachine(TimeMachine machine) => m_TimeMachineDic.Contains(machine);

    public void LogicUpdate(TimeInfo timeInfo)
    {
        for (var i = 0; i < m_AddedTimeMachineList.Count; i++)
        {
            var machine = m_AddedTimeMachineList[i];
            if (m_TimeMachineDic.Add(machine)) m_TimeMachineList.Add(machine);
        }
        m_AddedTimeMachineList.Clear();

        for (var i = 0; i < m_TimeMachineList.Count; i++)
        {
            var machine = m_TimeMachineList[i];
            machine.LogicUpdate(timeInfo);
            if (machine.CurState is ETimeMachineStateType.E_End or ETimeMachineStateType.E_Stop) m_DeadTimeMachineDic.Add(machine);
        }

        for (var i = 0; i < m_DeadTimeMachineDic.Count; i++)
        {
            var machine = m_DeadTimeMachineDic[i];
            // Restarted by a later machine's callback in this same tick: it keeps its place.
            if (machine.CurState is not (ETimeMachineStateType.E_End or ETimeMachineStateType.E_Stop)) continue;
            m_TimeMachineList.Remove(machine);
            m_TimeMachineDic.Remove(machine);
        }
        m_DeadTimeMachineDic.Clear();
    }

    public void Destroy()
    {
        m_TimeMachineDic.Clear();
        m_TimeMachineList.Clear();
        m_AddedTimeMachineList.Clear();
        m_DeadTimeMachineDic.Clear();
    }
}
