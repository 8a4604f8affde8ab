namespace Engine.Audio;

/// <summary>Where sound goes: a sound device, or nowhere (no device, headless runs).</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>False when sounds are only timed, not heard.</summary>
    bool IsAudible { get; }

    /// <summary>A voice for the clip, streamed from its data when <paramref name="stream"/>; null when the clip cannot be played.</summary>
    IAudioVoice? CreateVoice(AudioClip clip, bool stream);
}

/// <summary>One playing instance of a clip.</summary>
internal interface IAudioVoice : IDisposable
{
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    /// <summary>Streams loop by themselves; short sounds are restarted by the audio system when they end.</summary>
    bool LoopsItself { get; }
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLooping(bool loop);
    /// <summary>Feeds a stream; called once per frame.</summary>
    void Update();
}
