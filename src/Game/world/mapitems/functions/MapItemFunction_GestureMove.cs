/*
 * Turns touch events into a drag by way of the owner's state machine. The touch begin asks for the
 * picked-up state, and the move, end and cancel handlers act only while the owner is in it. A
 * release hands the item to the manager with the buffered cell, and a cancel sends it back to its
 * cell.
 */
using GameModule;

/// <summary>Every item's drag: picked up at the touch, following the finger cell by cell, dropped at the release.</summary>
public class MapItemFunction_GestureMove : AbstractMapItemFunction
{
    public MapItemFunction_GestureMove(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_GestureMove;

    public override bool HandlerTouchBeginEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        Owner.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_PickedUp, null);
        return true;
    }

    public override bool HandlerTouchMoveEvent(GestureData gestureData)
    {
        if (!Enabled || Owner.CurrentState != EMainWorldMapItemState.E_PickedUp) return false;
        if (gestureData.DeltaPoint.X == 0 && gestureData.DeltaPoint.Y == 0) return true;
        // The target cell and both world positions come from the owner's gesture buffer, so it
        // must be up to date before this handler runs.
        var buffer = Owner.GestureBuffer;
        var move = MIStateEvent_Move.Get();
        move.TargetCellP = buffer.CellP;
        move.StartWorldP = buffer.WorldP;
        move.TargetWorldP = buffer.CellWorldP;
        Owner.GetStateMachine().ProcessStateEvent(move);
        move.Release();
        return true;
    }

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled || Owner.CurrentState != EMainWorldMapItemState.E_PickedUp) return false;
        GameManager.mainWorldMapItemManager.DropMapItem(Owner, Owner.GestureBuffer.CellP);
        return true;
    }

    public override void HandlerTouchCancelEvent(GestureData gestureData)
    {
        // Enabled is not checked here, so an item disabled in mid-drag is still put back.
        if (Owner.CurrentState == EMainWorldMapItemState.E_PickedUp) GameManager.mainWorldMapItemManager.MapItemBackToCell(Owner);
    }
}
