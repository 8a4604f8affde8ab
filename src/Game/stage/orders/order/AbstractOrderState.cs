/*
 * Gives order states empty steps by default, so a concrete state overrides only those it needs.
 */
namespace GameStruct.Order;

using GameDefine;
using GameStruct.MyStateMachine;

public abstract class AbstractOrderState<T> : MyBaseState<T, EOrderStateType, EOrderStateEventType>
    where T : AbstractOrderState<T>, new()
{
    public override void Enter(IMyStateOwner<EOrderStateType, EOrderStateEventType> owner, IMyStateEvent<EOrderStateType, EOrderStateEventType>? stateEvent)
    {
    }

    public override void Update(IMyStateOwner<EOrderStateType, EOrderStateEventType>? owner, float deltaTime)
    {
    }

    public override bool Exit(IMyStateOwner<EOrderStateType, EOrderStateEventType> owner) => true;

    /// <summary>
    /// State instances are pooled and reused, so a state with fields resets them here, as
    /// OrderState_Process does its countdown.
    /// </summary>
    protected override void DoCleanUpState()
    {
    }
}
