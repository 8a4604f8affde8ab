/*
 * Runs a map item's cool-down and hands it on to the prepare-for-harvest state. OnEnter turns the
 * event's length into an end time on the system clock, and OnUpdate works out what is left from
 * that clock, so uneven ticks add no drift. Both finish through CDEnd, and isStart keeps updates
 * idle outside a running count.
 */
using GameDefine;
using GameStruct.MyStateMachine;

/// <summary>The production cool-down, counted on the system clock so that it runs on while the game is closed.</summary>
public class MapItemExistsState_ProductCD : AbstractMapItemExistsState<MapItemExistsState_ProductCD>
{
    private float m_CDTime;

    public double EndTime => endTime;
    private double endTime;
    private bool isStart;
    private Obj_MapItemExistStateAdapter? m_Owner;

    protected override void OnEnter(Obj_MapItemExistStateAdapter a, IMyStateEvent<EMainWorldMapItemExistsState, EMainWorldMapItemExistsStateEvent>? e)
    {
        m_Owner = a;
        // Only a boxed float counts: no event, null data or a boxed int reads as 0, and the
        // cool-down ends at once.
        m_CDTime = (e as MapItemExistsState_Event)?.data is float f ? f : 0;
        if (m_CDTime <= 0)
        {
            CDEnd();
            return;
        }
        var row = a.MapItem.TableMapItem;
        if (row != null && row.CDAssetPath != "0") MapItemSpriteLoader.LoadAndSetMapItemSprite(a.MapItem, row.CDAssetPath);
        // Entered at clock 1000 with 30, it ends at 1030; an update at 1012 shows 18 left.
        endTime = MainWorldMapItemManager.SystemTime() + m_CDTime;
        a.MapItem.ShowCountdown(m_CDTime);
        isStart = true;
    }

    public override bool UpdatesInTick => true;

    protected override void OnUpdate(Obj_MapItemExistStateAdapter a)
    {
        if (!isStart) return;
        var remaining = endTime - MainWorldMapItemManager.SystemTime();
        a.MapItem.UpdateCountdown((float)remaining);
        if (remaining <= 0) CDEnd();
    }

    private void CDEnd()
    {
        // Held in a local because DoCleanUpState clears m_Owner, while the adapter is still used
        // after the state change below.
        var a = m_Owner;
        if (a == null) return;
        isStart = false;
        var row = a.MapItem.TableMapItem;
        if (row != null && row.CDAssetPath != "0") MapItemSpriteLoader.LoadAndSetMapItemSprite(a.MapItem, row.AssetPath);
        a.MapItem.HideCountdown();
        a.GetStateMachine().TryEnterState(EMainWorldMapItemExistsState.E_PrepareForHavest, null);
        a.MapItem.SaveOperateTime(0, 0);
    }

    protected override void OnExit(Obj_MapItemExistStateAdapter a) => isStart = false;

    protected override void DoCleanUpState()
    {
        m_Owner = null;
        m_CDTime = 0;
        isStart = false;
    }

    public override bool CheckFunctionEnableByExistsState(EMapItemFunctionType f) => f == EMapItemFunctionType.E_GestureMove;
}
