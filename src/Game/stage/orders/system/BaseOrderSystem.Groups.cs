/*
 * Takes in order lists and either makes them the system's work at once or parks them as groups in
 * a first-in, first-out queue. OnGetOrders chooses between the two by condition type.
 * DoPopOrderGroup moves the oldest group into the order list, but only once that list is used up.
 */
namespace GameStruct.OrderSystem;

using GameDefine;
using GameStruct.Order;

public partial class BaseOrderSystem
{
    /// <summary>
    /// The listener on the centre's order dispatcher. Required pick-ups replace the work at once
    /// (unless the filter says no); any other list waits as a group.
    /// </summary>
    public void OnGetOrders(IOrderGroupSender? sender, EOrderConditionType conditionType, List<BaseOrder> baseOrders)
    {
        // Marks come before the branch, so lists that the filter refuses or the full queue drops
        // are marked too.
        for (var i = 0; i < baseOrders.Count; i++) baseOrders[i].MarkTaken(this);
        if (conditionType == EOrderConditionType.E_RequirePickUpProduct)
        {
            if (EventConditionFilter != null && !EventConditionFilter(conditionType, baseOrders)) return;
            // Clear before add: TimeDriverOrderSystem defers both to its tick, where the clear
            // runs first and spares the new orders.
            StopAndClearOrders();
            AddOrders(baseOrders);
            return;
        }
        AddOrderGroup(sender, conditionType, baseOrders);
    }

    public void AddOrderGroup(IOrderGroupSender? sender, EOrderConditionType conditionType, List<BaseOrder> baseOrders)
    {
        // With five groups waiting, a sixth is logged and dropped, and no event is raised.
        if (m_OrderGroupQueue.Count >= k_MaxWaitingGroups)
        {
            LogDroppedGroup(conditionType, baseOrders.Count);
            return;
        }
        var group = OrderGroup.Get();
        group.SetData(conditionType, baseOrders, sender);
        m_OrderGroupQueue.Enqueue(group);
        EventOnAddedOrderGroup?.Invoke(group, this);
    }

    public OrderGroup? PopOrderGroup() => m_OrderGroupQueue.Count > 0 ? m_OrderGroupQueue.Dequeue() : null;

    public bool IsOrderGroupEmpty => m_OrderGroupQueue.Count == 0;

    public virtual void DoPopOrderGroup()
    {
        if (!IsEmpty) return;
        var group = PopOrderGroup();
        if (group == null) return;
        StopAndClearOrders();
        AddOrders(group.OrderList);
        EventOnRemovedOrderGroup?.Invoke(group, this);
        // Released last, since listeners are still handed the group.
        group.Release();
    }
}
