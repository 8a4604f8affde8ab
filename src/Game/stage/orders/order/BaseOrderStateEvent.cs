namespace GameStruct.Order;

using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>A state event of an order; a non-empty <see cref="datas"/> marks an order forced over.</summary>
public sealed class BaseOrderStateEvent : ReferenceObject<BaseOrderStateEvent>, IMyStateEvent<EOrderStateType, EOrderStateEventType>
{
    public object? datas;

    public EOrderStateEventType GetStateEventType() => EOrderStateEventType.E_Common;

    public override void CleanUp() => datas = null;
}
