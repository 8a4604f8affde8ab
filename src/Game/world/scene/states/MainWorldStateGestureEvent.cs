using GameModule;

/// <summary>A gesture handed to the world state machine; pooled and released right after the call.</summary>
public class MainWorldStateGestureEvent : AbstractMainWorldStateEvent<MainWorldStateGestureEvent>
{
    public GestureData? GestureData;

    public MainWorldStateGestureEvent() => StateEventType = EMainWorldStateEventType.E_Gesture;

    public override void DoCleanUp()
    {
        GestureData = null;
        mwStateGestureType = EMWStateGestureType.E_Non;
    }
}
