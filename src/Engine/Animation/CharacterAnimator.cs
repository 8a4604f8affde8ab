namespace Engine.Animation;

/// <summary>
/// The animation of a character: setting <see cref="AnimationName"/> starts that clip (looping when
/// <see cref="Loop"/> is set) at <see cref="TimeScale"/>; the sorting of its drawing and the local depth
/// of its parts are set from code.
/// </summary>
public sealed class CharacterAnimator : Behaviour, AnimationSystem.IAnimated
{
    private string _animationName = "";

    public List<AnimationClip> Clips = new();
    public bool Loop = true;
    public float TimeScale = 1;
    public string SortingLayerName = "Default";
    public int SortingOrder;
    /// <summary>Parts of the character whose local depth can be set.</summary>
    public List<Transform> Parts = new();

    [NotCopied] private readonly ClipPlayback _playback = new();

    /// <summary>Raised when a non-looping animation ends.</summary>
    public event Action<string>? AnimationEnded;

    public string AnimationName
    {
        get => _animationName;
        set
        {
            _animationName = value ?? "";
            var clip = Clips.FirstOrDefault(c => c.Name == _animationName);
            if (clip == null && _animationName.Length > 0) Log.Warning($"no animation '{_animationName}' on '{Name}'");
            _playback.Start(GameObject, clip, Loop);
        }
    }

    public bool IsPlaying => _playback.Playing;

    public void SetPartLocalZ(int index, float z)
    {
        if (index < 0 || index >= Parts.Count || Parts[index] == null) return;
        var p = Parts[index].LocalPosition;
        Parts[index].LocalPosition = p with { Z = z };
    }

    public override void OnEnable() => AnimationSystem.Add(this);
    public override void OnDisable() => AnimationSystem.Remove(this);
    public override void OnDestroy() => AnimationSystem.Remove(this);

    void AnimationSystem.IAnimated.Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActiveAndEnabled) return;
        _playback.Loop = Loop;
        if (_playback.Advance(GameObject, deltaTime * TimeScale)) AnimationEnded?.Invoke(_animationName);
    }
}
