namespace GameStruct.Order;

using GameDefine;
using GameStruct.OrderCondition;

public partial class BaseOrder
{
    public void ConnectOrderCenter(OrderCenter orderCenter)
    {
        DisconnectOrderCenter();
        m_OrderCenter = orderCenter;
        m_StartListenType = Listen(orderCenter, m_StartCondition);
        m_AchieveListenType = Listen(orderCenter, m_AchieveCondition);
    }

    private EOrderConditionType? Listen(OrderCenter orderCenter, IOrderCondition? condition)
    {
        if (condition == null || condition.GetConditionType() == EOrderConditionType.E_Non) return null;
        var type = condition.GetConditionType();
        orderCenter.AddConditionListener(type, m_OnGetCondition);
        return type;
    }

    // Removes exactly what was registered, even if a condition changed type in between.
    public void DisconnectOrderCenter()
    {
        var center = m_OrderCenter;
        if (center == null) return;
        if (m_StartListenType is { } start) center.RemoveConditionListener(start, m_OnGetCondition);
        if (m_AchieveListenType is { } achieve) center.RemoveConditionListener(achieve, m_OnGetCondition);
        m_StartListenType = null;
        m_AchieveListenType = null;
        m_OrderCenter = null;
    }

    public bool CheckCondition(IOrderCondition condition) => HandleCondition(condition);

    /// <summary>The listener on the centre's condition dispatcher.</summary>
    public void OnGetCondition(IOrderCondition condition)
    {
        var center = m_OrderCenter;
        var waiting = m_StateMachine.CurentState == EOrderStateType.E_Process;
        if (HandleCondition(condition) && waiting) center?.CountAchievedByPost(this);
    }

    /// <summary>
    /// While the process runs, a condition of the achieve condition's first code (or one without
    /// codes) achieves the order; before it, a condition of the start condition's first code
    /// triggers it. Anything else changes nothing.
    /// </summary>
    public bool HandleCondition(IOrderCondition? condition)
    {
        if (condition == null) return false;
        var codes = condition.GetConditionData();
        switch (m_StateMachine.CurentState)
        {
            case EOrderStateType.E_Process:
            {
                if (codes.Count > 0)
                {
                    var own = m_AchieveCondition?.GetConditionData();
                    if (own == null || own.Count == 0 || (int)own[0] != (int)codes[0]) return false;
                }
                OnAchieveCondition(condition);
                return true;
            }
            case EOrderStateType.E_Ready:
            case EOrderStateType.E_Start:
            {
                var own = m_StartCondition?.GetConditionData();
                if (codes.Count == 0 || own == null || own.Count == 0 || (int)own[0] != (int)codes[0]) return false;
                OnTrigerCondition(condition);
                return true;
            }
            default:
                return false;
        }
    }

    public virtual void OnTrigerCondition(IOrderCondition condition)
    {
    }

    /// <summary>
    /// An allot names the table that was given ([table type, table id]): the order's achieve
    /// condition and event take its id before the order ends, so the holder learns which table.
    /// </summary>
    public virtual void OnAchieveCondition(IOrderCondition condition)
    {
        var codes = condition.GetConditionData();
        if (condition.GetConditionType() == EOrderConditionType.E_AllotContainer && codes.Count >= 2 && (int)codes[1] != 0)
        {
            var id = (int)codes[1];
            m_AchieveCondition?.ResetConditionCode(1, id);
            m_AchieveEvent?.SetConfigDataWithParam([id]);
        }
        m_AchieveCondition?.SetIsAchieve(true);
        EnterState(EOrderStateType.E_Over, null);
    }
}
