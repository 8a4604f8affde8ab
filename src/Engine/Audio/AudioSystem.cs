namespace Engine.Audio;

/// <summary>
/// Chooses the sound output at first use (none when headless; the sound device otherwise, or none with
/// one warning when there is no device) and, once per frame after the late updates, starts delayed
/// sources, feeds streams and notices sources that have finished.
/// </summary>
internal static class AudioSystem
{
    /// <summary>The playing sources and the listener's settings of one engine context; the output device outlives contexts.</summary>
    internal sealed class State
    {
        public readonly List<AudioSource> Sources = new();
        public float ListenerVolume = 1f;
        public bool ListenerPause;
    }

    private static List<AudioSource> Sources => EngineContext.Current.Audio.Sources;
    private static IAudioOutput? _output;

    /// <summary>Tests and hosts may set the output before the first sound.</summary>
    internal static Func<IAudioOutput>? OutputFactory { get; set; }

    internal static IAudioOutput Output => _output ??= CreateOutput();

    internal static bool IsAudible => Output.IsAudible;

    /// <summary>Closes the output; the next sound chooses again (tests).</summary>
    internal static void ResetOutput()
    {
        _output?.Dispose();
        _output = null;
    }

    private static IAudioOutput CreateOutput()
    {
        if (OutputFactory != null) return OutputFactory();
        if (Application.IsHeadless) return new SilentAudio();
        var device = Backend.RaylibAudio.TryOpen(out var reason);
        if (device != null) return device;
        Log.Warning($"no sound device ({reason}): the game runs without sound");
        return new SilentAudio();
    }

    internal static void Register(AudioSource s)
    {
        if (!Sources.Contains(s)) Sources.Add(s);
    }

    internal static void Unregister(AudioSource s) => Sources.Remove(s);

    internal static void Update()
    {
        for (int i = 0; i < Sources.Count; i++) Sources[i].Tick();
    }
}
