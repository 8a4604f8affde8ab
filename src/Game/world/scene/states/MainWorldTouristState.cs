/// <summary>Looking around the map: gestures pan and zoom the camera.</summary>
public sealed class MainWorldTouristState : AbstractMainWorldState<MainWorldTouristState>
{
    public MainWorldTouristState() => AddAction(EMainWorldStateEventType.E_Gesture, MWStateAction_Tourist.Instance);
}
