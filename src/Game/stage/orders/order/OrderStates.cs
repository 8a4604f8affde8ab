namespace GameStruct.Order;

using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>Made, not started: nothing happens.</summary>
public sealed class OrderState_Ready : AbstractOrderState<OrderState_Ready>
{
}

/// <summary>Waits for the start condition, then posts the start event and moves on to the process.</summary>
public sealed class OrderState_Start : AbstractOrderState<OrderState_Start>
{
    public override void Update(IMyStateOwner<EOrderStateType, EOrderStateEventType>? owner, float deltaTime)
    {
        if (owner is not BaseOrder order) return;
        if (order.StartCondition != null && !order.StartCondition.GetIsAchieve()) return;
        order.PostOrderEvent(order.StartEvent);
        // A listener of the start event may already have moved the order on.
        if (order.CurState == EOrderStateType.E_Start) order.EnterState(EOrderStateType.E_Process, null);
    }
}

/// <summary>Runs out its time (process code 1) or waits until the achieve condition is achieved.</summary>
public sealed class OrderState_Process : AbstractOrderState<OrderState_Process>
{
    private float m_TimeCount;
    private bool m_IsStart;

    public override void Enter(IMyStateOwner<EOrderStateType, EOrderStateEventType> owner, IMyStateEvent<EOrderStateType, EOrderStateEventType>? stateEvent)
    {
        m_IsStart = true;
        var process = ((BaseOrder)owner).OrderProcess;
        if (process != null && process.IsTimed) m_TimeCount = process.ProcessTimeCount;
    }

    public override void Update(IMyStateOwner<EOrderStateType, EOrderStateEventType>? owner, float deltaTime)
    {
        if (!m_IsStart || owner is not BaseOrder order) return;
        var process = order.OrderProcess;
        if (process != null && process.IsTimed)
        {
            m_TimeCount -= deltaTime;
            if (m_TimeCount <= 0) order.EnterState(EOrderStateType.E_Over, null);
        }
        else if (order.AchieveCondition == null || order.AchieveCondition.GetIsAchieve())
        {
            order.EnterState(EOrderStateType.E_Over, null);
        }
    }

    protected override void DoCleanUpState()
    {
        m_IsStart = false;
        m_TimeCount = 0;
    }
}

/// <summary>
/// The end. A forced end posts nothing; otherwise the achieve event is posted when the achieve
/// condition is achieved. Either way the order lets go of its centre, so no listener of an over
/// order stays behind on the centre's dispatcher.
/// </summary>
public sealed class OrderState_Over : AbstractOrderState<OrderState_Over>
{
    public override void Enter(IMyStateOwner<EOrderStateType, EOrderStateEventType> owner, IMyStateEvent<EOrderStateType, EOrderStateEventType>? stateEvent)
    {
        var order = (BaseOrder)owner;
        var forced = stateEvent is BaseOrderStateEvent { datas: not null };
        if (!forced && (order.AchieveCondition == null || order.AchieveCondition.GetIsAchieve())) order.PostOrderEvent(order.AchieveEvent);
        order.OrderEnd();
    }
}
