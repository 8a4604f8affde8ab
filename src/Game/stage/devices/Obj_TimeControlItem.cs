using Engine;
using GameStruct.MyStateMachine;

/// <summary>The states of a time-controlled tile object; none are defined yet.</summary>
public enum ETileControlItemStateType
{
}

/// <summary>The state events of a time-controlled tile object; none are defined yet.</summary>
public enum ETileControlItemStateEventType
{
}

/// <summary>
/// A stage object run by a state machine of its own. It defines no states, so asking it for one
/// fails; no stage creates one.
/// </summary>
public class Obj_TimeControlItem : Obj, IMyStateOwner<ETileControlItemStateType, ETileControlItemStateEventType>
{
    [NotCopied] private MyStateMachine<ETileControlItemStateType, ETileControlItemStateEventType>? m_MyStateMachine;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        m_MyStateMachine = new MyStateMachine<ETileControlItemStateType, ETileControlItemStateEventType>(this, "Obj_TimeControlItem");
    }

    public override void OnObjStart() => base.OnObjStart();

    public override void OnObjDestroy()
    {
        m_MyStateMachine?.Destroy();
        m_MyStateMachine = null;
        base.OnObjDestroy();
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        base.Tick_Online(timeInfo);
        m_MyStateMachine?.LogicUpdate(timeInfo);
    }

    public bool CheckStateChangeable(ETileControlItemStateType curState, ETileControlItemStateType newState) => true;

    public IMyState<ETileControlItemStateType, ETileControlItemStateEventType>? GetStateInstance(ETileControlItemStateType state)
        => throw new NotImplementedException("Obj_TimeControlItem has no states");

    public MyStateMachine<ETileControlItemStateType, ETileControlItemStateEventType> GetStateMachine() => m_MyStateMachine!;
}
