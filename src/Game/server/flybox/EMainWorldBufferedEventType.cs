/// <summary>Kinds of the events that wait for the world (element 0 of a buffered event).</summary>
public enum EMainWorldBufferedEventType
{
    E_Pop_FlyBoxInScreen = 1,
}
