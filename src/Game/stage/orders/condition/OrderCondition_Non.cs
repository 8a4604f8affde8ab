namespace GameStruct.OrderCondition;

using GameDefine;

/// <summary>No condition: achieved from the moment it is made, and codes given to it are ignored.</summary>
public sealed class OrderCondition_Non : BaseOrderCondition<OrderCondition_Non>
{
    public OrderCondition_Non() => m_IsAchieve = true;

    // One taken again from the pool must still be achieved, or its order would wait for ever.
    public override void CleanUp()
    {
        base.CleanUp();
        m_IsAchieve = true;
    }

    public override void SetConditionCode(ReadOnlySpan<double> codes)
    {
    }

    public override void SetConditionType(EOrderConditionType type) => m_OrderConditionType = EOrderConditionType.E_Non;
}
