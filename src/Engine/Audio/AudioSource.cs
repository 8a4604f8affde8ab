namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>: now, after a delay, looped or once; muted, paused and resumed.
/// Long clips are streamed from their data instead of decoded whole. Without a sound device the source
/// keeps the clip's timing silently, so <see cref="IsPlaying"/> reads the same.
/// </summary>
public sealed class AudioSource : Behaviour
{
    // Clips above this length (or, when the length is unknown, this many bytes) are streamed.
    private const float StreamSeconds = 10f;
    private const int StreamBytes = 512 * 1024;

    private Audio.IAudioVoice? _voice;
    private AudioClip? _voiceClip;
    private AudioClip? _clip;
    private double _startAt = -1;
    private bool _playing, _paused;
    private float _volume = 1f, _pitch = 1f;
    private bool _mute, _loop;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool PlayOnAwake = true;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    /// <summary>0: heard the same everywhere (every source of this engine is two-dimensional).</summary>
    public float SpatialBlend;

    public bool Loop { get => _loop; set { _loop = value; _voice?.SetLooping(value); } }
    public float Volume { get => _volume; set { _volume = Mathf.Clamp01(value); ApplyVolume(); } }
    public bool Mute { get => _mute; set { _mute = value; ApplyVolume(); } }
    public float Pitch { get => _pitch; set { _pitch = value; _voice?.SetPitch(value); } }

    /// <summary>True from Play (or PlayDelayed) until the clip ends or the source is stopped; false while paused.</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _voice != null && _playing && _startAt < 0 ? _voice.Time : 0;

    public override void OnEnable()
    {
        Audio.AudioSystem.Register(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy()
    {
        Audio.AudioSystem.Unregister(this);
        ReleaseVoice();
    }

    /// <summary>Plays the clip from its start (restarting it if it plays).</summary>
    public void Play() => PlayDelayed(0);

    /// <summary>Plays the clip from its start after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay)
    {
        if (_clip == null || _clip.IsDestroyed || IsDestroyed) return;
        Audio.AudioSystem.Register(this);
        _voice?.Stop();
        _playing = true;
        _paused = false;
        _startAt = -1;
        if (delay > 0) _startAt = global::Engine.Time.RealtimeSinceStartupPrecise + delay;
        else StartVoice();
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _startAt = -1;
        _voice?.Stop();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        _voice?.Pause();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        _voice?.Resume();
    }

    private void StartVoice()
    {
        var voice = VoiceFor(_clip!);
        if (voice == null) { _playing = false; return; }
        voice.SetLooping(_loop);
        voice.SetPitch(_pitch);
        ApplyVolume();
        voice.Play();
    }

    private Audio.IAudioVoice? VoiceFor(AudioClip clip)
    {
        if (_voice != null && ReferenceEquals(_voiceClip, clip)) return _voice;
        ReleaseVoice();
        bool stream = clip.Length > StreamSeconds || (clip.Length <= 0 && clip.Data.Length > StreamBytes);
        _voice = Audio.AudioSystem.Output.CreateVoice(clip, stream);
        _voiceClip = clip;
        return _voice;
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _voiceClip = null;
    }

    private void ApplyVolume() => _voice?.SetVolume(_mute || AudioListener.Pause ? 0 : _volume * AudioListener.Volume);

    /// <summary>Once per frame: a due delayed start, stream feeding, the end of a clip.</summary>
    internal void Tick()
    {
        if (!_playing || _paused) return;
        if (_startAt >= 0)
        {
            if (global::Engine.Time.RealtimeSinceStartupPrecise < _startAt) return;
            _startAt = -1;
            StartVoice();
            return;
        }
        if (_voice == null) { _playing = false; return; }
        ApplyVolume();
        _voice.Update();
        if (_voice.IsPlaying) return;
        if (_loop && !_voice.LoopsItself) _voice.Play();
        else _playing = false;
    }
}
