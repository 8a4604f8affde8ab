using Engine.Tweens;

namespace Engine.Animation;

/// <summary>One clip playing on an object: advances its time, shows its frames and starts its stand-in tween.</summary>
internal sealed class ClipPlayback
{
    public AnimationClip? Clip;
    public float Time;
    public float Speed = 1;
    public bool Loop;
    public bool Playing;

    public void Start(GameObject owner, AnimationClip? clip, bool loop, float normalizedTime = 0)
    {
        Clip = clip;
        Loop = loop;
        Time = clip == null ? 0 : normalizedTime * clip.Duration;
        Playing = clip != null;
        if (clip == null) return;
        if (clip.TweenId.Length > 0)
            foreach (var a in owner.GetComponentsInChildren<TweenAnimation>(true))
                if (a.Id == clip.TweenId) a.Restart();
        Show(owner);
    }

    /// <summary>Advances by seconds; true when a non-looping clip reached its end in this step.</summary>
    public bool Advance(GameObject owner, float seconds)
    {
        if (!Playing || Clip == null) return false;
        Time += seconds * Speed;
        bool ended = false;
        float d = Clip.Duration;
        if (!Loop && d > 0 && Time >= d)
        {
            Time = d;
            Playing = false;
            ended = true;
        }
        Show(owner);
        return ended;
    }

    private void Show(GameObject owner)
    {
        if (Clip == null || Clip.Frames.Count == 0) return;
        var sprite = Clip.FrameAt(Loop ? Time : Math.Min(Time, Math.Max(0, Clip.Duration - 1e-4f)));
        var target = owner.GetComponentInChildren<ISpriteFrameTarget>(true);
        if (target != null && sprite != null) target.Sprite = sprite;
    }
}
