/*
 * Lets a dragged item be used up by a site of the kind its config names. A move over such a site
 * puts the item into E_ReadyForAddTo and remembers its former state; the touch end restores that
 * state, checks the target again and hands the item over. A touch end without such a move before
 * it does nothing.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using GameDefine;
using GameModule;

/// <summary>Building material: dragged onto a building site of its target kind, it is carried there and taken.</summary>
public class MapItemFunction_Add : AbstractMapItemFunction
{
    private int m_TargetMapItemId;
    /// <summary>
    /// E_Non means there is no state to go back to.
    /// </summary>
    private EMainWorldMapItemExistsState m_PreExistState = EMainWorldMapItemExistsState.E_Non;

    public MapItemFunction_Add(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Add;

    public int TargetMapItemId => m_TargetMapItemId;

    /// <summary>The exists state that ready-to-add stands in for while the drag is over a site.</summary>
    public EMainWorldMapItemExistsState PreExistState => m_PreExistState;

    /// <summary>
    /// Runs inside the base constructor, so an assignment in this class's constructor body would
    /// overwrite the id. "1203" gives 1203; null or "1203,1" is logged and leaves 0.
    /// </summary>
    public override void ParseConfigStr(string? configStr)
    {
        if (int.TryParse(configStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            m_TargetMapItemId = id;
        else
            Log.Error("MapItemFunction_Add.ParseConfigStr error . functionConfigStr =<" + configStr + ">");
    }

    /// <summary>
    /// Takes the cell from the owner's gesture buffer, not from the handler's argument; null when
    /// there is no manager.
    /// </summary>
    private Obj_MapItem? TargetUnderFinger() => GameManager.mainWorldMapItemManager?.GetMapItemWithCellP(Owner.GestureBuffer.CellP);

    private void RestorePreState()
    {
        if (m_PreExistState == EMainWorldMapItemExistsState.E_Non) return;
        Owner.GetExistsStateMachine()?.TryEnterState(m_PreExistState, null);
        m_PreExistState = EMainWorldMapItemExistsState.E_Non;
    }

    public override bool HandlerTouchMoveEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        var target = TargetUnderFinger();
        if (target == null || target == Owner) return false;
        if (target.BaseData?.DataId != m_TargetMapItemId)
        {
            RestorePreState();
            return false;
        }
        var exists = Owner.GetExistsStateMachine();
        // Without this test a second move over the site would record E_ReadyForAddTo itself as the
        // state to restore.
        if (exists != null && exists.CurentState != EMainWorldMapItemExistsState.E_ReadyForAddTo)
        {
            m_PreExistState = exists.CurentState;
            exists.TryEnterState(EMainWorldMapItemExistsState.E_ReadyForAddTo, null);
        }
        return true;
    }

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled || Owner.GetExistsStateMachine()?.CurentState != EMainWorldMapItemExistsState.E_ReadyForAddTo) return false;
        // Comes before the target checks, so a drop refused below still leaves the item in its
        // former state.
        RestorePreState();
        var target = TargetUnderFinger();
        if (target == null || target == Owner || target.CurrentState == EMainWorldMapItemState.E_Sleep) return false;
        if (target.BaseData?.DataId != m_TargetMapItemId) return false;
        var site = target.GetMapItemFunction<MapItemFunction_BeAdd>(EMapItemFunctionType.E_BeAdd);
        // A full site, or one already turning into its successor, takes nothing: the material stays.
        if (site == null || !site.CanTakeMore) return false;
        var adding = MIStateEvent_Adding.Get();
        adding.TargetPosition = target.Transform.Position + new Vector3(0, 1.5f, 0);
        // The item starts its move to the site before AddMapItem deletes its saved record. The
        // pooled event is released only after this call has used it.
        Owner.GetStateMachine().TryEnterState(EMainWorldMapItemState.E_Adding, adding);
        adding.Release();
        // CanTakeMore was checked above, so the piece is counted; with a capacity of 3 and 2
        // already added, it also starts the site's completion.
        site.AddMapItem(Owner);
        return true;
    }
}
