/*
 * Checks how timed moves of map items behave when the clock is frozen, the tweens are killed, a
 * move is redirected or its item is destroyed. Each test loads a small world through the fixture,
 * starts a drop pop or a move, steps the host by fixed amounts and then reads transform, state and
 * callback counts. Nothing advances between steps, so the step lengths decide which phase of a
 * motion an assertion sees.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using Kvb.Ui.GameModule.Obj.MainWorldMapItem.MapItemAction;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

/// <summary>The timed moves of map items: where they start, the clock they run on, and what stops or ends them.</summary>
[Collection("Global")]
public sealed class WorldMotionTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose()
    {
        // The time scale is static and one test sets it to 0; resetting it here keeps a failed
        // assertion from leaving the clock frozen for later tests.
        Time.TimeScale = 1;
        _w.Dispose();
    }

    private Obj_MapItem DropPopOnAnItemScaledBy(float scale)
    {
        _w.LoadWorld((A1, 5, 5));
        var item = _w.At(5, 5)!;
        // Set before the state is entered, because the pop takes its starting scale from the item.
        item.Transform.LocalScale = new Vector3(scale);
        Assert.True(item.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Dropping, null));
        return item;
    }

    [Fact]
    public void ADropPopStartsFromTheItemsScaleRunsOnScaledGameTimeAndEndsInIdle()
    {
        var item = DropPopOnAnItemScaledBy(2);
        _w.Host.StepSeconds(0.05f);
        // Halfway down from 2 to 0.8.
        Assert.InRange(item.Transform.LocalScale.X, 1.35f, 1.45f);
        Time.TimeScale = 0;
        // A full second would outlast the whole pop, so an unchanged scale shows that it follows
        // scaled time.
        _w.Host.StepSeconds(1f);
        Assert.InRange(item.Transform.LocalScale.X, 1.35f, 1.45f);
        Assert.Equal(EMainWorldMapItemState.E_Dropping, item.CurrentState);
        Time.TimeScale = 1;
        _w.Host.StepSeconds(0.3f);

        Assert.Equal((Vector3.One, EMainWorldMapItemState.E_Idle), (item.Transform.LocalScale, item.CurrentState));
    }

    [Fact]
    public void KillingTheTweensOfAnItemsTransformStopsItsPopWithoutItsEnd()
    {
        var item = DropPopOnAnItemScaledBy(2);
        _w.Host.StepSeconds(0.05f);

        Assert.True(Tweening.Kill(item.Transform) > 0);
        var stoppedAt = item.Transform.LocalScale;
        // Longer than the pop needs, yet the item stays in E_Dropping: the change to idle hangs on
        // the tween's end, which a kill skips.
        _w.Host.StepSeconds(0.5f);

        Assert.Equal((stoppedAt, EMainWorldMapItemState.E_Dropping), (item.Transform.LocalScale, item.CurrentState));
    }

    [Fact]
    public void AMoveSentElsewhereEndsTheRunningOneAndAMoveOfADestroyedItemStillReportsItsEnd()
    {
        _w.LoadWorld((A1, 5, 5), (A2, 8, 5));
        var item = _w.At(5, 5)!;
        var move = MapItemAction_Move.Get();
        int ended = 0;
        move.DoMove(item, new Vector3(1, 1, 0), new Vector3(4, 1, 0), 0.3f, 0.05f, () => ended++);
        _w.Host.StepSeconds(0.1f);
        Assert.Equal(0, ended);

        // The running move jumps to its end and reports it before the next one starts from its own start.
        move.DoMove(item, new Vector3(2, 2, 0), new Vector3(6, 2, 0), 0.3f, 0.05f, null);
        // No step lies between the call and this check, so both the old move's callback and the
        // jump to the new start happen inside DoMove.
        Assert.Equal((1, new Vector3(2, 2, 0)), (ended, item.Transform.Position));

        var other = _w.At(8, 5)!;
        var otherMove = MapItemAction_Move.Get();
        otherMove.DoMove(other, new Vector3(1, 3, 0), new Vector3(5, 3, 0), 0.3f, 0.05f, () => ended++);
        _w.Host.StepSeconds(0.1f);
        EngineObject.DestroyImmediate(other.GameObject);
        // Read after the destruction; the later comparison shows that the transform no longer
        // moves although the callback still raises the count from 1 to 2.
        var leftAt = other.Transform.Position;
        _w.Host.StepSeconds(0.5f);

        Assert.Equal((2, leftAt), (ended, other.Transform.Position));
        Assert.Equal(new Vector3(6, 2, 0), item.Transform.Position);
        move.Release();
        otherMove.Release();
    }

    [Fact]
    public void AMoveItsOwnCompletionSendsToTheSameEndPlaysAgainAndReportsItsEnd()
    {
        _w.LoadWorld((A1, 5, 5));
        var item = _w.At(5, 5)!;
        var move = MapItemAction_Move.Get();
        var end = new Vector3(4, 1, 0);
        int again = 0;
        // The callback reuses the move object while that move is still finishing, and with the
        // same end, so the replay must not be mistaken for the move already done.
        move.DoMove(item, new Vector3(1, 1, 0), end, 0.2f, 0, () => move.DoMove(item, new Vector3(1, 1, 0), end, 0.2f, 0, () => again++));
        _w.Host.StepSeconds(0.3f);
        // At 0.3 s the first 0.2 s run is over and the second is under way; a lost replay would
        // leave X at 4, outside the range.
        Assert.InRange(item.Transform.Position.X, 1f, 3.9f);
        _w.Host.StepSeconds(0.3f);

        Assert.Equal((1, end), (again, item.Transform.Position));
        move.Release();
    }
}
