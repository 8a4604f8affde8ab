namespace GameStruct.TimeMachine;

using GameStruct.MyStateMachine;

/// <summary>A state event of a time machine, carrying one object. The machines change state only by call, so nothing sends it.</summary>
public sealed class TimeMachineStateEvent : ReferenceObject<TimeMachineStateEvent>, IMyStateEvent<ETimeMachineStateType, ETimeMachineStateEventType>
{
    public object? EventData;

    public ETimeMachineStateEventType GetStateEventType() => ETimeMachineStateEventType.E_Normal;

    public override void CleanUp() => EventData = null;
}
