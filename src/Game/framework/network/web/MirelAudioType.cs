/// <summary>The encoding of a downloaded audio clip; the codes are the platform's audio type codes.</summary>
public enum MirelAudioType
{
    UNKNOWN = 0,
    MPEG = 13,
    OGGVORBIS = 14,
    WAV = 20,
}
