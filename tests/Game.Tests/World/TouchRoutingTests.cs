/*
 * Sends mouse and key input through the gesture module into a loaded world and checks who receives
 * it: an item, or the world state machine behind the items. WorldFixture records what reaches that
 * state machine in WorldGestures, so an empty list means that items took the touch. Simple touches
 * go through Drag; where a second touch must come while the first is down, the tests press, step
 * and release by hand. Each test gets its own fixture, since xUnit builds a new instance for each.
 */
using System.Numerics;
using Engine;
using GameModule;
using Xunit;
using static Game.Tests.World.WorldFixture;

namespace Game.Tests.World;

/// <summary>Touches on the world with the scene's colliders: each touch moves only what it began on.</summary>
public sealed class TouchRoutingTests : IDisposable
{
    private readonly WorldFixture _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Guards against a touch still holding on to the item of the touch before: the item moved
    /// first must stay at (4, 2) while the ground is dragged.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGroundDragAfterAnItemDragMovesNothingAndGoesToTheWorldStateMachine(bool offTheMap)
    {
        _w.LoadWorld((A4, 2, 2), (B2, 6, 6));
        // step: drag the first item to a free cell
        _w.Drag(2, 2, 4, 2);
        Assert.Equal([(A4, 4, 2), (B2, 6, 6)], _w.Layout());
        Assert.Empty(_w.WorldGestures);

        // step: drag the ground, on the map or above it (where no collider is)
        var camera = _w.Camera.Transform.Position;
        // The map covers y 0 to 9. Moving the camera up by 10 puts its centre at y 15, and with an
        // orthographic size of 5 it sees 10 to 20, so row 18 is on screen but above the map's
        // collider.
        var y = offTheMap ? 18 : 8;
        if (offTheMap) _w.Camera.Transform.Position = camera + new Vector3(0, 10, 0);
        _w.Drag(12, y, 15, y);
        _w.Camera.Transform.Position = camera;
        Assert.Equal([(A4, 4, 2), (B2, 6, 6)], _w.Layout());
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(4, 2)!.CurrentState);
        Assert.Equal((EMWStateGestureType.E_Tap, GestureState.Began), _w.WorldGestures[0]);
        Assert.Contains((EMWStateGestureType.E_Tap, GestureState.Executing), _w.WorldGestures);
        Assert.Equal((EMWStateGestureType.E_Tap, GestureState.Ended), _w.WorldGestures[^1]);

        // step: drag the other item
        _w.WorldGestures.Clear();
        // The list was cleared first because it gathers over the whole test; only then does an
        // empty list show that this drag stayed with the item.
        _w.Drag(6, 6, 8, 6);
        Assert.Equal([(A4, 4, 2), (B2, 8, 6)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
        Assert.Empty(_w.WorldGestures);
    }

    /// <summary>
    /// Losing the touch halfway must undo everything it set up: the dragged item goes home, the
    /// group it hovered over stops waiting for a merge, and letting go afterwards drops nothing.
    /// </summary>
    [Theory]
    [InlineData("right button")]
    [InlineData("alt")]
    [InlineData("ctrl")]
    public void ASecondTouchDuringADragSendsTheItemBackAndTheNextDragWorks(string second)
    {
        _w.LoadWorld((A1, 5, 5), (A1, 6, 5), (A1, 2, 2));
        var input = _w.Host.Input;
        var dragged = _w.At(2, 2)!;
        // step: pick up the item and drag it over the group
        input.MousePosition = _w.ScreenOf(2, 2);
        input.Press();
        _w.Host.Step();
        input.MousePosition = _w.ScreenOf(5, 5);
        _w.Host.Step();
        Assert.Equal(EMainWorldMapItemState.E_PickedUp, dragged.CurrentState);
        Assert.Equal(EMainWorldMapItemState.E_PrepareForBeMerged, _w.At(6, 5)!.CurrentState);

        // step: a second finger comes down
        SetSecond(second, true);
        // A second is left for the item to get back to its cell before its place and state are
        // checked.
        _w.Host.StepSeconds(1);
        Assert.Equal(EMainWorldMapItemState.E_Idle, dragged.CurrentState);
        Assert.Equal(_w.Manager.CurTilemap!.GetCellCenterWorld(new Vector3Int(2, 2)).X, dragged.Transform.Position.X, 3);
        Assert.Equal(EMainWorldMapItemState.E_Idle, _w.At(6, 5)!.CurrentState);
        Assert.Equal(GameDefine.EMainWorldMapItemExistsState.E_Normal, dragged.GetExistsStateMachine()!.CurentState);
        SetSecond(second, false);
        input.Release();
        _w.Host.Step();
        Assert.Equal([(A1, 2, 2), (A1, 5, 5), (A1, 6, 5)], _w.Layout());

        // step: the next drag picks the item up again and merges
        _w.Drag(2, 2, 5, 5);
        Assert.Equal([(A2, 5, 5)], _w.Layout());
        Assert.Equal(_w.Layout(), SavedLayout());
    }

    /// <summary>
    /// Each of these inputs stands for a second finger. The default branch serves "ctrl", and would
    /// also take a misspelt name.
    /// </summary>
    private void SetSecond(string second, bool down)
    {
        var input = _w.Host.Input;
        switch (second)
        {
            case "right button": input.SetButton(MouseButton.Right, down); break;
            case "alt": input.SetKey(Key.LeftAlt, down); break;
            default: input.SetKey(Key.LeftControl, down); break;
        }
    }

    // Every handler of the capture question is asked, in the order they joined; the last one's answer counts.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheLastCaptureHandlersAnswerDecidesWhetherATouchTakesTheItem(bool answer, bool moved)
    {
        _w.LoadWorld((A4, 2, 2));
        var asked = new List<string>();
        // Added after LoadWorld, so it comes behind handlers that joined while the world was
        // loading, and its answer is the one that counts. With false the item is not taken and
        // stays at (2, 2).
        GestureModule.Instance.EventGotObj += go => { asked.Add(go.Name); return answer; };
        _w.Drag(2, 2, 4, 2);
        Assert.NotEmpty(asked);
        Assert.Equal(moved ? [(A4, 4, 2)] : [(A4, 2, 2)], _w.Layout());
    }

    [Fact]
    public void TheRecordOfAFailedTouchGoesBackToItsPool()
    {
        _w.LoadWorld((A4, 2, 2));
        var seen = new List<(GestureData Data, GestureState State)>();
        // The state is copied beside the record because the record is reused: read later, its
        // State would show the latest use and not the moment of the event.
        GestureModule.Instance.EventSimpleGesture += d => seen.Add((d, d.State));
        var input = _w.Host.Input;
        input.MousePosition = _w.ScreenOf(8, 8);
        input.Press();
        _w.Host.Step();
        input.SetButton(MouseButton.Right, true);
        _w.Host.Step();
        input.SetButton(MouseButton.Right, false);
        input.Release();
        _w.Host.Step();
        Assert.Equal([GestureState.Began, GestureState.Failed], seen.Select(s => s.State));
        var failed = seen[^1].Data;

        // The failed touch gave events 0 and 1, so event 2 is the first of this drag. It must
        // carry the same object, which shows that the failed record was returned and handed out
        // again.
        _w.Drag(10, 8, 11, 8);
        Assert.Same(failed, seen[2].Data);
    }
}
