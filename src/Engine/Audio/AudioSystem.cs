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
        /// <summary>The host's way to the sound output (its backend's); none outside a host.</summary>
        public Func<IAudioOutput>? OpenOutput;
    }

    private static List<AudioSource> Sources => EngineContext.Current.Audio.Sources;
    // The output outlives engine contexts; each flow of work (the game's run, one test) has its own.
    private static readonly FlowLocal<IAudioOutput?> s_Output = new((IAudioOutput?)null);
    private static readonly FlowLocal<Func<IAudioOutput>?> s_Factory = new((Func<IAudioOutput>?)null);
    private static IAudioOutput? _output { get => s_Output.Value; set => s_Output.Value = value; }

    /// <summary>Tests may set the output before the first sound.</summary>
    internal static Func<IAudioOutput>? OutputFactory { get => s_Factory.Value; set => s_Factory.Value = value; }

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
        return EngineContext.Current.Audio.OpenOutput?.Invoke() ?? new SilentAudio();
    }

    /// <summary>The host hands over its backend's sound output, opened at the first sound.</summary>
    internal static void UseOutputOf(Func<IAudioOutput> open) => EngineContext.Current.Audio.OpenOutput = open;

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
