/*
 * Routes a device's state changes through one state machine and keeps the products, guest queue
 * and operating points that go with it. InitStatePartial builds the machine, StartStatePartial
 * puts it in idle, StatePartialLogicUpdate drives it and DestroyStatePartial drops it, after which
 * state requests do nothing. Putting a product in and picking it up keep the product's back
 * reference and the device's list in step. InitOpPoints has to run before the point queries, which
 * read only what it stored.
 */
using System.Numerics;
using Engine;
using GameStruct.MyStateMachine;

// The device as a container: its state machine, its slots, its queue and where people stand to use it.
public partial class Obj_Device
{
    public void InitStatePartial() => m_MyStateMachine = new MyStateMachine<EObjContainerStateType, EObjContainerStateEventType>(this, "Obj_Device");

    public void StartStatePartial() => m_MyStateMachine?.TryEnterState(EObjContainerStateType.E_Idle, null);

    public void DestroyStatePartial()
    {
        m_MyStateMachine?.Destroy();
        m_MyStateMachine = null;
    }

    public void StatePartialLogicUpdate(TimeInfo timeInfo) => m_MyStateMachine?.LogicUpdate(timeInfo);

    public virtual bool CheckStateChangeable(EObjContainerStateType curState, EObjContainerStateType newState) => true;

    /// <summary>
    /// A state with no case here yields null, so a new state needs its own line or an override.
    /// </summary>
    public virtual IMyState<EObjContainerStateType, EObjContainerStateEventType>? GetStateInstance(EObjContainerStateType state) => state switch
    {
        EObjContainerStateType.E_Idle => ObjDeviceState_Idle.Get(),
        EObjContainerStateType.E_OnUse => ObjDeviceState_OnUse.Get(),
        EObjContainerStateType.E_WaitForCleanUp => ObjDeviceState_WaitForCleanUp.Get(),
        EObjContainerStateType.E_CleaningUp => ObjDeviceState_Cleaning.Get(),
        EObjContainerStateType.E_ReadyForAllot => ObjDeviceState_ReadyForAllot.Get(),
        _ => null,
    };

    public virtual MyStateMachine<EObjContainerStateType, EObjContainerStateEventType> GetStateMachine() => m_MyStateMachine!;

    /// <summary>
    /// Without a machine the request is dropped silently, so leaving guests still clear their ids
    /// after teardown.
    /// </summary>
    internal void EnterContainerState(EObjContainerStateType state, IMyStateEvent<EObjContainerStateType, EObjContainerStateEventType>? stateEvent)
        => m_MyStateMachine?.TryEnterState(state, stateEvent);

    internal void SetDirtyLook(bool dirty)
    {
        DeviceObjInfo?.NormalStateRoot?.SetActive(!dirty);
        DeviceObjInfo?.DirtyStateRoot?.SetActive(dirty);
    }

    /// <summary>
    /// GuestId must be taken out of the queue before it is zeroed, or the guest's entry would stay
    /// behind. The state is entered while GuestId is still set, whereas AngerLeave enters idle with
    /// it already cleared.
    /// </summary>
    public void OwnerLeave()
    {
        EnterContainerState(EObjContainerStateType.E_WaitForCleanUp, null);
        m_GuestQueue.Remove(GuestId);
        GuestId = 0;
    }

    public void AngerLeave()
    {
        m_GuestQueue.Remove(GuestId);
        GuestId = 0;
        EnterContainerState(EObjContainerStateType.E_Idle, null);
    }

    public void DoClearAction(float cleanDuration)
    {
        var clear = ObjDeviceStateEvent_Clear.Get();
        clear.CleanDuration = cleanDuration;
        EnterContainerState(EObjContainerStateType.E_CleaningUp, clear);
        // The event goes back right after the transition call, so the duration has to be read
        // during that call.
        clear.Release();
    }

    public void SetReadyForAllot(bool flag)
    {
        var show = ObjDeviceStateEvent_ShowStateFlag.Get();
        show.IsShow = flag;
        m_MyStateMachine?.ProcessStateEvent(show);
        show.Release();
    }

    public int AddQueueGuest(int guestId, out int frontGuestId)
    {
        if (!m_GuestQueue.Contains(guestId)) m_GuestQueue.Add(guestId);
        // The guest ahead of a newcomer is the next-to-last entry: adding 4 to a queue of 7, 9
        // gives 9 and returns 3. Alone in the queue, a guest gets 0.
        frontGuestId = m_GuestQueue.Count > 1 ? m_GuestQueue[^2] : 0;
        return m_GuestQueue.Count;
    }

    public bool RemoveQueueGuest(int guestId) => m_GuestQueue.Remove(guestId);

    public Obj_Product? GetLastProduct() => m_OwnProducts.Count > 0 ? m_OwnProducts[^1] : null;

    public int OwnProducts() => m_OwnProducts.Count;

    public int GetContainerId() => m_DeviceID;

    public void OnPutInProduct(Obj_Product product)
    {
        if (m_OwnProducts.Contains(product)) return;
        // A negative X scale means the device is flipped, and the slot is asked for with -1
        // instead of 1.
        var mirrored = m_BaseRoot != null && m_BaseRoot.LocalScale.X < 0;
        var slot = DeviceObjInfo?.GetEmptyContainer(mirrored ? -1 : 1);
        // With no slot found the product keeps its parent but is still recorded as held below.
        if (slot != null) product.Transform.SetParent(slot, false);
        product.SetHeadRoot(m_HeadRoot);
        product.ProductContainer = this;
        if (SortingLayerManager?.CurSortingLayeName is { } layer) product.ResetSortingLayer(layer, SortingLayerManager.CurOrderInLayer);
        m_OwnProducts.Add(product);
    }

    public void OnPickedUpProduct(Obj_Product product)
    {
        // A product not held here is ignored, so another container's back reference is not
        // cleared.
        if (!m_OwnProducts.Contains(product)) return;
        GameManager.StageManager?.SetProductIcon(product.BaseData?.DataId ?? 0, product, 0, true);
        product.Transform.SetParent(null, true);
        product.ProductContainer = null;
        m_OwnProducts.Remove(product);
    }

    public void InitOpPoints(Tilemap? tilemap)
    {
        var root = Transform.Find("base_root/op_position_root");
        if (root == null || tilemap == null) return;
        ReadPoints(root.Find("chef_root"), EObjDeviceOpPointType.E_Chef, tilemap);
        ReadPoints(root.Find("server_root"), EObjDeviceOpPointType.E_Server, tilemap);
        ReadPoints(root.Find("guest_root"), EObjDeviceOpPointType.E_Guest, tilemap);
    }

    private void ReadPoints(Transform? root, EObjDeviceOpPointType type, Tilemap tilemap)
    {
        // A missing or empty group stores no entry, which is what lets GetOperatorPoints fall back
        // to guest points.
        if (root == null || root.ChildCount == 0) return;
        var points = new Vector3[root.ChildCount];
        for (var i = 0; i < points.Length; i++)
        {
            var cell = tilemap.WorldToCell(root.GetChild(i).Position);
            // Points are snapped to the centre of their cell at Z 0, not kept where the marker
            // stands.
            points[i] = tilemap.GetCellCenterWorld(new Vector3Int(cell.X, cell.Y, 0));
        }
        m_OpPointsDict[type] = points;
    }

    /// <summary>The waiter stands at server points, the chef at chef points, guests at guest points; a device without the asked kind offers its guest points.</summary>
    public Vector3[]? GetOperatorPoints(int roadIndex)
    {
        var type = roadIndex switch
        {
            1 => EObjDeviceOpPointType.E_Server,
            2 => EObjDeviceOpPointType.E_Chef,
            _ => EObjDeviceOpPointType.E_Guest,
        };
        if (m_OpPointsDict.TryGetValue(type, out var points)) return points;
        // Null when the device has no guest points either; CheckIsArriving then answers false.
        return m_OpPointsDict.GetValueOrDefault(EObjDeviceOpPointType.E_Guest);
    }

    /// <summary>The most operating points of one kind of character.</summary>
    public int MostOperatorPoints
    {
        get
        {
            var most = 0;
            foreach (var points in m_OpPointsDict.Values) most = Math.Max(most, points?.Length ?? 0);
            return most;
        }
    }

    public bool CheckIsArriving(int roadIndex, Vector3 position)
    {
        var points = GetOperatorPoints(roadIndex);
        if (points == null) return false;
        foreach (var p in points)
        {
            // The test is a box, not a circle, and ignores Z: for a point at (100, 50), (111, 39)
            // has arrived and (112, 50) has not.
            if (MathF.Abs(p.X - position.X) < 12 && MathF.Abs(p.Y - position.Y) < 12) return true;
        }
        return false;
    }
}
