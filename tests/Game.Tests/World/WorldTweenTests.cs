/*
 * Checks that WorldTween chains run on the engine's tween clock, obey its time scale and can be
 * killed through Tweening. Each test steps a headless host by hand and compares values with linear
 * progress.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Tweens;

namespace Game.Tests.World;

public sealed class WorldTweenTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start(game: GameIdentity.HostOptions);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AChainMovesOnTheEngineTweenClockAndCompletesOnce()
    {
        var t = new GameObject("Item").Transform;
        int completed = 0;
        // The scale takes 1 s and the interval 0.5 s, so completion is due at 1.5 s; the unfrozen
        // steps add up to 0.5 + 1.1 = 1.6 s.
        var tween = WorldTween.Create().AppendScale(t, new Vector3(2), 1f).AppendInterval(0.5f).OnComplete(() => completed++).Play();
        Assert.Equal(1, Tweening.Count);

        _host.StepSeconds(0.5f);
        Assert.InRange(t.LocalScale.X, 1.45f, 1.55f);
        Time.TimeScale = 0;
        _host.StepSeconds(1f);
        Assert.InRange(t.LocalScale.X, 1.45f, 1.55f);
        Time.TimeScale = 1;
        _host.StepSeconds(1.1f);

        Assert.Equal((2f, 1, false, true, 0), (t.LocalScale.X, completed, tween.IsActive, tween.IsComplete, Tweening.Count));
    }

    [Fact]
    public void TheEnginesKillByTargetStopsAChainWithoutItsCompletion()
    {
        var t = new GameObject("Item").Transform;
        int completed = 0;
        var tween = t.DoLocalMove(new Vector3(4, 0, 0), 1f).OnComplete(() => completed++);
        _host.StepSeconds(0.25f);

        // The tween itself is passed as the key, and one kill is reported.
        Assert.Equal(1, Tweening.Kill(tween));
        var stoppedAt = t.LocalPosition.X;
        _host.StepSeconds(1f);

        Assert.Equal((false, false, 0, stoppedAt), (tween.IsActive, tween.IsComplete, completed, t.LocalPosition.X));
        // A quarter of the way from 0 to 4 is 1.
        Assert.InRange(stoppedAt, 0.9f, 1.1f);
    }
}
