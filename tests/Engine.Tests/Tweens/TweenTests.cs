/*
 * Drives the tween engine through a headless host and checks values, callbacks and live tween
 * counts at known frames. A test creates tweens on transforms or on getter and setter delegates,
 * steps the host so that the engine's pass advances them, then asserts on what the pass left
 * behind. Expected frame numbers come from seconds times 60, and several are absolute, so they
 * rely on a host whose frame count starts at zero. The later tests cover recycled tweens, whose
 * rule is about order: a killed one returns to its pool after a pass, so a step must come between
 * the kill and the next request that expects the same object.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so a test starts with its own host and
    /// Dispose ends it before the next one in this class. The static Tweening and Time calls in the
    /// tests act on the state this host sets up.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.Start();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Seconds that one host step advances: 30 steps make 0.5 s, which is how the frame numbers
    /// expected below are worked out.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void TweenStartsNextFrameAndCompletesWhenItsDurationHasPassed()
    {
        var t = new GameObject().Transform;
        int completedAt = -1;
        // Linear ease makes the value proportional to elapsed time, so the position after any
        // number of frames can be worked out by hand.
        t.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() => completedAt = Time.FrameCount);
        int start = Time.FrameCount;
        _host.Step();
        // One frame of 1/60 s out of 0.5 s is a thirtieth of the way, so X is 10 / 30, about
        // 0.333.
        Assert.Equal(10 * Frame / 0.5f, t.LocalPosition.X, 3);
        // This reaches frame 29 of 30, the last one on which the tween must still be running.
        _host.StepFrames(28);
        Assert.Equal(-1, completedAt);
        // One step beyond the needed 30 is taken on purpose: a callback that came a frame late, or
        // ran a second time, would record start + 31.
        _host.StepFrames(2);
        Assert.Equal(start + 30, completedAt);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        // A finished tween is killed by default and no longer counted; SetAutoKill(false) in later
        // tests turns that off.
        Assert.Equal(0, Tweening.Count);
    }

    [Fact]
    public void TweenMadeDuringAnUpdateWaitsForTheNextFrame()
    {
        var probe = new GameObject().AddComponent<MakesTween>();
        // Update runs within this step and makes the tween. The scale must still be zero
        // afterwards, so the new tween gets no time in the frame that created it.
        _host.Step();
        Assert.NotNull(probe.Made);
        Assert.Equal(0f, probe.Transform.LocalScale.X);
        _host.Step();
        // A linear second from 0 to 1 gives about 0.017 after its first frame, so the check is for
        // any movement and not for a value.
        Assert.True(probe.Transform.LocalScale.X > 0);
    }

    private sealed class MakesTween : Behaviour
    {
        public Tween? Made;
        public override void Update()
        {
            // Update runs again on the second step; without this guard it would set the scale back
            // to zero and start another tween.
            if (Made != null) return;
            Transform.LocalScale = Vector3.Zero;
            Made = Transform.TweenScale(1, 1).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void DelayLoopsAndCallbacksFollowTheTimeline()
    {
        float v = 0;
        var log = new List<string>();
        // The delay takes 15 frames and each of the three loops another 15, so loops end at frames
        // 30, 45 and 60. Yoyo runs them 0 to 1, 1 to 0 and 0 to 1.
        Tweening.To(() => v, x => v = x, 1, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f).SetLoops(3, LoopType.Yoyo)
            .OnStart(() => log.Add($"start@{Time.FrameCount}"))
            .OnStepComplete(() => log.Add($"step@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"done@{Time.FrameCount}"));
        // At frame 15 the delay is just used up and nothing has started; OnStart comes with the
        // first frame that has time left for the tween itself.
        _host.StepFrames(15);
        Assert.Empty(log);
        _host.Step();
        Assert.Equal("start@16", log.Single());
        _host.StepFrames(14);
        // The delay is served once, before the first loop: the step at frame 30 is followed by
        // those at 45 and 60 with no further gap.
        Assert.Equal(new[] { "start@16", "step@30" }, log);
        Assert.Equal(1f, v, 3);
        // Frame 38 is 8 of 15 frames into the backward loop, so v is 1 - 8/15, about 0.47, which
        // rounds to 0.5 at one decimal.
        _host.StepFrames(8);
        Assert.Equal(0.5f, v, 1);
        _host.StepFrames(22);
        // The last loop reports its step before the whole tween reports completion, both in frame
        // 60.
        Assert.Equal(new[] { "start@16", "step@30", "step@45", "step@60", "done@60" }, log);
        Assert.Equal(1f, v, 3);
    }

    [Fact]
    public void IncrementalLoopsContinueFromTheLastEnd()
    {
        float v = 0;
        // Each loop starts where the last one ended, so the value runs 0 to 2, 2 to 4 and 4 to 6,
        // where Restart would end at 2.
        Tweening.To(() => v, x => v = x, 2, 0.1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        _host.StepSeconds(1);
        Assert.Equal(6f, v, 3);
    }

    [Fact]
    public void SequenceRunsItsPartsAndCallbacksAtTheirTimes()
    {
        var a = new GameObject().Transform;
        var b = new GameObject().Transform;
        var log = new List<string>();
        // Append places a part at the current end, and Join starts one together with the part
        // appended before it. The timeline is: a's X and b from 0, the interval from 0.5, the
        // callback at 0.75, a's Y from 0.75 to 1.25. InsertCallback takes an absolute time and
        // leaves the length alone.
        var seq = Tweening.Sequence()
            .Append(a.TweenLocalMoveX(1, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenLocalMoveX(1, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add($"b@{Time.FrameCount}")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add($"cb@{Time.FrameCount}"))
            .Append(a.TweenLocalMoveY(2, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => log.Add($"insert@{Time.FrameCount}"))
            .OnComplete(() => log.Add($"seq@{Time.FrameCount}"));
        Assert.Equal(1.25f, seq.Duration, 4);
        _host.StepSeconds(1.5f);
        // Times 0.1, 0.25, 0.75 and 1.25 s fall on frames 6, 15, 45 and 75. The log follows time
        // and not the order of the calls, as the insert was added after the others.
        Assert.Equal(new[] { "insert@6", "b@15", "cb@45", "seq@75" }, log);
        Assert.Equal(new Vector3(1, 2, 0), a.LocalPosition);
        Assert.Equal(1f, b.LocalPosition.X);
    }

    [Fact]
    public void EndlessRestartSequenceReplaysFromTheStartValues()
    {
        var t = new GameObject().Transform;
        // The linear ease is set on the sequence and governs its own timeline; the two scale parts
        // were made without an ease of their own.
        var seq = Tweening.Sequence()
            .Append(t.TweenScale(1.05f, 0.6f))
            .Append(t.TweenScale(1f, 0.4f))
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        // One cycle is 0.6 + 0.4 = 1 s, so these three stretches end at the peak, at the end of
        // the cycle, and 0.3 s into the second cycle.
        _host.StepSeconds(0.6f);
        Assert.Equal(1.05f, t.LocalScale.X, 3);
        _host.StepSeconds(0.4f);
        Assert.Equal(1f, t.LocalScale.X, 3);
        _host.StepSeconds(0.3f);
        // Halfway through the first part again; the parts keep the default out-quad ease.
        Assert.Equal(1.0375f, t.LocalScale.X, 3);
        Assert.True(seq.IsActive);
    }

    [Fact]
    public void ControlByTargetKillsCompletesPausesAndPlaysBackwards()
    {
        var t = new GameObject().Transform;
        bool completed = false;
        t.TweenLocalMoveX(4, 1).OnComplete(() => completed = true);
        _host.Step();
        // Completing by target returns how many tweens it reached, jumps them to their end value,
        // runs OnComplete and lets the automatic kill remove them.
        Assert.Equal(1, Tweening.Complete(t));
        Assert.True(completed);
        Assert.Equal(4f, t.LocalPosition.X);
        Assert.Equal(0, Tweening.Count);

        // Without the automatic kill the tween stays active after its end, which is what lets
        // PlayBackwards run it back from 2 to 1.
        var back = t.TweenScale(2, 0.2f).SetEase(Ease.Linear).SetAutoKill(false);
        _host.StepSeconds(0.3f);
        Assert.True(back.IsActive);
        Assert.Equal(2f, t.LocalScale.X);
        back.PlayBackwards();
        _host.StepSeconds(0.3f);
        Assert.Equal(1f, t.LocalScale.X);

        t.TweenLocalMoveY(5, 1);
        // The count is two because the finished scale tween is still alive and targets the same
        // transform as the new move.
        Assert.Equal(2, Tweening.Pause(t));
        _host.StepFrames(5);
        // Five unpaused frames would have moved Y, so zero shows that the pause came before the
        // move's first advance.
        Assert.Equal(0f, t.LocalPosition.Y);
        Assert.Equal(2, Tweening.Kill(t));
        Assert.Equal(0, Tweening.Count);
    }

    [Fact]
    public void KillWithCompleteRunsTheEndAndRestartBeginsAgain()
    {
        var t = new GameObject().Transform;
        int ends = 0;
        // OnComplete must run again after a restart, so ends counts one for the natural end and
        // one for the forced end.
        var tw = t.TweenLocalMoveX(3, 1).SetAutoKill(false).OnComplete(() => ends++);
        _host.StepSeconds(1.1f);
        Assert.Equal(1, ends);
        tw.Restart();
        _host.Step();
        // The move restarts from its first start value, 0, and not from the 3 it had reached; one
        // frame of a one-second tween leaves X far below 1.
        Assert.True(t.LocalPosition.X < 1);
        // A plain Kill would leave X where it is; with complete set, the end value is written and
        // OnComplete runs before the tween is gone.
        tw.Kill(complete: true);
        Assert.Equal(2, ends);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.False(tw.IsActive);
    }

    [Fact]
    public void FromSetsTheStartAtOnceAndRelativeAddsToTheStart()
    {
        var t = new GameObject().Transform;
        t.LocalPosition = new Vector3(1, 0, 0);
        // From swaps the ends: the given 5 becomes the start and is written at once, before any
        // step, and the value held at the call, 1, becomes the end.
        t.TweenLocalMoveX(5, 0.1f).From();
        Assert.Equal(5f, t.LocalPosition.X);
        _host.StepSeconds(0.2f);
        Assert.Equal(1f, t.LocalPosition.X);
        // The relative end is added to the start value, so this goes from 1 to 1 + 2 = 3.
        t.TweenLocalMoveX(2, 0.1f).SetRelative();
        _host.StepSeconds(0.2f);
        Assert.Equal(3f, t.LocalPosition.X);
    }

    [Fact]
    public void IgnoringTheTimeScaleFollowsRealTime()
    {
        // With game time stopped, the ordinary tween gets no time at all, while the one set to
        // ignore the scale runs its 0.5 s within the 0.6 s stepped.
        Time.TimeScale = 0;
        float scaled = 0, real = 0;
        Tweening.To(() => scaled, x => scaled = x, 1, 0.5f);
        Tweening.To(() => real, x => real = x, 1, 0.5f).SetUpdate(true);
        _host.StepSeconds(0.6f);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void TweensOfADestroyedTargetAreKilled()
    {
        var go = new GameObject();
        go.Transform.TweenScale(3, 1);
        EngineObject.Destroy(go);
        _host.StepFrames(2);
        Assert.Equal(0, Tweening.Count);
    }

    [Fact]
    public void ATweenThatOutlivesItsTargetPlaysToItsEndWithoutTouchingIt()
    {
        var go = new GameObject();
        var touched = new List<string>();
        int alone = 0, outliving = 0, sequenced = 0;
        // Reading is logged as well as writing, so the empty list at the end proves that not even
        // a start value was fetched for the destroyed target.
        float Read(string name) { touched.Add(name); return 0; }
        // Three ways to meet a destroyed target: this tween is killed without completing, the next
        // keeps its timing through SetOutliveTarget, and the third is a part of a sequence that
        // has no target itself.
        Tweening.To(() => Read("alone"), _ => touched.Add("alone"), 1, 0.5f).SetTarget(go).OnComplete(() => alone++);
        Tweening.To(() => Read("outliving"), _ => touched.Add("outliving"), 1, 0.5f).SetDelay(0.1f).SetTarget(go)
            .SetOutliveTarget().OnComplete(() => outliving++);
        // The sequence targets nothing, so only its part on the destroyed object is left alone.
        var later = Tweening.To(() => Read("part"), _ => touched.Add("part"), 1, 0.2f).SetTarget(go);
        Tweening.Sequence().AppendInterval(0.2f).Append(later).AppendCallback(() => sequenced++).OnComplete(() => sequenced++);
        EngineObject.DestroyImmediate(go);

        _host.StepSeconds(0.3f);
        // At 0.3 s two remain: the outliving tween, which ends at 0.1 + 0.5 = 0.6 s, and the
        // sequence, which ends at 0.2 + 0.2 = 0.4 s. The sequence's part is not counted
        // separately.
        Assert.Equal(2, Tweening.Count);
        _host.StepSeconds(0.4f);

        Assert.Empty(touched);
        // The sequence adds two, one from its appended callback and one from its completion, so
        // the part on the destroyed object still took up its time.
        Assert.Equal((0, 1, 2, 0), (alone, outliving, sequenced, Tweening.Count));
    }

    /// <summary>
    /// The exponential cases sit at the ends because the bare formula 2^(10(t - 1)) gives about
    /// 0.001 at 0, not 0, and four decimals would show it. In-out quad at 0.25 is 2 × 0.25² =
    /// 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InExpo, 0f, 0f)]
    [InlineData(Ease.InExpo, 1f, 1f)]
    [InlineData(Ease.OutExpo, 1f, 1f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    public void EasesHaveTheirStandardValues(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBackOvershootsAndSettles()
    {
        // Looks for at least one hundredth between 0.01 and 0.99 where the curve is above its end
        // value; where the peak lies is left open.
        Assert.Contains(Enumerable.Range(1, 99), i => Easing.Evaluate(Ease.OutBack, i / 100f) > 1);
        Assert.Equal(1f, Easing.Evaluate(Ease.OutBack, 1), 4);
    }

    [Fact]
    public void IntegerTweensRoundAndJumpsLandOnTheirEnd()
    {
        int n = 0;
        var seen = new HashSet<int>();
        // Ten over 30 frames is a third per frame, so whole numbers must come from rounding;
        // halfway, at frame 15, the setter should be given 5.
        Tweening.To(() => n, x => { n = x; seen.Add(x); }, 10, 0.5f).SetEase(Ease.Linear);
        var t = new GameObject().Transform;
        bool rose = false;
        // The height is sampled on each update, since the jump ends back at Y 0 and the final
        // position alone would not show that it ever rose.
        t.TweenJump(new Vector3(4, 0, 0), 2, 2, 0.5f).OnUpdate(() => rose |= t.Position.Y > 1.5f);
        _host.StepSeconds(0.6f);
        Assert.Equal(10, n);
        Assert.Contains(5, seen);
        Assert.True(rose);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
    }

    // Recycled move tweens: the same object serves walk after walk, so each must start as new and
    // never be handed out while anything of its last life can still reach it.

    [Fact]
    public void ARecycledMoveIsHandedOutAgainOnlyAfterThePassAndStartsAsNew()
    {
        var a = new GameObject().Transform;
        var b = new GameObject().Transform;
        b.Position = new Vector3(0, 5, 0);
        var log = new List<string>();
        // The first life is given an id, two loops and three callbacks so that anything left over
        // would show in the second life.
        var first = a.TweenMoveRecycled(new Vector3(1, 0, 0), 0.1f).SetEase(Ease.Linear).SetId("old").SetLoops(2)
            .OnUpdate(() => log.Add("old update")).OnComplete(() => log.Add("old complete")).OnKill(() => log.Add("old kill"));
        // Killed outside a pass: it waits for the end of the next one.
        first.Kill();
        // No pass has run since the kill, so the tween is not yet free and this request must get
        // another object.
        Assert.NotSame(first, new GameObject().Transform.TweenMoveRecycled(Vector3.Zero, 0.1f));
        _host.Step();
        var second = b.TweenMoveRecycled(new Vector3(2, 5, 0), 0.1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        // Only the kill callback ran: the tween was killed before its first pass, so it neither
        // updated nor completed.
        Assert.Equal(new[] { "old kill" }, log);
        Assert.Same(b, second.Target);
        Assert.Null(second.Id);
        Assert.Equal(1, second.Loops);
        Assert.True(second.IsActive && second.IsPlaying && !second.IsComplete && !second.HasStarted);
        _host.StepSeconds(0.15f);
        // The start was read from the new target, and the old walk's callbacks are gone.
        Assert.Equal(new Vector3(2, 5, 0), b.Position);
        Assert.Equal(new Vector3(0, 0, 0), a.Position);
        Assert.Equal(new[] { "old kill" }, log);
        Assert.Equal(0, Tweening.Count);
    }

    [Fact]
    public void ARecycledMoveEndingInThePassIsNotHandedOutToACallbackOfThatPass()
    {
        var t = new GameObject().Transform;
        Tween? step = null, next = null;
        bool killedFirst = false;
        // The callback asks for a recycled move while the pass that ends this one is still
        // running; handing out the same object there would restart a tween the pass has not
        // finished with.
        step = t.TweenMoveRecycled(new Vector3(1, 0, 0), 0.05f).SetEase(Ease.Linear)
            .OnKill(() => killedFirst = true)
            .OnComplete(() => next = t.TweenMoveRecycled(new Vector3(2, 0, 0), 0.05f).SetEase(Ease.Linear));
        _host.StepSeconds(0.06f);
        Assert.True(killedFirst);
        Assert.NotNull(next);
        Assert.NotSame(step, next);
        _host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        // Both went back: the next two walks get them, and no third.
        var reused = new[] { t.TweenMoveRecycled(Vector3.Zero, 1), t.TweenMoveRecycled(Vector3.Zero, 1), t.TweenMoveRecycled(Vector3.Zero, 1) };
        Assert.Contains(step, reused);
        Assert.Contains(next, reused);
        Assert.Equal(3, reused.Distinct().Count());
    }

    // Moves readied ahead wait in the pool as killed ones do: never running, joining it after the pass,
    // counted once however often they are asked for, and each serving a move as a new one would.
    [Fact]
    public void MovesReadiedAheadJoinThePoolAfterThePassOnceAndServeMovesAsNewOnes()
    {
        // The same collection is read throughout the test, so it has to show the pool as it
        // changes; that is why its content is copied to an array before the moves drain it.
        var free = EngineContext.Current.Tweens.FreeMoves;
        Tweening.ReadyMoves(3);
        // The number is a total to have ready and not an amount to add: asking for 3 twice gives
        // 3, and asking for 2 later adds none, even when the first request is still waiting for
        // its pass.
        Tweening.ReadyMoves(3);
        Assert.Equal(0, Tweening.Count);
        Assert.Empty(free);
        _host.Step();
        Assert.Equal(3, free.Count);
        var waiting = free.ToArray();
        Tweening.ReadyMoves(2);
        _host.Step();
        Assert.Equal(3, free.Count);
        var walkers = new[] { new GameObject().Transform, new GameObject().Transform, new GameObject().Transform };
        var done = 0;
        var moves = new Tween[3];
        for (var i = 0; i < 3; i++)
        {
            walkers[i].Position = new Vector3(0, i, 0);
            moves[i] = walkers[i].TweenMoveRecycled(new Vector3(2, i, 0), 0.1f).SetEase(Ease.Linear).OnComplete(() => done++);
        }
        // Compares by reference and without order: the three moves must be exactly the objects
        // that were waiting, whichever walker got which.
        Assert.True(new HashSet<object>(waiting, ReferenceEqualityComparer.Instance).SetEquals(moves));
        Assert.Empty(free);
        _host.StepSeconds(0.15f);
        Assert.Equal(3, done);
        for (var i = 0; i < 3; i++) Assert.Equal(new Vector3(2, i, 0), walkers[i].Position);
    }

    [Fact]
    public void ARecycledMoveKilledWithItsTargetTellsItsHolderAndASequencedOneIsKept()
    {
        var gone = new GameObject();
        bool told = false;
        var orphan = gone.Transform.TweenMoveRecycled(new Vector3(3, 0, 0), 1).OnKill(() => told = true);
        var kept = new GameObject().Transform;
        var inSequence = kept.TweenMoveRecycled(new Vector3(1, 0, 0), 0.05f).SetEase(Ease.Linear);
        // A sequence that is not killed at its end still owns its parts, so the pooled move inside
        // it must stay out of the pool although it has finished playing.
        var sequence = Tweening.Sequence().Append(inSequence).SetAutoKill(false);
        EngineObject.Destroy(gone);
        _host.StepSeconds(0.1f);
        Assert.True(told);
        Assert.Equal(new Vector3(1, 0, 0), kept.Position);
        // The destroyed target's tween is free again; the sequence's child is not, and still replays.
        var other = new GameObject().Transform;
        Assert.Same(orphan, other.TweenMoveRecycled(Vector3.Zero, 1));
        Assert.NotSame(inSequence, other.TweenMoveRecycled(Vector3.Zero, 1));
        // Replaying is the real test of ownership: had the part been handed to another transform,
        // kept would not return toward 0.
        sequence.Restart();
        _host.Step();
        Assert.True(kept.Position.X < 1);
        Assert.Same(kept, inSequence.Target);
    }

    // A recycled sequence steps as one made new, frame for frame, callbacks included; once killed it goes
    // back after the pass with its pooled tweens, and the next one taken is empty, its tweens start from
    // their new target, and nothing of its last use runs again.
    [Fact]
    public void ARecycledSequenceStepsAsANewOneAndGoesBackWithItsPooledTweens()
    {
        var made = new GameObject().Transform;
        var pooled = new GameObject().Transform;
        var called = new List<(string, int)>();
        // The reference sequence, built from ordinary tweens with the same times; both last 0.05 +
        // 0.1 + 0.02 + 0.1 = 0.27 s, under 17 frames, so 20 steps cover their end.
        var fresh = Tweening.Sequence().AppendInterval(0.05f).AppendCallback(() => called.Add(("made", Time.FrameCount)))
            .Append(made.TweenScale(new Vector3(2), 0.1f)).AppendInterval(0.02f).Append(made.TweenScale(Vector3.One, 0.1f));
        var first = Tweening.RecycledSequence().AppendInterval(0.05f).AppendCallback(() => called.Add(("pooled", Time.FrameCount)))
            .Append(pooled.TweenScaleRecycled(new Vector3(2), 0.1f)).AppendInterval(0.02f).Append(pooled.TweenScaleRecycled(Vector3.One, 0.1f));
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            // Compared inside the loop with exact equality, so a difference in a single frame
            // fails even if both end alike.
            Assert.Equal(made.LocalScale, pooled.LocalScale);
        }
        Assert.False(fresh.IsActive || first.IsActive);
        Assert.Equal(2, called.Count);
        Assert.Equal(called[0].Item2, called[1].Item2);

        var next = new GameObject().Transform;
        next.LocalScale = new Vector3(3);
        var again = Tweening.RecycledSequence();
        Assert.Same(first, again);
        // A duration left over from the first use would place the new part 0.27 s late.
        Assert.Equal(0f, again.Duration);
        var grow = next.TweenScaleRecycled(new Vector3(4), 0.1f).SetEase(Ease.Linear);
        again.Append(grow);
        _host.StepFrames(3);
        // Three of six frames take the scale from 3 to about 3.5; a start value kept from the old
        // target would fall outside this range.
        Assert.InRange(next.LocalScale.X, 3.1f, 3.9f);
        Assert.Equal(Vector3.One, pooled.LocalScale);
        Assert.Equal(2, called.Count);
        again.Kill();
        _host.Step();
        // The kill and one pass free the sequence's part too. The first use left two scale tweens
        // to recycle, so getting grow back also needs the latest returned to be handed out first.
        Assert.Same(grow, new GameObject().Transform.TweenScaleRecycled(Vector3.One, 1));
    }

    // A recycled rotation steps as one made new, frame for frame, and once killed serves the next recycled
    // rotation only after the pass, from its new transform's rotation, its old target and callbacks gone.
    [Fact]
    public void ARecycledRotationStepsAsANewOneAndStartsAsNewWhenHandedOutAgain()
    {
        var pooled = new GameObject().Transform;
        var plain = new GameObject().Transform;
        pooled.LocalRotation = plain.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 10));
        var log = new List<string>();
        var owner = new object();
        // The target is replaced by a plain object, so the later check can tell whether the next
        // life still answers to it.
        var first = pooled.TweenLocalRotateRecycled(new Vector3(0, 0, -20), 0.2f).SetTarget(owner)
            .OnComplete(() => log.Add("old complete")).OnKill(() => log.Add("old kill"));
        plain.TweenLocalRotate(new Vector3(0, 0, -20), 0.2f);
        for (var i = 0; i < 15; i++)
        {
            _host.StepSeconds(0.02f);
            Assert.Equal(plain.LocalRotation, pooled.LocalRotation);
        }
        Assert.False(first.IsActive);
        Assert.Equal(new[] { "old complete", "old kill" }, log);
        // Not a move's, nor handed out again before the pass that ended it is over.
        Assert.NotSame((object)first, new GameObject().Transform.TweenMoveRecycled(Vector3.One, 1));
        var other = new GameObject().Transform;
        other.LocalRotation = Transform.FromEuler(new Vector3(0, 0, 40));
        var second = other.TweenLocalRotateRecycled(new Vector3(0, 0, 30), 0.1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        Assert.Same(other, second.Target);
        // Zero tweens killed means the old owner no longer reaches the object now rotating another
        // transform.
        Assert.Equal(0, Tweening.Kill(owner));
        var untouched = pooled.LocalRotation;
        _host.StepSeconds(0.15f);
        Assert.Equal(30, other.LocalEulerAngles.Z, 2);
        Assert.Equal(untouched, pooled.LocalRotation);
        Assert.Equal(new[] { "old complete", "old kill" }, log);
    }

    [Fact]
    public void AFreedMoveTakenForAScaleTweensTheScaleAndLeavesThePositionAlone()
    {
        var walker = new GameObject().Transform;
        var move = walker.TweenMoveRecycled(new Vector3(4, 0, 0), 0.05f);
        _host.StepSeconds(0.1f);
        var panel = new GameObject().Transform;
        panel.Position = new Vector3(7, 7, 0);
        var scale = panel.TweenScaleRecycled(new Vector3(2, 2, 1), 0.05f).SetEase(Ease.Linear);
        // Moves and scales of all three axes draw on the same pool, so the object must change
        // which property it writes along with its target.
        Assert.Same(move, scale);
        _host.StepSeconds(0.1f);
        Assert.Equal(new Vector3(2, 2, 1), panel.LocalScale);
        Assert.Equal(new Vector3(7, 7, 0), panel.Position);
        Assert.Equal(new Vector3(4, 0, 0), walker.Position);
    }

    // A flat scale from the number pool steps as the same tween made of delegates over the transform,
    // frame for frame, z held at 1; it has no target, and once killed it serves the next flat scale only.
    [Fact]
    public void ARecycledFlatScaleStepsAsOneOfDelegatesAndIsHandedOutAgainAfterThePass()
    {
        var pooled = new GameObject().Transform;
        var plain = new GameObject().Transform;
        pooled.LocalScale = plain.LocalScale = new Vector3(0.2f, 0.7f, 3);
        var first = pooled.TweenScaleXYRecycled(1.5f, 0.2f);
        // The matching delegates read only X as the start and write it to both axes, so Y's 0.7 is
        // dropped at the first write and both scales go from 0.2 to 1.5.
        Tweening.To(() => plain.LocalScale.X, v => plain.LocalScale = new Vector3(v, v, 1), 1.5f, 0.2f);
        // With no target, calls that select tweens by target have nothing to match it by; a holder
        // has to keep the returned tween.
        Assert.Null(first.Target);
        var seen = new List<(Vector3, Vector3)>();
        for (var i = 0; i < 15; i++)
        {
            _host.StepSeconds(0.02f);
            seen.Add((pooled.LocalScale, plain.LocalScale));
        }
        Assert.All(seen, frame => Assert.Equal(frame.Item2, frame.Item1));
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), pooled.LocalScale);
        Assert.False(first.IsActive);
        // Gone back with the pass that ended it: a move does not take it, the next flat scale does, as new.
        Assert.NotSame((object)first, new GameObject().Transform.TweenMoveRecycled(Vector3.One, 1));
        var other = new GameObject().Transform;
        var second = other.TweenScaleXYRecycled(0f, 0.1f).SetEase(Ease.Linear);
        Assert.Same(first, second);
        Assert.True(second.IsActive && !second.IsComplete && !second.HasStarted && second.Loops == 1);
        _host.StepSeconds(0.15f);
        // X and Y shrink from 1 to 0 while Z is still written as 1, so a flat scale to nothing
        // leaves the depth alone.
        Assert.Equal(new Vector3(0, 0, 1), other.LocalScale);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), pooled.LocalScale);
    }
}
