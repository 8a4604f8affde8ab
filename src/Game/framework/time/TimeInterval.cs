/// <summary>
/// A count-down or count-up timer from <see cref="TimeManager.GetInterval"/>. Its interval
/// boundaries follow real time, while its seconds advance by the frame's game time (or by real
/// time when it ignores the time scale). Only its owner frees it, with <see cref="CleanUp"/>.
/// </summary>
public class TimeInterval
{
    internal bool m_OnWorking;
    internal bool m_Used = true;
    public bool m_IgnoreTimeScale;
    public float m_Interval = 1;
    public float m_Timer;
    public float m_Second;
    public int m_IntervalCount;
    public Define_Common.ETime_UpdateType m_UpdateType = Define_Common.ETime_UpdateType.Countdown;
    public EventAction<float, float>? m_IntervalAction;
    public EventAction<float, float>? m_EndAction;

    public TimeInterval SetInterval(float second)
    {
        m_Interval = second;
        return this;
    }

    public TimeInterval SetSecond(float second, Define_Common.ETime_UpdateType type)
    {
        m_UpdateType = type;
        m_Second = second;
        return this;
    }

    public TimeInterval SetIgnoreTimeScale(bool ignore)
    {
        m_IgnoreTimeScale = ignore;
        return this;
    }

    public TimeInterval SetIntervalAction(EventAction<float, float>? action)
    {
        m_IntervalAction = action;
        return this;
    }

    public TimeInterval SetEndAction(EventAction<float, float>? action)
    {
        m_EndAction = action;
        return this;
    }

    public TimeInterval Start()
    {
        m_OnWorking = true;
        m_Timer = GameManager.timeModule.RealTime;
        return this;
    }

    /// <summary>Calls the interval callback once before the timer starts.</summary>
    public TimeInterval PreStart()
    {
        Define_Delegate.DoAction(m_IntervalAction, m_Second, m_IntervalCount);
        return this;
    }

    public TimeInterval End()
    {
        Define_Delegate.DoAction(m_EndAction, m_Second, m_IntervalCount);
        m_OnWorking = false;
        return this;
    }

    internal void UpdateTime(TimeInfo info)
    {
        if (m_UpdateType == Define_Common.ETime_UpdateType.Countdown && m_Second <= 0)
        {
            Define_Delegate.DoAction(m_IntervalAction, m_Second, m_IntervalCount);
            End();
            return;
        }

        // At most one boundary per frame: after a long frame the timer catches up frame by frame.
        if (GameManager.timeModule.RealTime - m_Timer > m_Interval)
        {
            m_IntervalCount += 1;
            m_Timer += m_Interval;
            Define_Delegate.DoAction(m_IntervalAction, m_Second, m_IntervalCount);
        }

        var elapsed = m_IgnoreTimeScale ? info.ElapseSecond : Engine.Time.DeltaTime;
        switch (m_UpdateType)
        {
            case Define_Common.ETime_UpdateType.Countdown:
                m_Second -= elapsed;
                break;
            case Define_Common.ETime_UpdateType.Tick:
                m_Second += elapsed;
                break;
        }
    }

    /// <summary>Frees the timer for reuse; the time-scale flag and the type keep their values.</summary>
    public void CleanUp()
    {
        m_Interval = 0;
        m_OnWorking = false;
        m_Used = false;
        m_IntervalAction = null;
        m_EndAction = null;
        m_Timer = 0;
        m_Second = 0;
        m_IntervalCount = 0;
    }
}
