/*
 * Takes the touches that picked this item and turns them into calls on its functions, or into
 * breaking the item while the shovel mode is on. HandlrGestureData is the entry: it refreshes the
 * gesture buffer first, because the collider test in IsTap reads the world point from there. In
 * shovel mode the functions get nothing and ShovelCheck decides alone; otherwise the gesture state
 * picks which handler runs on every function in m_MapItemFunctionList.
 */
using System.Numerics;
using Engine;
using GameModule;

// Touches that picked the item: the gesture buffer, the shovel mode and the hand-over to the functions.
public partial class Obj_MapItem
{
    /// <summary>
    /// Set once a shovel touch has moved, so that its end does not break the item.
    /// </summary>
    [NotCopied] private bool isExecuting;
    [NotCopied] private MapItemGestureBuffer m_MapItemGestureBuffer;

    public MapItemGestureBuffer GestureBuffer => m_MapItemGestureBuffer;

    public override bool HandlrGestureData(GestureData gestureData)
    {
        FillGestureBuffer(gestureData);
        if (GameData.GameGlobalData.isBrokenState)
        {
            ShovelCheck(gestureData);
            return true;
        }
        return gestureData.State switch
        {
            GestureState.Began => FunctionHandlerTouchBeginEvent(gestureData),
            GestureState.Executing => FunctionHandlerTouchMoveEvent(gestureData),
            GestureState.Ended or GestureState.EndPending => FunctionHandlerTouchEndEvent(gestureData),
            GestureState.Failed => FunctionHandlerTouchCancelEvent(gestureData),
            _ => false,
        };
    }

    private void FillGestureBuffer(GestureData gestureData)
    {
        // World point and cell centre both take the item's own depth, so comparing them with the
        // item's position gives no difference in Z.
        var z = Transform.Position.Z;
        var screen = new Vector3(gestureData.CurPoint, 0);
        var camera = Camera.Main;
        // Without a main camera the point falls back to the origin; without a tilemap the cell is
        // the default one and the centre is the world point itself.
        var world = camera != null ? camera.ScreenToWorldPoint(screen) : Vector3.Zero;
        world.Z = z;
        var tilemap = GameManager.mainWorldMapItemManager?.CurTilemap;
        var cell = tilemap != null ? tilemap.WorldToCell(world) : default;
        var centre = tilemap != null ? tilemap.GetCellCenterWorld(cell) : world;
        centre.Z = z;
        m_MapItemGestureBuffer = new MapItemGestureBuffer
        {
            ScreenP = screen,
            WorldP = world,
            WorldP2D = new Vector2(world.X, world.Y),
            CellP = new Vector3Int(cell.X, cell.Y, 0),
            CellWorldP = centre,
        };
    }

    public bool FunctionHandlerTouchBeginEvent(GestureData gestureData)
    {
        var all = true;
        // The &= does not short-circuit, so every function sees the touch even after one has
        // returned false. The result is true only when all agree, and also when the list is empty.
        foreach (var f in m_MapItemFunctionList) all &= f.HandlerTouchBeginEvent(gestureData);
        return all;
    }

    public bool FunctionHandlerTouchMoveEvent(GestureData gestureData)
    {
        var all = true;
        foreach (var f in m_MapItemFunctionList) all &= f.HandlerTouchMoveEvent(gestureData);
        return all;
    }

    public bool FunctionHandlerTouchEndEvent(GestureData gestureData)
    {
        var all = true;
        foreach (var f in m_MapItemFunctionList) all &= f.HandlerTouchEndEvent(gestureData);
        return all;
    }

    public bool FunctionHandlerTouchCancelEvent(GestureData gestureData)
    {
        // A cancel reaches every function and counts as handled whatever they do.
        foreach (var f in m_MapItemFunctionList) f.HandlerTouchCancelEvent(gestureData);
        return true;
    }

    public bool FunctionHandlerClickEvent(GestureData gestureData)
    {
        foreach (var f in m_MapItemFunctionList) f.HandlerClickEvent(gestureData);
        return true;
    }

    /// <summary>An end without movement, inside the item's collider (when asked), while the item is idle, picked up or dropping.</summary>
    public bool IsTap(GestureData gestureData, bool testCollider = true)
    {
        if (gestureData.State is not (GestureState.Ended or GestureState.EndPending)) return false;
        // The comparison is exact: any movement in the ending gesture data rules out a tap.
        if (gestureData.DeltaPoint != Vector2.Zero) return false;
        if (CurrentState is not (EMainWorldMapItemState.E_Idle or EMainWorldMapItemState.E_PickedUp or EMainWorldMapItemState.E_Dropping)) return false;
        if (!testCollider) return true;
        var collider = MapItemCollider;
        return collider != null && collider.OverlapPoint(m_MapItemGestureBuffer.WorldP2D);
    }

    private void ShovelCheck(GestureData gestureData)
    {
        // EndPending matches no case, so it leaves the flag as it is and breaks nothing; only
        // Ended can break the item.
        switch (gestureData.State)
        {
            case GestureState.Began:
                isExecuting = false;
                break;
            case GestureState.Executing:
                isExecuting = true;
                break;
            case GestureState.Ended:
                if (!isExecuting) BreakItem();
                isExecuting = false;
                break;
            case GestureState.Failed:
                isExecuting = false;
                break;
        }
    }

    private void BreakItem()
    {
        var back = TableMapItem?.BrokenBack;
        // An empty value or "0" marks an item that cannot be broken: the player gets a tip and the
        // item stays.
        if (string.IsNullOrEmpty(back) || back == "0")
        {
            UIManager.ShowUI(UIDefine.Tips, "This item cannot be eradicated");
            return;
        }
        var sums = new List<(int Id, int Count)>();
        foreach (var pair in GameTable.TableUtility.ConvertExDataToIntArray(back))
        {
            if (pair.Length < 2) continue;
            // Pairs with the same id are added up, so each id is acquired once: (5, 2) and (5, 3)
            // become (5, 5).
            var i = sums.FindIndex(s => s.Id == pair[0]);
            if (i < 0) sums.Add((pair[0], pair[1]));
            else sums[i] = (pair[0], sums[i].Count + pair[1]);
        }
        // The item is hidden and taken off the map before its returns are acquired.
        GameObject.SetActive(false);
        GameManager.mainWorldMapItemManager.RemoveMapItemFromTileMap(this, 0, true);
        foreach (var (id, count) in sums) GameServer.ServerItemTool.Instance.AcquireItem(id, count);
    }
}
