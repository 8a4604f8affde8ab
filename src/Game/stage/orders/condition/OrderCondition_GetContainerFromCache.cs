namespace GameStruct.OrderCondition;

/// <summary>
/// Start condition that takes the device the holder was last given (its cached receive-container
/// event) and points the order's start event, achieve condition and achieve event at it.
/// </summary>
public sealed class OrderCondition_GetContainerFromCache : BaseOrderCondition<OrderCondition_GetContainerFromCache>
{
    public override bool ActiveCondition()
    {
        if (Owner != null)
        {
            var id = Owner.GetContainerFromCache(m_OrderConditionCodeList.Count > 0 ? (int)m_OrderConditionCodeList[0] : 0);
            if (id != 0)
            {
                Owner.StartEvent?.SetConfigDataWithParam([id]);
                Owner.AchieveCondition?.ResetConditionCode(1, id);
                Owner.AchieveEvent?.SetConfigDataWithParam([id]);
            }
        }
        SetIsAchieve(true);
        return true;
    }
}
