namespace Engine.Animation;

/// <summary>
/// A clip: a strip of sprite frames at <see cref="FrameRate"/>, and/or the id of a tween animation on the
/// animated object that stands in for the motion. Its length is the frames' time, or <see cref="Length"/>
/// when set.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name = "") => Name = name;

    public float FrameRate = 12;
    public List<Sprite> Frames = new();
    public bool Loop;
    /// <summary>Id of a tween animation on the animated object, restarted when the clip starts.</summary>
    public string TweenId = "";
    /// <summary>Seconds; 0 takes the frame strip's length.</summary>
    public float Length;

    public float Duration => Length > 0 ? Length : Frames.Count == 0 || FrameRate <= 0 ? 0 : Frames.Count / FrameRate;

    /// <summary>The frame shown at a time of the clip (looping or holding the last frame).</summary>
    public Sprite? FrameAt(float time)
    {
        if (Frames.Count == 0 || FrameRate <= 0) return null;
        int i = (int)MathF.Floor(time * FrameRate);
        i = Loop ? ((i % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(i, 0, Frames.Count - 1);
        return Frames[i];
    }
}

/// <summary>Named states, each playing a clip at a speed.</summary>
public class AnimatorController : EngineObject
{
    public sealed class State
    {
        public string Name = "";
        public AnimationClip? Clip;
        public float Speed = 1;
    }

    public List<State> States = new();
    public string DefaultState = "";

    public State? FindState(string name) => States.FirstOrDefault(s => s.Name == name);

    /// <summary>The clip a state plays through this controller.</summary>
    public virtual AnimationClip? ClipOf(State state) => state.Clip;
}

/// <summary>A controller that plays another controller's states with some clips replaced (by the original clip's name).</summary>
public sealed class AnimatorOverrideController : AnimatorController
{
    public AnimatorController? BaseController;
    public Dictionary<string, AnimationClip> Overrides = new();

    public AnimationClip? this[string originalClipName]
    {
        get => Overrides.TryGetValue(originalClipName, out var c) ? c : null;
        set { if (value == null) Overrides.Remove(originalClipName); else Overrides[originalClipName] = value; }
    }

    public new State? FindState(string name) => BaseController?.FindState(name) ?? base.FindState(name);

    public override AnimationClip? ClipOf(State state)
    {
        var original = BaseController?.ClipOf(state) ?? state.Clip;
        return original != null && Overrides.TryGetValue(original.Name, out var replaced) ? replaced : original;
    }
}
