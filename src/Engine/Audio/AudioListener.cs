namespace Engine;

/// <summary>The ears of the scene: the master volume and pause of every audio source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    static AudioListener() => Runtime.Resetting += () => { _volume = 1f; Pause = false; };

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = Mathf.Clamp01(value);
    }

    /// <summary>While set, every source is held where it is.</summary>
    public static bool Pause { get; set; }
}
