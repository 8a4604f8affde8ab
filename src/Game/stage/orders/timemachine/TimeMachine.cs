namespace GameStruct.TimeMachine;

using Engine;
using GameStruct.MyStateMachine;

/// <summary>
/// A count-up timer of the order engine: counts from 0 to its target while playing, reports every
/// step through <see cref="EventOnTimeCount"/> and ends at the target. Its centre ticks it; the
/// machine knows nothing of whoever owns it.
/// </summary>
public sealed class TimeMachine : ReferenceObject<TimeMachine>, IMyStateOwner<ETimeMachineStateType, ETimeMachineStateEventType>
{
    private readonly MyStateMachine<ETimeMachineStateType, ETimeMachineStateEventType> m_StateMachine;

    public TimeMachineCenter? CurTimeMachineCenter;

    /// <summary>Told the count and the target, in seconds, after every step.</summary>
    public EventAction<float, float>? EventOnTimeCount;

    public float CurTimeCount;

    public TimeMachine()
    {
        m_StateMachine = new MyStateMachine<ETimeMachineStateType, ETimeMachineStateEventType>(this, "TimeMachine");
    }

    public float TargetTimeCount { get; private set; }

    public ETimeMachineStateType CurState => m_StateMachine.CurentState;

    public bool IsRunning => CurTimeMachineCenter != null && CurTimeMachineCenter.IsContainsMachine(this);

    /// <summary>
    /// Restarts the count towards a new target. A target of 0 or less could never be reached by
    /// counting, so the machine reports it once and ends at once instead of running for ever.
    /// </summary>
    public bool StartMachine(float timeCount)
    {
        ResetTime(timeCount);
        if (timeCount <= 0)
        {
            Log.Warning("TimeMachine started with the target " + timeCount + " s: it ends at once");
            EventOnTimeCount?.Invoke(CurTimeCount, TargetTimeCount);
            m_StateMachine.TryEnterState(ETimeMachineStateType.E_End, null);
            return true;
        }
        m_StateMachine.TryEnterState(ETimeMachineStateType.E_Play, null);
        return true;
    }

    public void ResumMachine() => m_StateMachine.TryEnterState(ETimeMachineStateType.E_Play, null);

    public void PauseMachine() => m_StateMachine.TryEnterState(ETimeMachineStateType.E_Pause, null);

    /// <summary>
    /// Ends the machine; its centre drops it at its next tick. A machine that ended and gave its
    /// states back (see <see cref="ReleaseStates"/>) stays as it reads: ending it again would only take
    /// an end state from the pool that nothing gives back.
    /// </summary>
    public void StopMachine()
    {
        if (CurState == ETimeMachineStateType.E_End && m_StateMachine.CurStateInstance == null) return;
        m_StateMachine.TryEnterState(ETimeMachineStateType.E_End, null);
    }

    internal void ResetTime(float timeCount)
    {
        CurTimeCount = 0;
        TargetTimeCount = timeCount;
    }

    public void AddToTimeCenter() => CurTimeMachineCenter?.AddTimeMachine(this);

    public void TimeForward(float deltaTime)
    {
        if (CurTimeCount >= TargetTimeCount) return;
        CurTimeCount = Math.Clamp(CurTimeCount + deltaTime, 0, TargetTimeCount);
        EventOnTimeCount?.Invoke(CurTimeCount, TargetTimeCount);
        // The callback may have restarted the machine with another target.
        if (CurTimeCount >= TargetTimeCount) m_StateMachine.TryEnterState(ETimeMachineStateType.E_End, null);
    }

    public void LogicUpdate(TimeInfo timeInfo) => m_StateMachine.LogicUpdate(timeInfo);

    /// <summary>Its state instances back to their pools, for an owner done with it; see <see cref="MyStateMachine{TState, TStateEvent}.ReleaseStates"/>.</summary>
    public void ReleaseStates() => m_StateMachine.ReleaseStates();

    /// <summary>Forgets the centre; the centre itself lets go of an ended machine at its next tick.</summary>
    public void Destroy() => CurTimeMachineCenter = null;

    public override void CleanUp()
    {
    }

    public bool CheckStateChangeable(ETimeMachineStateType curState, ETimeMachineStateType newState) => true;

    public IMyState<ETimeMachineStateType, ETimeMachineStateEventType>? GetStateInstance(ETimeMachineStateType state) => state switch
    {
        ETimeMachineStateType.E_Non or ETimeMachineStateType.E_Ready => TimeMachineState_Ready.Get(),
        ETimeMachineStateType.E_Play => TimeMachineState_Play.Get(),
        ETimeMachineStateType.E_Pause => TimeMachineState_Pause.Get(),
        ETimeMachineStateType.E_End => TimeMachineState_End.Get(),
        ETimeMachineStateType.E_Stop => TimeMachineState_Stop.Get(),
        _ => null,
    };

    public MyStateMachine<ETimeMachineStateType, ETimeMachineStateEventType> GetStateMachine() => m_StateMachine;
}
