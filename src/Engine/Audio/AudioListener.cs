namespace Engine;

/// <summary>The ears of the scene: the master volume and pause of every audio source.</summary>
public sealed class AudioListener : Behaviour
{
    private static Audio.AudioSystem.State S => EngineContext.Current.Audio;

    /// <summary>Master volume 0..1.</summary>
    public static float Volume
    {
        get => S.ListenerVolume;
        set => S.ListenerVolume = Mathf.Clamp01(value);
    }

    /// <summary>While set, every source is held where it is.</summary>
    public static bool Pause { get => S.ListenerPause; set => S.ListenerPause = value; }
}
