/// <summary>An event handed to the world's current state.</summary>
public interface IMainWorldStateEvent
{
    EMainWorldStateEventType GetStateEventType();

    EMWStateGestureType GetMWStateGestureType();

    void DoCleanUp();
}

/// <summary>Base of the pooled world state events; returning one to its pool runs <see cref="DoCleanUp"/>.</summary>
public abstract class AbstractMainWorldStateEvent<T> : ReferenceObject<T>, IMainWorldStateEvent where T : AbstractMainWorldStateEvent<T>, new()
{
    public EMainWorldStateEventType StateEventType;
    public EMWStateGestureType mwStateGestureType;

    public EMainWorldStateEventType GetStateEventType() => StateEventType;

    public EMWStateGestureType GetMWStateGestureType() => mwStateGestureType;

    public abstract void DoCleanUp();

    public override void CleanUp() => DoCleanUp();
}
