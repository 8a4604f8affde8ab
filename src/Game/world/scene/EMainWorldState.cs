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

public enum EMainWorldStateEventType
{
    E_Non = 0,
    E_Gesture = 1,
}

public enum EMWStateGestureType
{
    E_Non = 0,
    E_Tap = 1,
    E_Pan = 2,
    E_Scale = 3,
}
