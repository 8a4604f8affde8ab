namespace GameStruct.OrderSystem;

using GameDefine;
using GameStruct.Order;

/// <summary>
/// A list of staff orders that came on one channel from one sender, waiting its turn or being
/// worked. Any of its orders can ask to force itself and the rest of the group over.
/// </summary>
public sealed class OrderGroup : ReferenceObject<OrderGroup>
{
    private static ref int s_NextFlagNum => ref StageState.Current.NextOrderFlagNum;

    public EOrderConditionType ConditionType;
    // With room from its making for a staff list's orders (the walk to a container and the work there):
    // the pool hands its groups out in turn, and each would grow its list at its first use.
    public readonly List<BaseOrder> OrderList = new(2);
    public IOrderGroupSender? OrderSender;

    private readonly EventAction<BaseOrder> m_OnRequireCompleteOrderGoup;

    public OrderGroup()
    {
        // A number of the group object that no other group shares; it survives trips to the pool.
        FlagNum = Interlocked.Increment(ref s_NextFlagNum);
        m_OnRequireCompleteOrderGoup = OnRequireCompleteOrderGoup;
    }

    public int FlagNum { get; }

    public void SetData(EOrderConditionType conditionType, List<BaseOrder> baseOrders, IOrderGroupSender? orderSender)
    {
        ConditionType = conditionType;
        Unsubscribe();
        OrderList.Clear();
        foreach (var order in baseOrders)
        {
            order.EventRequireCompleteOrderGroup += m_OnRequireCompleteOrderGoup;
            order.OrderSequencePanelFalgNum = FlagNum;
            OrderList.Add(order);
        }
        OrderSender = orderSender;
        if (orderSender != null) orderSender.OrderSequencePanelFalgNum = FlagNum;
    }

    /// <summary>Forces the order and every later order of the group over; earlier ones keep their state.</summary>
    public void OnRequireCompleteOrderGoup(BaseOrder order)
    {
        var index = OrderList.IndexOf(order);
        if (index < 0) return;
        for (var i = index; i < OrderList.Count; i++) OrderList[i].ForceOver(true);
    }

    public override void CleanUp()
    {
        Unsubscribe();
        OrderList.Clear();
        OrderSender = null;
    }

    private void Unsubscribe()
    {
        foreach (var order in OrderList)
        {
            order.OrderSequencePanelFalgNum = 0;
            order.EventRequireCompleteOrderGroup -= m_OnRequireCompleteOrderGoup;
        }
    }
}
