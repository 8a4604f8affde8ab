/*
 * Turns a guest's condition into staff orders and posts them on a single channel. The condition's
 * type picks both the orders and the channel, and a type without a case posts nothing. The orders
 * are gathered in a list shared by all calls and cleared at the next one, so a listener that wants
 * to keep them must copy them.
 */
namespace GameStruct.Order;

using System.Runtime.InteropServices;
using GameDefine;
using GameStruct.OrderCondition;
using GameStruct.OrderSystem;

public sealed partial class OrderCenter
{
    /// <summary>
    /// The player tapped a guest's bubble: by the guest's current condition, the staff get the
    /// work that serves it (the waiter a check-out or a table, the chef the products still needed).
    /// </summary>
    public void PostOrderConditionReachedRequire(IOrderGroupSender? sender, IOrderCondition condition, int ownerId, int deviceId)
    {
        m_TempOrderList.Clear();
        var codes = condition.GetConditionData();
        EOrderConditionType channel;
        switch (condition.GetConditionType())
        {
            case EOrderConditionType.E_MachineRunComplete:
                m_TempOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_ArrivedContainer, ownerId, deviceId, null)!);
                m_TempOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_ManualStartDevice, ownerId, deviceId, CollectionsMarshal.AsSpan(codes))!);
                // The channel differs from the types of the orders: it only decides which
                // listeners receive the list.
                channel = EOrderConditionType.E_CheckOut;
                break;
            case EOrderConditionType.E_RequireProduct:
                m_TempCodes.Clear();
                // Only the codes still open are offered, not the whole condition data.
                condition.GetOpenCodes(m_TempCodes);
                m_TempOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_OfferProduct, ownerId, deviceId, CollectionsMarshal.AsSpan(m_TempCodes))!);
                channel = EOrderConditionType.E_OfferProduct;
                break;
            case EOrderConditionType.E_AllotContainer:
                m_TempOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_ArrivedContainer, ownerId, deviceId, null)!);
                // Passes on the first code at most: [5, 2] becomes [5], and an empty list stays
                // empty instead of failing the slice.
                m_TempOrderList.Add(OrderFactory.CreateOrderByCondition(EOrderConditionType.E_AllotContainer, ownerId, deviceId, CollectionsMarshal.AsSpan(codes)[..Math.Min(codes.Count, 1)])!);
                channel = EOrderConditionType.E_AllotContainer;
                break;
            default:
                return;
        }
        PostOrderList(sender, channel, m_TempOrderList);
    }
}
