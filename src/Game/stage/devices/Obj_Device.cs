/*
 * Ties one stage object to its list of device actions, its state machine and the order centre.
 * Init looks up the child components and makes empty action collections, AddAction fills and binds
 * them, and OnObjStart starts them and opens the gate that lets Tick_Online drive them. Progress
 * flows back from an action through its events to the head panel, while the Post methods turn
 * device and type ids into orders or conditions. A click is routed by the current container state,
 * either to a clean-up order or to the actions' touch start. OnObjDestroy undoes the bindings and
 * drops the collections.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;
using GameStruct.Order;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameTable;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// A piece of canteen equipment: a machine that makes products in timed runs, or a container a
/// guest is allotted, uses, leaves dirty and staff clean. It never decides who serves it: it posts
/// conditions and order lists to the order centre and is called back by whoever answers them.
/// The stage creates it at the map scan (Init, AddAction, InitOpPoints), the engine starts it
/// before its first frame (Idle, then every action's start), the stage ticks it in registration order.
/// </summary>
public partial class Obj_Device : Obj_WithOrder, IProductContainer, IOrderGroupSender, IMyStateOwner<EObjContainerStateType, EObjContainerStateEventType>
{
    // The machines whose body shakes while a run goes.
    private static readonly int[] s_ShakingTypes = [40100004, 40100006, 40100007];

    /// <summary>
    /// Keeps the first action added of each type, while the list beside it keeps all of them in the
    /// order added. Both are null before Init and again after OnObjDestroy.
    /// </summary>
    [NotCopied] private Dictionary<EDeviceActionType, BaseDeviceAction>? m_DeviceActionMap;
    [NotCopied] private List<BaseDeviceAction>? m_AllActions;
    /// <summary>
    /// Holds back action ticks until OnObjStart, so no action gets a LogicUpdate from here before
    /// its StartAction pass.
    /// </summary>
    [NotCopied] private bool m_IsStartAction;
    [NotCopied] private int m_DeviceID;
    /// <summary>
    /// Zero means no guest has the device; IsOnUse rests on that.
    /// </summary>
    [NotCopied] public int GuestId;
    [NotCopied] public bool IsDirty;
    [NotCopied] public Obj_DeviceInfo? DeviceObjInfo;
    [NotCopied] public Obj_DeviceHeadPanel? DeviceHeadPanel;
    [NotCopied] private GameObject? m_DeviceEffectRoot;
    [NotCopied] private GameObject? m_DeviceRoot;
    [NotCopied] private TweenAnimation? m_DeviceShakeAni;
    [NotCopied] private Transform? m_HeadRoot;
    [NotCopied] private Transform? m_BaseRoot;
    /// <summary>
    /// The initial true lasts only until Init, which takes the value from the table row; a missing
    /// row gives false.
    /// </summary>
    [NotCopied] public bool isCanIdleOperation = true;
    [NotCopied] private readonly List<Obj_Product> m_OwnProducts = new();
    [NotCopied] private readonly List<int> m_GuestQueue = new();
    [NotCopied] private readonly Dictionary<EObjDeviceOpPointType, Vector3[]> m_OpPointsDict = new();
    [NotCopied] private MyStateMachine<EObjContainerStateType, EObjContainerStateEventType>? m_MyStateMachine;

    public EOrderSequenceNumPanelBackType OrderSequencePanelBackType { get; set; }
    public int OrderSequencePanelFalgNum { get; set; }

    public int DeviceTypeID => BaseData?.DataId ?? 0;
    public int DeviceID => m_DeviceID;
    public bool IsOnUse => GuestId != 0;
    /// <summary>
    /// With 2 slots, 1 product gives false and 2 give true. Without device info the capacity counts
    /// as 0, so even an empty device reports full.
    /// </summary>
    public bool IsFull => m_OwnProducts.Count >= (DeviceObjInfo?.ContainerCount ?? 0);
    /// <summary>
    /// Reads as idle while no state machine exists.
    /// </summary>
    public EObjContainerStateType ContainerState => m_MyStateMachine?.CurentState ?? EObjContainerStateType.E_Idle;
    public IReadOnlyList<BaseDeviceAction> Actions => (IReadOnlyList<BaseDeviceAction>?)m_AllActions ?? [];
    public IReadOnlyList<int> GuestQueue => m_GuestQueue;

    internal static bool IsShakingType(int deviceTypeId) => Array.IndexOf(s_ShakingTypes, deviceTypeId) >= 0;

    /// <summary>
    /// Must run before AddAction, which uses the collections made here without a null check.
    /// </summary>
    public void Init(Obj_Base_Data baseData, BaseOrderSystem? orderSystem, EOrderConditionType[]? orderHandleAblility, GameObject obj, int deviceID, Action<bool>? initCb)
    {
        m_DeviceID = deviceID;
        var row = TableManager.GetStageDeviceByID(baseData.DataId);
        isCanIdleOperation = row?.CanIdleOperation == 1;
        InitStatePartial();
        DeviceObjInfo = obj.GetComponent<Obj_DeviceInfo>();
        m_BaseRoot = obj.Transform.Find("base_root");
        m_HeadRoot = obj.Transform.Find("head_root");
        // A missing child leaves null here rather than failing; PlayEffect and DoWorkShake then do
        // nothing.
        m_DeviceEffectRoot = obj.Transform.Find("base_root/ObjRoot/DeviceRoot/EffectRoot")?.GameObject;
        m_DeviceRoot = obj.Transform.Find("base_root/ObjRoot/DeviceRoot")?.GameObject;
        m_DeviceShakeAni = m_DeviceRoot?.GetComponent<TweenAnimation>();
        // The device and the flags drawn over it (a free table's check) are one target.
        foreach (var agent in obj.GetComponentsInChildren<ObjColliderAgent>(true)) agent.SolidTouchable = this;
        DeviceHeadPanel = obj.GetComponentInChildren<Obj_DeviceHeadPanel>(true);
        m_DeviceActionMap = new Dictionary<EDeviceActionType, BaseDeviceAction>();
        m_AllActions = new List<BaseDeviceAction>();
        base.Init(baseData, orderSystem, orderHandleAblility, obj, initCb);
        // The unlock condition can only hide an object that is active; one already inactive stays
        // so. A missing row or a GM mission skips the check.
        if (GameServer.ServerMission.Instance.isFromGM == false && row != null && obj.ActiveSelf)
            obj.SetActive(MainWorldServices.Progression.IsConditionPass(row.UnlockLimit, "#"));
        ResetZ();
    }

    /// <summary>A device sorts only by its own layer manager; it follows no position.</summary>
    public override void InitSortingManager() => SortingLayerManager = new Obj_SortingLayerManager();

    public void AddAction(IEnumerable<BaseDeviceAction> deviceActions)
    {
        foreach (var action in deviceActions)
        {
            // A second action of a type is left out of the map but still joins the list, so it is
            // bound, started and ticked like the rest.
            m_DeviceActionMap!.TryAdd(action.GetActionType(), action);
            m_AllActions!.Add(action);
            BindAction(action);
        }
    }

    private void BindAction(BaseDeviceAction action)
    {
        action.EventOnActionProcess += OnActionProcess;
        action.EventOnActionResult += OnActionResult;
        action.Owner = this;
    }

    /// <summary>
    /// Mirrors BindAction step for step; a handler added there needs its removal here, or the
    /// action would keep a reference to the device.
    /// </summary>
    private void UnbindAction(BaseDeviceAction action)
    {
        action.EventOnActionProcess -= OnActionProcess;
        action.EventOnActionResult -= OnActionResult;
        action.Owner = null;
    }

    private void OnActionProcess(BaseDeviceAction action, float percent) => SetHeadProgress(percent);

    private void OnActionResult(BaseDeviceAction action)
    {
    }

    /// <summary>
    /// The state part starts before the actions, and the actions start in the order they were
    /// added.
    /// </summary>
    public override void OnObjStart()
    {
        base.OnObjStart();
        StartStatePartial();
        m_IsStartAction = true;
        if (m_AllActions == null) return;
        foreach (var action in m_AllActions) action.StartAction();
    }

    public override void OnObjDestroy()
    {
        base.OnObjDestroy();
        DestroyStatePartial();
        if (m_AllActions != null)
        {
            foreach (var action in m_AllActions)
            {
                // Destroyed while still bound, so the action can reach its owner and raise its
                // events during the call.
                action.DestroyAction();
                UnbindAction(action);
            }
        }
        m_AllActions = null;
        m_DeviceActionMap = null;
        m_OwnProducts.Clear();
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        // State moves first, so the actions of this tick see the container state it leaves.
        StatePartialLogicUpdate(timeInfo);
        if (m_IsStartAction && m_AllActions != null)
        {
            for (var i = 0; i < m_AllActions.Count; i++) m_AllActions[i].LogicUpdate(timeInfo);
        }
        base.Tick_Online(timeInfo);
    }

    public override void OnSolidClicked()
    {
        base.OnSolidClicked();
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_DeviceClicked, this);
        EventOnClickObj?.Invoke(this);
        // The state is read after the listeners have run, so a change they make decides the
        // branch. States not listed only notify.
        switch (ContainerState)
        {
            case EObjContainerStateType.E_WaitForCleanUp:
                // The owner id is 0 here, unlike the pick-up and manual start requests, which pass
                // the device's id; the device is named in the data instead.
                PostOrderList(EOrderConditionType.E_CleanUpDevice, 0, [m_DeviceID]);
                break;
            case EObjContainerStateType.E_Idle when isCanIdleOperation:
                TouchStart();
                break;
        }
    }

    public bool ManualStart()
    {
        var any = false;
        if (m_AllActions == null) return false;
        // The compound form does not short-circuit, so every action gets the call even after one
        // has answered true; results true, false give true.
        foreach (var action in m_AllActions) any |= action.ManualStart();
        return any;
    }

    public bool TouchStart()
    {
        var any = false;
        if (m_AllActions == null) return false;
        foreach (var action in m_AllActions) any |= action.TouchStart();
        return any;
    }

    internal void SetHeadProgress(float percent) => DeviceHeadPanel?.SetCookTimePercent(percent);

    /// <summary>
    /// The data order is product, then device. The product id is 0 if the table has no row for this
    /// type.
    /// </summary>
    internal void PostAutoPickUpRequest()
    {
        var productId = TableManager.GetStageDeviceByID(DeviceTypeID)?.ProductId ?? 0;
        PostOrderList(EOrderConditionType.E_PickUpProduct, m_DeviceID, [productId, m_DeviceID]);
    }

    internal void PostManualStartRequest() => PostOrderList(EOrderConditionType.E_ManualStartDevice, m_DeviceID, [DeviceTypeID]);

    internal void PostRunComplete() => PostCondition(EOrderConditionType.E_MachineRunComplete, [DeviceTypeID, m_DeviceID]);

    internal void PostCleanUpOver() => PostCondition(EOrderConditionType.E_DeviceCleanUpOver, [m_DeviceID]);

    private void PostOrderList(EOrderConditionType type, int ownerId, ReadOnlySpan<double> datas)
    {
        var list = OrderManager.CreateOrderListForCondition(type, ownerId, m_DeviceID, datas);
        OrderCenter.Instance?.PostOrderList(this, type, list);
    }

    private static void PostCondition(EOrderConditionType type, ReadOnlySpan<double> codes)
    {
        var condition = OrderConditionFactory.CreateOrderCondition(type, codes);
        OrderCenter.Instance?.PostCondition(condition);
        // Released as soon as the post returns, also when there is no order centre, so the
        // condition must not be used after this point.
        condition.Release();
    }

    public void PlayEffect(int index)
    {
        // With 3 children, indexes 0 to 2 can play and 3 is ignored.
        if (m_DeviceEffectRoot == null || index >= m_DeviceEffectRoot.Transform.ChildCount) return;
        var particles = m_DeviceEffectRoot.Transform.GetChild(index).GameObject.GetComponent<ParticleSystem>();
        if (particles == null) return;
        // Stopped first so that an effect still playing starts over.
        particles.Stop();
        particles.Play();
    }

    /// <summary>
    /// Starting finishes any earlier shake before restarting; stopping rewinds and then completes,
    /// so the order of calls differs between the branches.
    /// </summary>
    public void DoWorkShake(bool isShake)
    {
        var tween = m_DeviceShakeAni?.EnsureTween();
        if (tween == null) return;
        if (isShake)
        {
            tween.Complete();
            tween.Restart();
        }
        else
        {
            tween.Rewind();
            tween.Complete();
        }
    }

    /// <summary>
    /// Depth is worked out from the world position but written to the local one, whose X and Y stay
    /// as they are. Call it again after moving the device.
    /// </summary>
    public void ResetZ()
    {
        var p = Transform.Position;
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(local.X, local.Y, StageManager.CaculateObjZ(p, 0));
    }

    public Transform? GetOrderSequencePanelRoot() => m_HeadRoot;

    /// <summary>
    /// Room in its slots for their products, over it for a number panel of each staff member, and in its
    /// queue for that many guests, made before play.
    /// </summary>
    internal void ReserveRoomForPlay(int staff, int guests)
    {
        DeviceObjInfo?.ReserveSlotRoom();
        m_HeadRoot?.ReserveChildren(staff);
        // Only capacity grows; the queue's count and its guests are unchanged.
        m_GuestQueue.EnsureCapacity(guests);
    }
}
