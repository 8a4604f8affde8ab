using System.Numerics;
using Engine;
using GameDefine;
using GameStruct.MyStateMachine;
using GameStruct.OrderSystem;
using GameStruct.TimeMachine;
using Kvb.Ui.GameModule.Obj;
using Kvb.Ui.GameModule.Obj.Guest;
using Kvb.Ui.GameModule.Obj.Guest.GuestState;

/// <summary>
/// Every character that walks in a canteen: eat-in and take-out guests, the waiter, the chef and the
/// roles that stand on the world. Its order system hands it the events of its orders; it answers by
/// walking, queueing at devices, showing its bubble, operating and cleaning devices, carrying
/// products in two hands, eating and leaving. A patience clock gives its hearts.
/// Life: the stage manager makes it and calls Init; OnObjStart prepares the patience clock (paused,
/// five hearts); Tick_Online runs the state machine, then the orders and the animation; the state
/// Dead ends it, and the stage manager drops a guest after that tick; OnObjDestroy tears it down.
/// </summary>
public partial class Obj_Guest : Obj_WithOrder, IMyStateOwner<EGuestStateType, EGuestStateEventType>, IProductContainer, IOrderGroupSender, IOrderHeadBubbleOwner, IStageGuest
{
    public const string k_SortingLayerName = "MW_MapItem_Normal";
    public const int k_PathBufferCount = 10;
    private const float k_SeatBubbleX = -0.126f;

    [NotCopied] private MyStateMachine<EGuestStateType, EGuestStateEventType>? m_MyStateMachine;
    [NotCopied] public Action? EventOnAppearOver;
    [NotCopied] public Action<int>? EventOnStartDisappear;
    [NotCopied] private GameObject? m_GuestModelRoot;
    [NotCopied] private Transform? m_LeftHandTr;
    [NotCopied] private Transform? m_RightHandTr;
    [NotCopied] private Transform? plateContainer;
    [NotCopied] private Transform? leftPlate;
    [NotCopied] private Transform? rightPlate;
    [NotCopied] public bool IsOnMainWorld;
    [NotCopied] private Transform? m_HeadRoot;
    [NotCopied] private bool m_IsSit;
    [NotCopied] public int Queue_FrontGuestId;
    [NotCopied] public int Queue_BackGuestId;
    [NotCopied] private int m_ProcessDeviceId;
    [NotCopied] internal Transform? newbieContainer;
    [NotCopied] private GameObject? m_EffectRoot;
    [NotCopied] private GameObject[]? m_EffectObjArray;
    [NotCopied] private TimeMachine? m_TimeMachine;
    [NotCopied] private Simple2DAnimatorCtrl? m_WarmAnimator;
    [NotCopied] private MyStateMachine<EGuestStateType, EGuestStateEventType>? m_WarmMachine;
    // Its patience clock, made with the component at a stage's load and never started: it joins the
    // stage's time centre when the guest comes, as one made then would.
    [NotCopied] private TimeMachine? m_WarmTimeMachine;
    // Made at a stage's load for the character the component is added to: its animation adapter, its
    // sorting manager with room for the character's renderers, and its list of effects.
    [NotCopied] private Obj_Guest_Animation? m_WarmAnimation;
    [NotCopied] private GameObject[]? m_WarmEffects;

    public EOrderSequenceNumPanelBackType OrderSequencePanelBackType { get; set; }
    public int OrderSequencePanelFalgNum { get; set; }

    public EGuestPersonalityType GuestPersonalityType { get; set; }

    /// <summary>The guest queue row the guest came from; 0 for staff.</summary>
    public int guestTableId => BaseData?.guestTableId ?? 0;

    public int PreHeartCount { get; set; }
    public int CurHeartCount { get; set; }
    public int RemainHeartCount => CurHeartCount;

    public TimeMachine? GuestTimeMachine => m_TimeMachine;
    public bool IsDead => m_MyStateMachine?.CurentState == EGuestStateType.E_Dead;
    public EGuestStateType CurState => m_MyStateMachine?.CurentState ?? EGuestStateType.E_Idle;
    public OBJ_TYPE ObjType => BaseData?.ObjType ?? OBJ_TYPE.INVALID;
    public bool IsGuest => ObjType == OBJ_TYPE.OBJ_GUEST;
    public bool IsChef => ObjType == OBJ_TYPE.OBJ_CHEF;
    public int RoadTileMapIndex => BaseData?.RoadTileMapIndex ?? 0;
    public float Speed => BaseData?.Speed ?? 0.25f;
    public Transform? HeadRoot => m_HeadRoot;

    public override void Init(Obj_Base_Data baseData, BaseOrderSystem? orderSystem, EOrderConditionType[]? orderHandleAbility, GameObject obj, Action<bool>? initCb)
    {
        m_MyStateMachine = m_WarmMachine ?? new MyStateMachine<EGuestStateType, EGuestStateEventType>(this, "Obj_Guest");
        m_WarmMachine = null;
        base.Init(baseData, orderSystem, orderHandleAbility, obj, initCb);
        // Full hearts from the start: an order event may reach a new guest before its first frame.
        PreHeartCount = CurHeartCount = baseData.HeartNum;
        m_TimeMachine = TakeTimeMachine(GameManager.OrderManager?.TimeMachineCenter);
        if (orderSystem != null) BindOrderSystem(orderSystem);
        var effectRoot = obj.Transform.Find("effectroot");
        if (effectRoot != null && effectRoot.ChildCount > 0)
        {
            m_EffectRoot = effectRoot.GameObject;
            m_EffectObjArray = m_WarmEffects?.Length == effectRoot.ChildCount ? m_WarmEffects : new GameObject[effectRoot.ChildCount];
            for (var i = 0; i < m_EffectObjArray.Length; i++) m_EffectObjArray[i] = effectRoot.GetChild(i).GameObject;
        }
        m_WarmEffects = null;
        newbieContainer = obj.Transform.Find("NewbieContainer");
        newbieContainer?.GameObject.SetActive(false);
        m_LeftHandTr = obj.Transform.Find(EGuestHandPath.E_Left_Hand_Path);
        m_RightHandTr = obj.Transform.Find(EGuestHandPath.E_Right_Hand_Path);
        plateContainer = obj.Transform.Find("FoodContainer/PlateContainer");
        leftPlate = obj.Transform.Find("FoodContainer/PlateContainer/LeftPlate");
        rightPlate = obj.Transform.Find("FoodContainer/PlateContainer/RightPlate");
        leftPlate?.GameObject.SetActive(false);
        rightPlate?.GameObject.SetActive(false);
        m_GuestModelRoot = obj.Transform.Find("root")?.GameObject;
        ResetSortingLayer("Default", 100);
        m_HeadRoot = obj.Transform.Find("head_root");
    }

    // A character's asset name is its role's id, written once per role in a run: the stage's load
    // writes those of its queue's guests.
    protected override string IdText(int dataId) => StageState.Current.NumberText(dataId);

    public override void InitSortingManager()
    {
        SortingLayerManager = TakeSortingManager();
        var source = SortingSource(GameObject);
        SortingLayerManager.Init(GameObject, source, k_SortingLayerName, 0);
        InitHeadBubbleSorting();
    }

    // The arguments are not used: a character always sorts on the default layer from order 100.
    public override void ResetSortingLayer(string layerName, int orderInLayer)
    {
        SortingLayerManager?.SetSortingLayer("Default");
        SortingLayerManager?.ResetSortingOrder(100);
    }

    /// <summary>The pictures a character made from the template sorts: the room of a sorting manager made ahead for it.</summary>
    public static int SortedPictures(GameObject template) => Obj_SortingLayerManager.SpritesUnder(SortingSource(template).Transform);

    // The renderers of a character are sorted from its first child down.
    private static GameObject SortingSource(GameObject character)
        => character.Transform.ChildCount > 0 ? character.Transform.GetChild(0).GameObject : character;

    public override void InitAnimation()
    {
        C_Animation = m_WarmAnimation ?? new Obj_Guest_Animation(m_WarmAnimator);
        m_WarmAnimation = null;
        m_WarmAnimator = null;
    }

    /// <summary>
    /// Makes ahead, at a stage's load, what Init makes by the character of the copy this component is
    /// added to: that of the template the copy is made from.
    /// </summary>
    public void WarmFor(GameObject template)
    {
        m_WarmAnimation = new Obj_Guest_Animation(m_WarmAnimator);
        m_WarmAnimator = null;
        var effectRoot = template.Transform.Find("effectroot");
        m_WarmEffects = effectRoot != null && effectRoot.ChildCount > 0 ? new GameObject[effectRoot.ChildCount] : null;
    }

    /// <summary>A character's object is given a skeleton's animation control when it has none of its own.</summary>
    protected override void WarmAnimation() => m_WarmAnimator = new Simple2DAnimatorCtrl();

    // Its state machine and the handlers it gives its order system.
    protected override void WarmOwnParts()
    {
        base.WarmOwnParts();
        m_WarmMachine = new MyStateMachine<EGuestStateType, EGuestStateEventType>(this, "Obj_Guest");
        m_WarmTimeMachine = new TimeMachine();
        m_OnTimeUpdate ??= OnTimeUpdate;
        WarmOrderHandlers();
    }

    private TimeMachine? TakeTimeMachine(TimeMachineCenter? center)
    {
        var warm = m_WarmTimeMachine;
        m_WarmTimeMachine = null;
        if (center == null) return null;
        if (warm == null) return center.CreateTimeMachine();
        warm.CurTimeMachineCenter = center;
        return warm;
    }

    public override void OnObjStart()
    {
        RuningTimeMachine();
        base.OnObjStart();
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        m_MyStateMachine?.LogicUpdate(timeInfo);
        base.Tick_Online(timeInfo);
    }

    public override void OnObjDestroy()
    {
        TearDownPatience();
        m_MyStateMachine?.Destroy();
        m_MyStateMachine = null;
        var system = OrderSystem;
        base.OnObjDestroy();
        TearDownOrders(system);
        foreach (var product in m_ProductList) product.ProductContainer = null;
        m_ObjProductDic.Clear();
        m_ProductList.Clear();
        SortingLayerManager?.ClearManager();
    }

    // --- state machine owner ---

    public bool CheckStateChangeable(EGuestStateType curState, EGuestStateType newState) => true;

    public IMyState<EGuestStateType, EGuestStateEventType>? GetStateInstance(EGuestStateType state) => state switch
    {
        EGuestStateType.E_Idle => GuestState_Idle.Get(),
        EGuestStateType.E_FlashAppear => GuestState_FlashAppear.Get(),
        EGuestStateType.E_GotoPosition => GuestState_Move.Get(),
        EGuestStateType.E_OperateMachine => GuestState_OperateMachine.Get(),
        EGuestStateType.E_Eat => GuestState_Eat.Get(),
        EGuestStateType.E_ClearDevice => GuestState_ClearDevice.Get(),
        EGuestStateType.E_Block => GuestState_Block.Get(),
        EGuestStateType.E_Patrol => GuestState_Test_Patrol.Get(),
        EGuestStateType.E_Fail => GuestState_Fail.Get(),
        EGuestStateType.E_Dead => GuestState_Dead.Get(),
        _ => null,
    };

    public MyStateMachine<EGuestStateType, EGuestStateEventType> GetStateMachine() => m_MyStateMachine!;

    /// <summary>
    /// Asks for a state. A walk under way cannot be left: a new walk ends it where it stands and
    /// starts at once, any other request waits and is made when the walk ends, so the character
    /// never freezes with a state it has not entered.
    /// </summary>
    public bool TryEnterState(EGuestStateType state, IMyStateEvent<EGuestStateType, EGuestStateEventType>? stateEvent)
    {
        var machine = m_MyStateMachine;
        if (machine == null) return false;
        if (machine.CurStateInstance is GuestState_Move { IsWalking: true } walk)
        {
            if (state != EGuestStateType.E_GotoPosition)
            {
                walk.Defer(state, stateEvent);
                return true;
            }
            walk.StopWalk(this);
        }
        return machine.TryEnterState(state, stateEvent);
    }

    public bool ProcessStateEvent(IMyStateEvent<EGuestStateType, EGuestStateEventType> stateEvent)
        => m_MyStateMachine != null && m_MyStateMachine.ProcessStateEvent(stateEvent);

    internal void SendCommonStateEvent(EGuestStateEventType type)
    {
        var e = GuestStateEvent_Common.Get();
        e.StateEventType = type;
        ProcessStateEvent(e);
        e.Release();
    }

    // --- movement requests ---

    public void FlashAppear(Vector3 targetLoacalP)
    {
        var e = GuestStateEvent_GotoPosition.Get();
        e.TargetPositionArray = new ReadOnlySpan<Vector3>(in targetLoacalP);
        TryEnterState(EGuestStateType.E_FlashAppear, e);
        e.Release();
    }

    public void Patrol(Vector3[] pathNode)
    {
        var e = GuestStateEvent_Partrol.Get();
        e.PathNode = pathNode;
        TryEnterState(EGuestStateType.E_Patrol, e);
        e.Release();
    }

    /// <summary>A walk to several places at once: the first of the shortest.</summary>
    public void GotoPositions(ReadOnlySpan<Vector3> targets)
    {
        var e = GuestStateEvent_GotoPosition.Get();
        e.TargetPositionArray = targets;
        TryEnterState(EGuestStateType.E_GotoPosition, e);
        e.Release();
    }

    public void FindMoveWorldPath(Vector3 targetPostion, ref List<Vector3> moveWorldPath, out int stepCount)
    {
        stepCount = 0;
        var stage = GameManager.StageManager;
        if (stage == null) return;
        stage.FindWorldMovePath(RoadTileMapIndex, Transform.Position, targetPostion, ref moveWorldPath, out stepCount);
    }

    /// <summary>
    /// The shortest path to one of at most ten targets; the earliest target wins a tie. The list is
    /// one of the stage's search buffers, which every character's next search fills again: copy it
    /// out before another search.
    /// </summary>
    public void FindMoveWorldPath(ReadOnlySpan<Vector3> targetPostion, out List<Vector3>? pathNodeList, out int stepCount)
    {
        var best = -1;
        pathNodeList = null;
        var buffers = StageState.Current.PathBuffers;
        for (var i = 0; i < targetPostion.Length && i < k_PathBufferCount; i++)
        {
            var buffer = buffers[i] ??= new List<Vector3>();
            FindMoveWorldPath(targetPostion[i], ref buffer, out var steps);
            if (pathNodeList != null && steps >= best) continue;
            best = steps;
            pathNodeList = buffer;
        }
        stepCount = Math.Max(best, 0);
    }

    // --- looks ---

    public bool IsSit
    {
        get => m_IsSit;
        set
        {
            m_IsSit = value;
            MoveHeadBubbleX(value ? k_SeatBubbleX : 0);
        }
    }

    /// <summary>The model faces right when its X scale is exactly −1.</summary>
    public bool IsLookAtRight
    {
        get => m_GuestModelRoot != null && m_GuestModelRoot.Transform.LocalScale.X == -1;
        set
        {
            if (m_GuestModelRoot != null) Face(m_GuestModelRoot.Transform, value);
            if (m_EffectRoot != null) Face(m_EffectRoot.Transform, value);
            SendCommonStateEvent(EGuestStateEventType.E_LookAtChange);
        }
    }

    private static void Face(Transform t, bool right)
    {
        var s = t.LocalScale;
        var x = MathF.Abs(s.X);
        t.LocalScale = new Vector3(right ? -x : x, s.Y, s.Z);
    }

    public void PlayAnimation(string name, bool isLoop)
    {
        C_Animation?.PlayAnim(name, isLoop);
        var z = DepthsOf(name);
        if (z == null) C_Animation?.SetSpinePartsEnabled(false);
        else
        {
            C_Animation?.SetSpinePartsEnabled(true);
            C_Animation?.SetSpineGroupLocalPosition("", z);
        }
    }

    // The table's part depths of an animation of this role.
    private float[]? DepthsOf(string name)
        => GameTable.Extends.TableRoleSpineAniOrderExtend.Instance?.GetPositionZArrayByRoleAniName(BaseData?.DataId ?? 0, name);

    /// <summary>The animation the character plays now; empty before the first.</summary>
    public string CurAnimationName => (C_Animation as Obj_Guest_Animation)?.CurAnimationName ?? "";

    public void PlayEffect(int index)
    {
        if (m_EffectObjArray == null || index < 0 || index >= m_EffectObjArray.Length) return;
        var particles = m_EffectObjArray[index].GetComponent<ParticleSystem>();
        if (particles == null) return;
        particles.Stop();
        particles.Play();
    }

    public void PlayAppearEffect() => PlayEffect(1);

    public void PlayDisappear() => PlayEffect(2);

    public void IsPlayerOperateEffect(bool on)
    {
        if (m_EffectObjArray == null || m_EffectObjArray.Length == 0) return;
        var effect = m_EffectObjArray[0];
        if (effect.ActiveSelf != on) effect.SetActive(on);
    }

    public void SetPlateActive(bool isLeft, bool active) => (isLeft ? leftPlate : rightPlate)?.GameObject.SetActive(active);

    public void SetNewbieGuestActive(bool active) => newbieContainer?.GameObject.SetActive(active);

    public Transform? GetOrderSequencePanelRoot() => m_HeadRoot;

    // --- devices ---

    public void SetProcessDeviceId(int deviceId) => m_ProcessDeviceId = deviceId;

    public int GetProcessDeviceId() => m_ProcessDeviceId;

    /// <summary>A guest sits at a dinner table it is using.</summary>
    public bool IsAtDinnerTable()
    {
        if (!IsGuest || m_ProcessDeviceId == 0) return false;
        var device = GameManager.StageManager?.GetDeviceByInstanceIdOrTypeId(m_ProcessDeviceId);
        var row = device == null ? null : GameTable.TableManager.GetStageDeviceByID(device.DeviceTypeID);
        return row != null && row.DeviceType == (int)StageDeviceType.DinnerTable;
    }

    /// <summary>Calm while more hearts are left than the angry count; otherwise the character looks eager.</summary>
    public bool IsCalm => CurHeartCount > (GameTable.Extends.TableGameConfigExtend.Instance?.GetMissionAngryCount() ?? 0);
}
