using Engine;

namespace GameStruct.MyStateMachine;

/// <summary>
/// The generic state machine of world and stage objects. The owner hands it a fresh state
/// instance per change and ticks it from its own logic tick. The state left last stays alive
/// for one more change, so a state that requests a change from inside its own Update or Enter
/// finishes that call on an instance that is not yet back in its pool.
/// </summary>
public class MyStateMachine<TState, TStateEvent>
    where TState : struct, Enum
    where TStateEvent : struct, Enum
{
    /// <summary>Told after every completed change, with the owner.</summary>
    public EventAction<IMyStateOwner<TState, TStateEvent>>? OnStateChange;

    private IMyState<TState, TStateEvent>? m_PreStateInstance;
    private IMyState<TState, TStateEvent>? m_CurStateInstance;
    private IMyStateOwner<TState, TStateEvent>? m_StateOwner;

    public MyStateMachine(IMyStateOwner<TState, TStateEvent> owner, string machineName)
    {
        m_StateOwner = owner;
        MachineName = machineName;
    }

    public string MachineName { get; }

    public TState PreState { get; private set; }

    public TState CurentState { get; set; }

    public IMyState<TState, TStateEvent>? CurStateInstance => m_CurStateInstance;

    /// <summary>
    /// The first state is entered without asking the owner; every later change needs the owner's
    /// consent. Answers true also when the state being left refused to exit.
    /// </summary>
    public bool TryEnterState(TState state, IMyStateEvent<TState, TStateEvent>? stateEvent)
    {
        if (m_CurStateInstance != null && (m_StateOwner == null || !m_StateOwner.CheckStateChangeable(CurentState, state)))
            return false;
        return Change(state, stateEvent);
    }

    public void ChangeState(TState state, IMyStateEvent<TState, TStateEvent>? stateEvent) => Change(state, stateEvent);

    public void LogicUpdate(TimeInfo timeInfo) => m_CurStateInstance?.Update(m_StateOwner, timeInfo.ElapseSecond);

    public bool ProcessStateEvent(IMyStateEvent<TState, TStateEvent>? stateEvent)
        => m_CurStateInstance != null && m_CurStateInstance.ProcessStateEvent(stateEvent, m_StateOwner);

    /// <summary>
    /// Gives the current and the last left instance back to their pools, for an owner that is done
    /// with the machine: the states stay as they read, and a later change enters as the first one
    /// does. Never call it from inside one of the machine's own states.
    /// </summary>
    public void ReleaseStates()
    {
        var owner = m_StateOwner;
        if (owner == null) return;
        var pre = m_PreStateInstance;
        var cur = m_CurStateInstance;
        m_PreStateInstance = m_CurStateInstance = null;
        pre?.CleanUpState(owner);
        cur?.CleanUpState(owner);
    }

    /// <summary>Only drops the owner: the instances keep their places and the listeners stay.</summary>
    public void Destroy()
    {
        m_StateOwner = null;
        Log.Warning("[" + MachineName + "]状态机释放方法，没有实现");
    }

    private bool Change(TState state, IMyStateEvent<TState, TStateEvent>? stateEvent)
    {
        var owner = m_StateOwner;
        if (owner == null)
        {
            Log.Error($"[{MachineName}] cannot change to {state}: the machine has no owner");
            return false;
        }

        m_PreStateInstance?.CleanUpState(owner);
        var leaving = m_CurStateInstance;
        m_PreStateInstance = leaving;

        var entering = owner.GetStateInstance(state);
        if (entering == null)
        {
            // Without an instance there is nothing to enter: stay where we are.
            m_CurStateInstance = leaving;
            m_PreStateInstance = null;
            Log.Error($"[{MachineName}] has no state instance for {state}; the change is refused");
            return false;
        }
        m_CurStateInstance = entering;

        if (leaving != null && !leaving.Exit(owner))
        {
            // The refusing state stays current; the never-entered one goes straight back to its pool.
            m_CurStateInstance = leaving;
            m_PreStateInstance = null;
            entering.CleanUpState(owner);
            return true;
        }

        PreState = CurentState;
        CurentState = state;
        entering.Enter(owner, stateEvent);
        OnStateChange?.Invoke(owner);
        return true;
    }
}
