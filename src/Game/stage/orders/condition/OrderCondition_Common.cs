/*
 * Uses the base behaviour unchanged, for types without their own class.
 */
namespace GameStruct.OrderCondition;

public sealed class OrderCondition_Common : BaseOrderCondition<OrderCondition_Common>
{
}
