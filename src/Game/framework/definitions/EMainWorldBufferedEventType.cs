/// <summary>Kinds of the buffered world events (element 0 of each event array).</summary>
public enum EMainWorldBufferedEventType
{
    E_Pop_FlyBox = 0,
    E_Pop_FlyBoxInScreen = 1,
    E_Unlock_Area = 2,
    E_LEVEL_UP = 3,
    E_START_LIGHTPOT = 4,
    E_Open_Area = 5,
}
