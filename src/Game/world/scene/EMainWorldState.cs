using GameModule;

/// <summary>States of the world: looking around, controlling a float item, entering and leaving a stage.</summary>
public enum EMainWorldState
{
    E_Non = 0,
    E_Tourist = 1,
    E_MapItemControl = 2,
    E_FloatItemControl = 3,
    E_EnterStage = 4,
    E_ExitStage = 5,
}

public enum EMWStateGestureType
{
    E_Non = 0,
    E_Tap = 1,
    E_Scale = 3,
}

/// <summary>A gesture handed to the world state machine; pooled and released right after the call.</summary>
public class MainWorldStateGestureEvent : ReferenceObject<MainWorldStateGestureEvent>
{
    public GestureData? GestureData;
    public EMWStateGestureType GestureType;

    public override void CleanUp()
    {
        GestureData = null;
        GestureType = EMWStateGestureType.E_Non;
    }
}
