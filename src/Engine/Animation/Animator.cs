namespace Engine.Animation;

/// <summary>Plays the named states of its controller from code; starts in the default state when enabled.</summary>
public sealed class Animator : Behaviour, AnimationSystem.IAnimated
{
    public AnimatorController? Controller;
    public float Speed = 1;
    public bool UnscaledTime;

    [NotCopied] private readonly ClipPlayback _playback = new();
    [NotCopied] private AnimatorController.State? _state;

    public event Action<string>? StateEnded;

    /// <summary>A stable 32-bit hash of a state name (FNV-1a over its UTF-16 code units), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public string CurrentStateName => _state?.Name ?? "";
    public float NormalizedTime => _playback.Clip == null || _playback.Clip.Duration <= 0 ? 0 : _playback.Time / _playback.Clip.Duration;
    public bool IsPlaying => _playback.Playing;

    public override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (_state == null && Controller != null && Controller.DefaultState.Length > 0) Play(Controller.DefaultState);
    }

    public override void OnDisable() => AnimationSystem.Remove(this);
    public override void OnDestroy() => AnimationSystem.Remove(this);

    /// <summary>Starts a state from the given point of its clip; false (with a warning) when there is no such state.</summary>
    public bool Play(string stateName, float normalizedTime = 0)
    {
        var state = Controller switch
        {
            AnimatorOverrideController o => o.FindState(stateName),
            { } c => c.FindState(stateName),
            _ => null,
        };
        if (state == null)
        {
            Log.Warning($"animator on '{Name}' has no state '{stateName}'");
            return false;
        }
        _state = state;
        var clip = Controller!.ClipOf(state);
        _playback.Speed = state.Speed;
        _playback.Start(GameObject, clip, clip?.Loop ?? false, normalizedTime);
        return true;
    }

    void AnimationSystem.IAnimated.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActiveAndEnabled) return;
        if (_playback.Advance(GameObject, (UnscaledTime ? unscaledDeltaTime : deltaTime) * Speed) && _state != null)
            StateEnded?.Invoke(_state.Name);
    }
}

/// <summary>A list of clips played by name; the default clip plays when enabled if asked.</summary>
public sealed class ClipAnimation : Behaviour, AnimationSystem.IAnimated
{
    public List<AnimationClip> Clips = new();
    public AnimationClip? DefaultClip;
    public bool PlayAutomatically = true;

    [NotCopied] private readonly ClipPlayback _playback = new();

    public bool IsPlaying => _playback.Playing;
    public string CurrentClipName => _playback.Clip?.Name ?? "";

    public override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && !_playback.Playing && DefaultClip != null) Play();
    }

    public override void OnDisable() => AnimationSystem.Remove(this);
    public override void OnDestroy() => AnimationSystem.Remove(this);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (DefaultClip == null) return false;
        _playback.Start(GameObject, DefaultClip, DefaultClip.Loop);
        return true;
    }

    public bool Play(string clipName)
    {
        var clip = Named(clipName) ?? (DefaultClip?.Name == clipName ? DefaultClip : null);
        if (clip == null)
        {
            Log.Warning($"no clip '{clipName}' on '{Name}'");
            return false;
        }
        _playback.Start(GameObject, clip, clip.Loop);
        return true;
    }

    // A plain walk: a clip started by name is looked up at every start, and a query would make a closure each time.
    private AnimationClip? Named(string clipName)
    {
        foreach (var c in Clips)
            if (c.Name == clipName) return c;
        return null;
    }

    public void Stop() => _playback.Playing = false;

    void AnimationSystem.IAnimated.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (IsActiveAndEnabled) _playback.Advance(GameObject, deltaTime);
    }
}
