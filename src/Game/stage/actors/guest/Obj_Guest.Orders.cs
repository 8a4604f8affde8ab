/*
 * Ties the order system to what the character does: an order event is tested, then becomes a walk,
 * a state, a bubble or a request to the stage, and the end of a walk is reported back as an
 * achieved condition. OnGetOrderEvent takes the events in, with OnOrderEventCheck as its gate.
 * OrderConditionCheck answers after a walk and notes the device reached in m_ProcessDeviceId,
 * which cleaning and bubble taps use later. BindOrderSystem and TearDownOrders work on the same
 * cached delegates, so they have to be given the same system.
 */
using System.Numerics;
using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.Order.OrderEvent;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;
using GameTable;
using Kvb.Ui.GameModule.Obj.Guest.GuestState;

// How a character answers its orders: the state it enters for each event, what it asks of the
// stage, the test made before an event, its arrival reports and the marks on order groups.
public partial class Obj_Guest
{
    public const string k_TipNoMoreHands = "no more hands";
    public const string k_TipNotReady = "not ready";

    [NotCopied] private EventFunc<EOrderConditionType, List<BaseOrder>, bool>? m_OnConditionFilter;
    [NotCopied] private EventAction<OrderGroup, BaseOrderSystem>? m_OnAddedOrderGroup;
    [NotCopied] private EventAction<OrderGroup, BaseOrderSystem>? m_OnRemovedOrderGroup;

    /// <summary>
    /// Makes each delegate once and keeps it, so a later bind makes none and an unbind passes the
    /// very one that was bound. Calling it again changes nothing.
    /// </summary>
    private void WarmOrderHandlers()
    {
        m_OnConditionFilter ??= OnConditionFilter;
        m_OnAddedOrderGroup ??= OnAddedOrderGroup;
        m_OnRemovedOrderGroup ??= OnRemovedOrderGroup;
    }

    private void BindOrderSystem(BaseOrderSystem system)
    {
        WarmOrderHandlers();
        system.EventConditionFilter += m_OnConditionFilter;
        system.EventOnAddedOrderGroup += m_OnAddedOrderGroup;
        system.EventOnRemovedOrderGroup += m_OnRemovedOrderGroup;
    }

    private void TearDownOrders(BaseOrderSystem? system)
    {
        if (system == null) return;
        // A handler still null was never bound, so there is nothing to take off.
        if (m_OnConditionFilter != null) system.EventConditionFilter -= m_OnConditionFilter;
        if (m_OnAddedOrderGroup != null) system.EventOnAddedOrderGroup -= m_OnAddedOrderGroup;
        if (m_OnRemovedOrderGroup != null) system.EventOnRemovedOrderGroup -= m_OnRemovedOrderGroup;
    }

    public override void OnGetOrderEvent(BaseOrderEvent orderEvent)
    {
        // With no hearts left the character ignores the event altogether: no test, no state, and
        // no forced completion of the group.
        if (CurHeartCount == 0) return;
        var codes = orderEvent.OrderEventCodes;
        // Done before the test below, so the number panel is hidden even when the event is then
        // refused. An order numbered 0 is passed over.
        if (orderEvent.IsKeyEvent && orderEvent.OwnOrder is { OrderSequencePanelFalgNum: not 0 } keyOrder)
        {
            GameManager.eventModule?.Dispatch(GameDefine_Event.E_HideOrderScequenceNumPanel,
                IsChef ? EOrderSequenceNumPanelBackType.E_Chef : EOrderSequenceNumPanelBackType.E_Server, m_HeadRoot, keyOrder.OrderSequencePanelFalgNum);
        }
        // A refused event enters no state; its order group is force-completed instead.
        if (!OnOrderEventCheck(orderEvent))
        {
            orderEvent.OwnOrder?.ForceCompleteOrderGroup();
            return;
        }
        var stage = GameManager.StageManager;
        switch (orderEvent.OrderEventType)
        {
            case EOrderEventType.E_GotoContainer:
            {
                var points = stage?.GetDeviceOperatorPoints(Code(codes, 0), RoadTileMapIndex);
                // Without a point to stand at, the character neither walks nor joins the device's
                // queue.
                if (points == null || points.Length == 0) return;
                GotoPositions(points);
                EnterDeviceQueue(Code(codes, 0));
                break;
            }
            case EOrderEventType.E_RequireContainer:
            case EOrderEventType.E_RequireContainerComplete:
            {
                // Taken with Get and given back by PopBubbleEvent, so it must not be touched after
                // that call.
                var e = GuestStateEvent_PopBubble.Get();
                e.IDList.Add(Code(codes, 0));
                e.IconPathList.Add(stage?.GetDeviceIconPath(Code(codes, 0), 0) ?? "");
                PopBubbleEvent(e);
                break;
            }
            case EOrderEventType.E_AllotContainer:
            case EOrderEventType.E_FailAndExitShop:
                break;
            case EOrderEventType.E_RecieveContainer:
                // The code may be an instance id or a type id, so the device is looked up and its
                // type id is what gets crossed off.
                if (stage?.GetDeviceByInstanceIdOrTypeId(Code(codes, 0)) is { } received) HandleConditionCodeAchieved(received.DeviceTypeID);
                break;
            case EOrderEventType.E_ManualStartDevice:
            {
                stage?.ManualStartDevice(this, Code(codes, 0));
                var e = GuestStateEvent_Common.Get();
                e.EventData = Code(codes, 0);
                TryEnterState(EGuestStateType.E_OperateMachine, e);
                e.Release();
                break;
            }
            case EOrderEventType.E_PickUpProduct:
            {
                // When a device is found, its last product is taken, whatever code 0 names;
                // otherwise code 0 is itself the product's instance id.
                var device = PickUpDevice(codes, stage);
                if (device != null)
                {
                    if (device.GetLastProduct() is { } last) stage!.PickUpProduct(this, last.GetInstanceID());
                }
                else stage?.PickUpProduct(this, Code(codes, 0));
                break;
            }
            case EOrderEventType.E_RequireProduct:
            {
                var e = GuestStateEvent_PopBubble.Get();
                for (var i = 0; i < codes.Count; i++)
                {
                    var id = Code(codes, i);
                    e.IDList.Add(id);
                    e.IconPathList.Add(StageManager.GetProductIconPath(id, 0) ?? "");
                }
                PopBubbleEvent(e);
                break;
            }
            case EOrderEventType.E_OfferProduct:
                // Cleared before the stage handles the offer; until the next arrival at a device,
                // a tap on the bubble passes on 0.
                m_ProcessDeviceId = 0;
                stage?.OfferProduct(this, orderEvent);
                break;
            case EOrderEventType.E_GotOfferedProduct:
                HideBubble();
                break;
            case EOrderEventType.E_DeviceRunComplete:
                // Only a character still operating goes idle; one that has entered another state
                // meanwhile keeps it.
                if (CurState == EGuestStateType.E_OperateMachine) TryEnterState(EGuestStateType.E_Idle, null);
                break;
            case EOrderEventType.E_Eat:
                TryEnterState(EGuestStateType.E_Eat, null);
                break;
            case EOrderEventType.E_EatOver:
                if (CurState == EGuestStateType.E_Eat) TryEnterState(EGuestStateType.E_Idle, null);
                break;
            case EOrderEventType.E_CleanUpDevice:
                // The clearing state is entered only if the stage accepts the cleaning.
                if (stage != null && stage.CleanDevice(this, m_ProcessDeviceId)) TryEnterState(EGuestStateType.E_ClearDevice, null);
                break;
            case EOrderEventType.E_DeviceCleanUpOver:
                TryEnterState(EGuestStateType.E_Idle, null);
                break;
            case EOrderEventType.E_LeaveDevice:
                LeaveProcessDevice();
                break;
            case EOrderEventType.E_CompleteAndExitShop:
            {
                var exit = stage?.ExitWorldP ?? Vector3.Zero;
                // A path of one point, passed as a span over the local so that no array is made.
                // The completion event below goes out as the walk is ordered, not on arrival at
                // the exit.
                GotoPositions(new ReadOnlySpan<Vector3>(in exit));
                GameManager.eventModule?.Dispatch<GameDefine_Event, Obj_WithOrder>(GameDefine_Event.E_OnOrderComplete, this);
                break;
            }
            case EOrderEventType.E_RecieveDeviceRunComplete:
                // Passed on as a double, without the cut to a whole number that Code makes.
                HandleConditionCodeAchieved(codes.Count > 0 ? codes[0] : 0);
                break;
        }
    }

    /// <summary>
    /// A code that is not there reads as 0, and a fraction is cut off: 7.9 gives 7.
    /// </summary>
    private static int Code(List<double> codes, int index) => index < codes.Count ? (int)codes[index] : 0;

    // A pick-up names the product and the device it lies in; a product tapped by the player names
    // itself twice, for it knows no device: that second code is no device to look for.
    private static Obj_Device? PickUpDevice(List<double> codes, StageManager? stage)
        => Code(codes, 1) == Code(codes, 0) ? null : stage?.GetDeviceByInstanceIdOrTypeId(Code(codes, 1));

    // The event's ids and icons are filled in place, so no arrays are made for them.
    private void PopBubbleEvent(GuestStateEvent_PopBubble e)
    {
        // The event is released as soon as this returns, so a state handling it must not hold on
        // to its lists.
        ProcessStateEvent(e);
        e.Release();
    }

    /// <summary>The test before an event: an offer needs the product in hand, a pick-up and a manual start need a free hand.</summary>
    public bool OnOrderEventCheck(BaseOrderEvent orderEvent)
    {
        var codes = orderEvent.OrderEventCodes;
        var stage = GameManager.StageManager;
        switch (orderEvent.OrderEventType)
        {
            case EOrderEventType.E_OfferProduct:
                // Product types start at the third code. With the codes 5, 9, 101, 102 the offer
                // passes if either 101 or 102 is in hand; fewer than three codes name no product
                // and fail.
                if (codes.Count < 3) return false;
                for (var i = 2; i < codes.Count; i++)
                {
                    if (GetHandProductByProductId((int)codes[i]) != null) return true;
                }
                return false;
            case EOrderEventType.E_PickUpProduct:
                return CheckPickUp(codes, stage);
            case EOrderEventType.E_ManualStartDevice:
            {
                var operating = CurState == EGuestStateType.E_OperateMachine;
                // The row is that of the product the stage gives for the device. A product of type
                // E_Event passes without a look at the hands, the others go through
                // CheckAdditiveProduct. A character already operating is refused without a tip,
                // while a missing row is refused with one.
                var row = stage == null ? null : TableManager.GetStageProductByID(stage.GetProductIdOfDevice(Code(codes, 0)));
                if (!operating && row != null && ((EProductUsageType)row.Type == EProductUsageType.E_Event || CheckAdditiveProduct(row))) return true;
                if (!operating) UIManager.ShowUI(UIDefine.Tips, k_TipNoMoreHands);
                return false;
            }
            default:
                return true;
        }
    }

    /// <summary>
    /// Code 0 names the product and code 1 the device, unless both are equal. The test can do more
    /// than answer: it may show a tip or post a new order list.
    /// </summary>
    private bool CheckPickUp(List<double> codes, StageManager? stage)
    {
        if (stage == null) return false;
        var product = stage.GetProduct(Code(codes, 0));
        var device = PickUpDevice(codes, stage);
        var last = device?.GetLastProduct();
        // Code 0 matches no product. If the device has nothing either, the player is told so; if
        // it has something, a pick-up order for its last product is posted.
        if (product == null)
        {
            if (last == null)
            {
                UIManager.ShowUI(UIDefine.Tips, k_TipNotReady);
                return false;
            }
            // ProductDic answers with an instance id, and a negative one leaves the list without a
            // sender.
            var senderId = stage.ProductDic(Code(codes, 0));
            var sender = senderId < 0 ? null : stage.GetProduct(senderId);
            // If the last product has id 40 and code 1 is 7, the list is made for 7 and carries
            // the codes 40 and 7.
            var list = OrderManager.CreateOrderListForCondition(EOrderConditionType.E_PickUpProduct, Code(codes, 1), Code(codes, 1), [last.GetInstanceID(), Code(codes, 1)]);
            OrderCenter.Instance?.PostOrderList(sender, EOrderConditionType.E_PickUpProduct, list);
            return true;
        }
        // The hand test needs the product's table row; for a product without one it is not made.
        var row = TableManager.GetStageProductByID(product.BaseData?.DataId ?? 0);
        if (row != null && !CheckAdditiveProduct(row))
        {
            UIManager.ShowUI(UIDefine.Tips, k_TipNoMoreHands);
            return false;
        }
        // A product tapped directly has no device and passes; where a device was found, it must
        // still hold a product.
        return device == null || last != null;
    }

    public override void OnCurOrderConditionCodeAchieve(double conditionCode) => HandleConditionCodeAchieved(conditionCode);

    public void HandleConditionCodeAchieved(double code)
    {
        // The bubble handles the code first, so listeners to the event run after the icons have
        // been dealt with.
        CrossOffBubbleCode(code);
        GameManager.eventModule?.Dispatch<GameDefine_Event, Obj_WithOrder, double>(GameDefine_Event.E_OnOrderConditionCodeAchieved, this, code);
    }

    /// <summary>
    /// Reports the product to the order's current step; with no order system, order or step, the
    /// report is dropped.
    /// </summary>
    public void OnGetOfferedProduct(int productTypeId) => OrderSystem?.CurOrder?.GetCurCondition()?.HandleAchieveCode(productTypeId);

    // Room for an order step's codes as the list first grows to, made with the character (a queued guest's at the stage's load).
    [NotCopied] private readonly List<double> m_OpenCodes = new(4);

    /// <summary>
    /// Does the current order step still wait for a product of that type (a guest with no order step
    /// takes what it is handed). A second tap on a guest sends the chef a second time; what the guest
    /// already has must stay in the chef's hands.
    /// </summary>
    public bool StillWantsProduct(int productTypeId)
    {
        var condition = OrderSystem?.CurOrder?.GetCurCondition();
        if (condition == null) return true;
        // The list is reused between calls, so the codes of the last question are cleared first.
        m_OpenCodes.Clear();
        condition.GetOpenCodes(m_OpenCodes);
        // The type id is widened to double and compared exactly, so only a code that is a whole
        // number can match.
        return m_OpenCodes.Contains(productTypeId);
    }

    /// <summary>A walk has ended: an arrival at the exit or at the named device is reported to the current order.</summary>
    public void OrderConditionCheck()
    {
        var order = OrderSystem?.CurOrder;
        var condition = order?.AchieveCondition;
        if (order == null || condition == null) return;
        switch (condition.GetConditionType())
        {
            case EOrderConditionType.E_ArrivedExit:
                // The dead state follows whatever HandleCondition answers.
                order.HandleCondition(condition);
                TryEnterState(EGuestStateType.E_Dead, null);
                break;
            case EOrderConditionType.E_ArrivedContainer:
            {
                var data = condition.GetConditionData();
                // Code 1 names the device, by instance or by type; a shorter list looks up 0.
                var device = GameManager.StageManager?.GetDeviceByInstanceIdOrTypeId(data.Count > 1 ? (int)data[1] : 0);
                // Short of the device nothing is reported, and the condition stays as it was.
                if (device == null || !device.CheckIsArriving(RoadTileMapIndex, Transform.Position)) return;
                // Turns to the device: with it at X 3 and the character at X 1, the character
                // looks right.
                IsLookAtRight = device.Transform.Position.X > Transform.Position.X;
                // Code 1 may have named only a type, so the id of the device actually reached is
                // put in before the condition is handled.
                condition.ResetConditionCode(1, device.DeviceID);
                // Only an arrival the order accepts ties character and device together; otherwise
                // m_ProcessDeviceId and the device's GuestId keep their values.
                if (!order.HandleCondition(condition)) return;
                m_ProcessDeviceId = device.DeviceID;
                if (IsGuest)
                {
                    device.GuestId = GetInstanceID();
                    GameManager.eventModule?.Dispatch(GameEvent.DataEvent.NewbieGuideEventEnum.GuestArrivingDevice, device.DeviceTypeID, GetInstanceID());
                }
                break;
            }
        }
    }

    /// <summary>
    /// Lets every condition through and leaves the orders untouched.
    /// </summary>
    public bool OnConditionFilter(EOrderConditionType conditionType, List<BaseOrder> orders) => true;

    public void OnAddedOrderGroup(OrderGroup orderGroup, BaseOrderSystem baseOrderSystem)
    {
        var sender = orderGroup.OrderSender;
        if (sender == null) return;
        // The panel's back follows who took the group on, chef or server, and is kept on the
        // sender. OnGetOrderEvent picks it by the same rule when it hides the panel, so the two
        // must stay in step.
        sender.OrderSequencePanelBackType = IsChef ? EOrderSequenceNumPanelBackType.E_Chef : EOrderSequenceNumPanelBackType.E_Server;
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_ShowOrderScequenceNumPanel, sender.OrderSequencePanelBackType, sender.GetOrderSequencePanelRoot(), sender.OrderSequencePanelFalgNum);
    }

    /// <summary>
    /// Does nothing, but BindOrderSystem subscribes it, so it has to keep this signature.
    /// </summary>
    public void OnRemovedOrderGroup(OrderGroup orderGroup, BaseOrderSystem baseOrderSystem)
    {
    }
}
