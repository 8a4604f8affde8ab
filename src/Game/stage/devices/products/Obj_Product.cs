/*
 * Runs one canteen product from Init to OnObjDestroy, with a state machine whose dead state tells
 * the stage to drop it. Pick-up requests take two paths: a tap acts at once, while RequirePickUp
 * only raises a flag that the next Tick_Online turns into an order. Both paths depend on
 * IsCanPickUp and end in PostOrderList, which needs ProductContainer to be set. The move itself
 * happens in BePickedUp, which tells the old container and then the new one. Init must come first,
 * since it supplies the state machine and finds the picture, head root and collider.
 */
using Engine;
using Engine.Tweens;
using GameDefine;
using GameStruct.MyStateMachine;
using GameStruct.Order;
using GameStruct.OrderSystem;
using GameTable;
using Kvb.Ui.GameModule.Obj;

/// <summary>
/// A dish or drink in the canteen: made by a device into one of its slots, taken into a hand,
/// merged when it is an additive. A tap or its device asks the order engine to have it picked up;
/// only a product that lies in a container asks.
/// </summary>
public class Obj_Product : Obj_WithOrder, IOrderGroupSender, IMyStateOwner<EObjProductStateType, EObjProductStateEventType>
{
    [NotCopied] private ObjColliderAgent? m_ObjColliderAgent;
    [NotCopied] private Transform? m_ProductObjTr;
    [NotCopied] private Transform? m_HeadRoot;
    [NotCopied] private Sequence? m_ShakeSequence;
    [NotCopied] public IProductContainer? ProductContainer;
    [NotCopied] public bool IsCanPickUp;
    /// <summary>
    /// Raised by RequirePickUp and lowered by the next Tick_Online; while it is up, taps are
    /// ignored, so one product does not ask twice.
    /// </summary>
    [NotCopied] private bool m_IsRequirePickUp;
    [NotCopied] private MyStateMachine<EObjProductStateType, EObjProductStateEventType>? m_MyStateMachine;
    /// <summary>
    /// Built ahead by WarmOwnParts and handed over to m_MyStateMachine by the first Init after it.
    /// </summary>
    [NotCopied] private MyStateMachine<EObjProductStateType, EObjProductStateEventType>? m_WarmMachine;

    public EOrderSequenceNumPanelBackType OrderSequencePanelBackType { get; set; }
    public int OrderSequencePanelFalgNum { get; set; }

    public Transform? GetHeadRoot => m_HeadRoot;
    public bool IsAdditive => BaseData?.ProductUsageType == EProductUsageType.E_Additive;
    public int[]? TargetsForAppend => BaseData?.TargetsForAppend;
    /// <summary>
    /// False before Init and after OnObjDestroy, when there is no state machine to ask.
    /// </summary>
    public bool IsDead => m_MyStateMachine?.CurentState == EObjProductStateType.E_Dead;
    public bool IsRequirePickUp => m_IsRequirePickUp;
    public SpriteRenderer? PictureRenderer => m_ProductObjTr?.GameObject.GetComponent<SpriteRenderer>();

    // Its state machine.
    protected override void WarmOwnParts()
    {
        base.WarmOwnParts();
        m_WarmMachine = new MyStateMachine<EObjProductStateType, EObjProductStateEventType>(this, "Obj_Product");
    }

    public override void Init(Obj_Base_Data baseData, BaseOrderSystem? orderSystem, EOrderConditionType[]? orderHandleAblility, GameObject obj, Action<bool>? initCb)
    {
        m_MyStateMachine = m_WarmMachine ?? new MyStateMachine<EObjProductStateType, EObjProductStateEventType>(this, "Obj_Product");
        // The warmed machine is given away once: OnObjDestroy destroys it, so a later Init must
        // not find it here again.
        m_WarmMachine = null;
        m_MyStateMachine.TryEnterState(EObjProductStateType.E_Idle, null);
        IsCanPickUp = true;
        base.Init(baseData, orderSystem, orderHandleAblility, obj, initCb);
        m_ProductObjTr = obj.Transform.Find("root/obj_root/ProductObj");
        m_HeadRoot = obj.Transform.Find("root/head_root");
        m_ObjColliderAgent = obj.GetComponentInChildren<ObjColliderAgent>(true);
        if (m_ObjColliderAgent != null) m_ObjColliderAgent.SolidTouchable = this;
    }

    // A product's type as a text, kept by the stage for each type: products of one type come again and again.
    protected override string IdText(int dataId) => StageState.Current.NumberText(dataId);

    /// <summary>
    /// Null keeps the head root found by Init.
    /// </summary>
    internal void SetHeadRoot(Transform? headRoot) => m_HeadRoot = headRoot ?? m_HeadRoot;

    /// <summary>A product used up by a merge: the stage's product tick drops it.</summary>
    internal void MarkDead() => m_MyStateMachine?.TryEnterState(EObjProductStateType.E_Dead, null);

    public override void OnObjDestroy()
    {
        base.OnObjDestroy();
        m_MyStateMachine?.Destroy();
        m_MyStateMachine = null;
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        base.Tick_Online(timeInfo);
        m_MyStateMachine?.LogicUpdate(timeInfo);
        if (!m_IsRequirePickUp) return;
        // IsCanPickUp is read now, not when the request was made. A product that cannot be picked
        // up at this tick loses its request, as the flag is lowered either way.
        if (IsCanPickUp) PostOrderList(EOrderConditionType.E_RequirePickUpProduct, [GetInstanceID()]);
        m_IsRequirePickUp = false;
    }

    public override void OnSolidClicked()
    {
        base.OnSolidClicked();
        if (m_IsRequirePickUp) return;
        var row = TableManager.GetStageProductByID(BaseData?.DataId ?? 0);
        // Only a pickable product whose row has group type 2 goes on to the event below. A missing
        // row compares as unequal to 2, so it takes the ordinary pick-up order, which in turn does
        // nothing when IsCanPickUp is false.
        if (row?.GroupType != 2 || !IsCanPickUp)
        {
            PostPickUpOrderCondition();
            return;
        }
        GameManager.eventModule?.Dispatch(StageProductDataEvent.StageAutoProduct, BaseData!.DataId);
    }

    public void SetProductObjSprite(Sprite? sprite)
    {
        var renderer = PictureRenderer;
        if (renderer == null) return;
        renderer.Sprite = sprite;
        // The collider is reset after the new sprite is in place, so that it can follow the new
        // picture.
        m_ObjColliderAgent?.ResetCollider();
    }

    public void RequirePickUp() => m_IsRequirePickUp = true;

    /// <summary>Shakes the picture, hops and shakes it again; the sequence is made once and replayed.</summary>
    public void PlayShake()
    {
        if (m_ProductObjTr == null) return;
        if (m_ShakeSequence == null)
        {
            var picture = m_ProductObjTr;
            // The resting position is read at the first shake only; every replay hops back to this
            // same point.
            var at = picture.LocalPosition;
            m_ShakeSequence = Tweening.Sequence()
                .Append(picture.TweenShakeScale(0.2f, 0.2f))
                .Append(picture.TweenLocalJump(at, 0.15f, 1, 0.2f))
                .Append(picture.TweenShakeScale(0.2f, 0.2f))
                .SetAutoKill(false)
                .SetTarget(this);
        }
        m_ShakeSequence.Restart();
    }

    public void PostPickUpOrderCondition()
    {
        if (IsCanPickUp) PostOrderList(EOrderConditionType.E_PickUpProduct, [GetInstanceID()]);
    }

    /// <summary>
    /// Same order condition as a plain pick-up, with the device's id as a second value after the
    /// product's own.
    /// </summary>
    public void PostPickUpOrderCondition(int DeviceID)
    {
        if (IsCanPickUp) PostOrderList(EOrderConditionType.E_PickUpProduct, [GetInstanceID(), DeviceID]);
    }

    private void PostOrderList(EOrderConditionType type, ReadOnlySpan<double> datas)
    {
        if (ProductContainer == null) return;
        var list = OrderManager.CreateOrderListForCondition(type, GetInstanceID(), ProductContainer.GetContainerId(), datas);
        OrderCenter.Instance?.PostOrderList(this, type, list);
    }

    /// <summary>
    /// The flag is set before either container is called, so both see the new value. The old
    /// container lets go before the new one takes the product; a null new container leaves it only
    /// removed. ProductContainer is not written here.
    /// </summary>
    public void BePickedUp(IProductContainer? newContianer, bool isCanPickUp)
    {
        IsCanPickUp = isCanPickUp;
        ProductContainer?.OnPickedUpProduct(this);
        newContianer?.OnPutInProduct(this);
    }

    public void BeUsed() => ProductContainer?.OnPickedUpProduct(this);

    public Transform? GetOrderSequencePanelRoot() => m_HeadRoot;

    /// <summary>
    /// Every change is allowed, so MarkDead works from whichever state the product is in.
    /// </summary>
    public bool CheckStateChangeable(EObjProductStateType curState, EObjProductStateType newState) => true;

    public IMyState<EObjProductStateType, EObjProductStateEventType>? GetStateInstance(EObjProductStateType state) => state switch
    {
        EObjProductStateType.E_Idle => ProductState_Idle.Get(),
        EObjProductStateType.E_OnMakeing => ProductState_Making.Get(),
        EObjProductStateType.E_MakingFailed => ProductState_MakingFailed.Get(),
        EObjProductStateType.E_MakingSuccess => ProductState_MakingSuccess.Get(),
        EObjProductStateType.E_Dead => ProductState_Dead.Get(),
        _ => null,
    };

    public MyStateMachine<EObjProductStateType, EObjProductStateEventType> GetStateMachine() => m_MyStateMachine!;
}
