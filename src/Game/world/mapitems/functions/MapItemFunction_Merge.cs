/*
 * Tracks whether a dragged item is over a group it can merge with, and starts the merge on
 * release. While the manager's check succeeds, the item sits in the ready-for-merge state and
 * m_PreState remembers the state it came from. Leaving the group, cancelling or releasing restores
 * that state through RestorePreState.
 */
using System.Globalization;
using Engine;
using GameDefine;
using GameModule;

/// <summary>Marks a kind as mergeable and names what a merged group of it becomes.</summary>
public class MapItemFunction_Merge : AbstractMapItemFunction
{
    private EMainWorldMapItemExistsState m_PreState = EMainWorldMapItemExistsState.E_Non;

    public MapItemFunction_Merge(Obj_MapItem owner, string? configStr) : base(owner, configStr)
    {
    }

    public override EMapItemFunctionType FunctionType => EMapItemFunctionType.E_Merge;

    public int MergeResult { get; private set; }

    /// <summary>The exists state that the ready-for-merge state stands in for while the drag is over a group.</summary>
    public EMainWorldMapItemExistsState PreState => m_PreState;

    public override void ParseConfigStr(string? configStr)
    {
        // Null or non-integer text fails the parse and is logged, leaving MergeResult as it was, 0
        // at first.
        if (int.TryParse(configStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var result))
            MergeResult = result;
        else
            Log.Error("MapItemFunction_Merge.ParseConfigStr 配置的合并参数错误。mapItemId : " + Owner.BaseData?.DataId);
    }

    public override bool HandlerTouchMoveEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        var manager = GameManager.mainWorldMapItemManager;
        var exists = Owner.GetExistsStateMachine();
        if (manager.MapItemMergeChecksss(Owner))
        {
            // Only the first move over a group stores the state. Without this test a second move
            // would store ready-for-merge itself, and restoring would lead back into it.
            if (exists != null && exists.CurentState != EMainWorldMapItemExistsState.E_ReadyForMerge)
            {
                m_PreState = exists.CurentState;
                exists.TryEnterState(EMainWorldMapItemExistsState.E_ReadyForMerge, null);
            }
            return true;
        }
        // A remembered state means the drag has just left a group. Moves that never touched one
        // skip this and simply return false.
        if (m_PreState != EMainWorldMapItemExistsState.E_Non)
        {
            manager.StopMergeAction();
            RestorePreState();
        }
        return false;
    }

    public override void HandlerTouchCancelEvent(GestureData gestureData)
    {
        GameManager.mainWorldMapItemManager.StopMergeAction();
        RestorePreState();
    }

    private void RestorePreState()
    {
        if (m_PreState == EMainWorldMapItemExistsState.E_Non) return;
        Owner.GetExistsStateMachine()?.TryEnterState(m_PreState, null);
        // E_Non marks that nothing is left to restore, so a repeated call does nothing.
        m_PreState = EMainWorldMapItemExistsState.E_Non;
    }

    public override bool HandlerTouchEndEvent(GestureData gestureData)
    {
        if (!Enabled) return false;
        var manager = GameManager.mainWorldMapItemManager;
        var exists = Owner.GetExistsStateMachine();
        if (exists == null || exists.CurentState != EMainWorldMapItemExistsState.E_ReadyForMerge)
        {
            manager.StopMergeAction();
            return false;
        }
        // Restored first, so the merge starts with the item asked back to its real state instead
        // of the temporary one.
        RestorePreState();
        manager.MapItemMergingss(Owner);
        return true;
    }
}
