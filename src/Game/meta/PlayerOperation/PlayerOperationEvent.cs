/// <summary>
/// The counter behind <see cref="PlayerOperationEventEnum.PlayerOperation"/>: each raised type is
/// routed to one of six counting rules, which move the shown achievements, main-line tasks and loop
/// tasks of that type, save each one moved and announce it. Most types then count a clone under a
/// related lifetime type; such derived records are never dispatched.
/// </summary>
public partial class PlayerOperationEvent
{
    public delegate void CheckDelegate<T>(T data);

    private readonly Dictionary<PlayerOperationType, CheckDelegate<PlayerOperationDataEvent>> m_ruleDic = new();

    public PlayerOperationEvent()
    {
        m_ruleDic.Add(PlayerOperationType.Synthetic, CheckSynthetic);
        m_ruleDic.Add(PlayerOperationType.OpenMapAppointItem, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.AllOpenMapAppointItem, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.ConsumeCurrencyQuantity, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.BeforeConsumeCurrencyQuantity, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.PickUpMapItem, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.BeforePickUpMapItem, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.HoldItem, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.AllHoldItem, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.GetCurrencyQuantity, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.AllGetCurrencyQuantity, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.HarvestAppointTypeCount, e => _Then(e, Check_Type_Id_Count, PlayerOperationType.AllHarvestAppointTypeCount, Check_Type_Id_Count));
        m_ruleDic.Add(PlayerOperationType.BeforeCompositeRole, Check_Type_Id_Count);
        m_ruleDic.Add(PlayerOperationType.BeforeCreateMapItem, Check_Type_Id_Count);
        m_ruleDic.Add(PlayerOperationType.SameLevelContinuousFail, Check_Type_Id_Bool);
        m_ruleDic.Add(PlayerOperationType.FiveSyntheticTow, e => _Then(e, Check_Type, PlayerOperationType.AllFiveSyntheticTow, Check_Type));
        m_ruleDic.Add(PlayerOperationType.CompleteOrder, e => _Then(e, Check_Type, PlayerOperationType.BeforeCompleteOrder, Check_Type));
        m_ruleDic.Add(PlayerOperationType.CompleteRareOrder, e => _Then(e, Check_Type, PlayerOperationType.BeforeCompleteRareOrder, Check_Type));
        m_ruleDic.Add(PlayerOperationType.CompleteLoopTaskQuantity, e => _Then(e, Check_Type, PlayerOperationType.AllCompleteLoopTaskQuantity, Check_Type));
        m_ruleDic.Add(PlayerOperationType.AllServingGuest, Check_Type);
        m_ruleDic.Add(PlayerOperationType.AllLostGuest, Check_Type);
        m_ruleDic.Add(PlayerOperationType.AllDiscardFood, Check_Type);
        m_ruleDic.Add(PlayerOperationType.BeforeUnlockArea, Check_Type_Id);
        m_ruleDic.Add(PlayerOperationType.AllGetSatisfaction, Check_Type_Count);
        m_ruleDic.Add(PlayerOperationType.AllGetHeartCount, Check_Type_Count);
        m_ruleDic.Add(PlayerOperationType.CompleteLevelQuantity, CheckCompleteLevelQuantity);
        m_ruleDic.Add(PlayerOperationType.AllCompleteAppointRestaurantLevelQuantity, Check_Type_Id);
        m_ruleDic.Add(PlayerOperationType.AllAppointShopAppointTypeOrderCount, Check_Type_Id1_Id_Count);
        m_ruleDic.Add(PlayerOperationType.AllAppointShopAppointOrderCount, Check_Type_Id1_Id_Count);
        m_ruleDic.Add(PlayerOperationType.GetAllOnlineGift, Check_Type);
    }

    /// <summary>The raised types that have a route; derived types have none.</summary>
    public IReadOnlyCollection<PlayerOperationType> RoutedTypes => m_ruleDic.Keys;

    public void Init()
        => GameManager.eventModule?.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, OnEventCallbackChange);

    public void OnEventCallbackChange(PlayerOperationDataEvent record)
    {
        if (m_ruleDic.TryGetValue(record.PlayerOperationType, out var handler)) handler(record);
    }

    // The guide's report of merges belongs to the newbie guide, which hears the same record.
    private void CheckSynthetic(PlayerOperationDataEvent e)
    {
        Check_Type_Id_Count(e);
        NewbieGuideManager.Instance.Analytics(e);
        var total = e.Clone();
        total.PlayerOperationType = PlayerOperationType.BeforeSynhetic;
        Check_Type_Id_Count(total);
    }

    private void CheckCompleteLevelQuantity(PlayerOperationDataEvent e)
    {
        Check_Type_Id(e);
        var perStage = e.Clone();
        perStage.PlayerOperationType = PlayerOperationType.BeforeClearanceLevel;
        perStage.Count = 1;
        Check_Type_Id_Count(perStage);
        var total = e.Clone();
        total.PlayerOperationType = PlayerOperationType.AllCompleteLevelQuantity;
        Check_Type(total);
    }

    private static void _Then(PlayerOperationDataEvent e, CheckDelegate<PlayerOperationDataEvent> rule,
        PlayerOperationType derived, CheckDelegate<PlayerOperationDataEvent> derivedRule)
    {
        rule(e);
        var clone = e.Clone();
        clone.PlayerOperationType = derived;
        derivedRule(clone);
    }
}
