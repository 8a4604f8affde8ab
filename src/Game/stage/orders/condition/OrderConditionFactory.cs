namespace GameStruct.OrderCondition;

using GameDefine;

/// <summary>Takes pooled conditions. A condition made only to be posted goes back right after the post.</summary>
public static class OrderConditionFactory
{
    public static IOrderCondition CreateOrderCondition(EOrderConditionType type, ReadOnlySpan<double> codes)
    {
        IOrderCondition condition = type switch
        {
            EOrderConditionType.E_GetContainerFromCache => OrderCondition_GetContainerFromCache.Get(),
            EOrderConditionType.E_Non => OrderCondition_Non.Get(),
            _ => OrderCondition_Common.Get(),
        };
        condition.SetConditionCode(codes);
        condition.SetConditionType(type);
        return condition;
    }
}
