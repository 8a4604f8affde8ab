/// <summary>
/// Names the audio types that decide player, stopping rule and looping; the explicit numbers are
/// what integer type arguments are cast from.
/// </summary>
public static class Define_Audio
{
    public enum EAudioType
    {
        None = -1,
        UI = 0,
        BGM = 1,
        Object = 2,
    }
}
