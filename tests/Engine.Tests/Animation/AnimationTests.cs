/*
 * Steps a headless host by fixed amounts of time to check two kinds of animation: sprite clips
 * played through an animator's named states, and tweens authored as components. Each test builds
 * its objects in code, advances the host's clock, then reads back the visible result, either the
 * image's current sprite or the transform's scale. The host starts before each test and is
 * disposed after it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Tweens;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimationTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Frames are named after the clip plus their index (alt0, alt1, alt2), so a test can tell from
    /// the sprite's name which clip and which frame is showing. At 10 frames a second each one
    /// lasts 0.1 s.
    /// </summary>
    private static AnimationClip Strip(string name, int frames, bool loop)
    {
        var tex = new Texture2D(4, 4);
        var clip = new AnimationClip(name) { FrameRate = 10, Loop = loop };
        for (int i = 0; i < frames; i++) clip.Frames.Add(new Sprite(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), name: $"{name}{i}"));
        return clip;
    }

    [Fact]
    public void AnimatorPlaysNamedStatesWithOverriddenClipsAndReportsTheEnd()
    {
        var image = new GameObject().AddComponent<Image>();
        var baseController = new AnimatorController();
        baseController.States.Add(new AnimatorController.State { Name = "Show", Clip = Strip("show", 3, false) });
        var over = new AnimatorOverrideController { BaseController = baseController };
        // The override is keyed by the name of the base clip, show, while Play takes the name of
        // the state, Show.
        over["show"] = Strip("alt", 3, false);
        var animator = image.GameObject.AddComponent<Animator>();
        animator.Controller = over;
        string? ended = null;
        animator.StateEnded += s => ended = s;

        Assert.True(animator.Play("Show"));
        Assert.Equal("alt0", image.Sprite!.Name);
        _host.StepSeconds(0.15f);
        Assert.Equal("alt1", image.Sprite!.Name);
        // The total is now 0.35 s, past the 0.3 s that three frames last, so the state has ended
        // and its last frame stays up.
        _host.StepSeconds(0.2f);
        Assert.Equal("Show", ended);
        Assert.Equal("alt2", image.Sprite!.Name);
        Assert.False(animator.Play("Missing"));
    }

    [Fact]
    public void AuthoredTweensRestartByIdAndRaiseTheirEndEachTime()
    {
        var go = new GameObject();
        var enter = go.AddComponent<TweenAnimation>();
        enter.Id = "Enter";
        enter.Type = TweenAnimationType.Scale;
        enter.EndValue = new Vector3(2, 2, 2);
        enter.Duration = 0.5f;
        enter.Ease = Ease.Linear;
        enter.AutoPlay = false;
        var close = go.AddComponent<TweenAnimation>();
        close.Id = "Close";
        close.AutoPlay = false;
        int ends = 0;
        enter.Completed += () => ends++;

        // With AutoPlay off, a whole second passes without moving the scale from 1.
        _host.StepSeconds(1);
        Assert.Equal(1f, go.Transform.LocalScale.X);
        // The call goes through the other component, so the id is looked up across the tweens of
        // the object and not just on the one called.
        close.RestartById("Enter");
        _host.StepSeconds(0.25f);
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 2);
        // 0.55 s in total passes the 0.5 s duration, which raises the first end.
        _host.StepSeconds(0.3f);
        Assert.Equal(1, ends);
        enter.Restart();
        Assert.Equal(1f, go.Transform.LocalScale.X);
        // Complete returns how many tweens it finished; it jumps to the end value and raises
        // Completed without a step.
        Assert.Equal(1, Tweening.Complete(enter));
        Assert.Equal(2, ends);
        Assert.Equal(2f, go.Transform.LocalScale.X);
    }
}
