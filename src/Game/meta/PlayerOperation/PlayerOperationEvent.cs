/// <summary>
/// The counter behind <see cref="PlayerOperationEventEnum.PlayerOperation"/>: each raised type is
/// routed to one of six counting rules, which move the shown achievements, main-line tasks and loop
/// tasks of that type, save each one moved and announce it. Most types then count a clone under a
/// related lifetime type; such derived records are never dispatched.
/// </summary>
public partial class PlayerOperationEvent
{
    /// <summary>
    /// The shape shared by the route handlers and the counting rules, so _Then can be given any
    /// rule as an argument.
    /// </summary>
    public delegate void CheckDelegate<T>(T data);

    /// <summary>
    /// Filled in the constructor alone, with one handler per raised type. A handler decides which
    /// rule or rules its type goes through and whether a second, derived count follows.
    /// </summary>
    private readonly Dictionary<PlayerOperationType, CheckDelegate<PlayerOperationDataEvent>> m_ruleDic = new();

    // The rules a count and its derived count go by, made once: a method group would be a new delegate at each count.
    private readonly CheckDelegate<PlayerOperationDataEvent> m_CheckTypeIdCount, m_CheckType;

    /// <summary>
    /// Dictionary.Add throws on a key that is already there, so routing a type twice fails here
    /// instead of silently replacing the first handler.
    /// </summary>
    public PlayerOperationEvent()
    {
        m_CheckTypeIdCount = Check_Type_Id_Count;
        m_CheckType = Check_Type;
        m_ruleDic.Add(PlayerOperationType.Synthetic, CheckSynthetic);
        m_ruleDic.Add(PlayerOperationType.OpenMapAppointItem, CheckOpenMapAppointItem);
        m_ruleDic.Add(PlayerOperationType.ConsumeCurrencyQuantity, CheckConsumeCurrencyQuantity);
        m_ruleDic.Add(PlayerOperationType.PickUpMapItem, CheckPickUpMapItem);
        m_ruleDic.Add(PlayerOperationType.HoldItem, CheckHoldItem);
        m_ruleDic.Add(PlayerOperationType.GetCurrencyQuantity, CheckGetCurrencyQuantity);
        m_ruleDic.Add(PlayerOperationType.HarvestAppointTypeCount, CheckHarvestAppointTypeCount);
        m_ruleDic.Add(PlayerOperationType.BeforeCompositeRole, CheckBeforeCompositeRole);
        m_ruleDic.Add(PlayerOperationType.BeforeCreateMapItem, CheckBeforeCreateMapItem);
        m_ruleDic.Add(PlayerOperationType.SameLevelContinuousFail, CheckSameLevelContinuousFail);
        m_ruleDic.Add(PlayerOperationType.FiveSyntheticTow, CheckFiveSyntheticTow);
        m_ruleDic.Add(PlayerOperationType.CompleteOrder, CheckCompleteOrder);
        m_ruleDic.Add(PlayerOperationType.CompleteRareOrder, CheckCompleteRareOrder);
        m_ruleDic.Add(PlayerOperationType.CompleteLoopTaskQuantity, CheckCompleteLoopTaskQuantity);
        // This type and the five after it are counted once, under the type they were raised with;
        // their handlers derive no second record.
        m_ruleDic.Add(PlayerOperationType.AllServingGuest, CheckAllServingGuest);
        m_ruleDic.Add(PlayerOperationType.AllLostGuest, CheckAllLostGuest);
        m_ruleDic.Add(PlayerOperationType.AllDiscardFood, CheckAllDiscardFood);
        m_ruleDic.Add(PlayerOperationType.BeforeUnlockArea, CheckBeforeUnlockArea);
        m_ruleDic.Add(PlayerOperationType.AllGetSatisfaction, CheckAllGetSatisfaction);
        m_ruleDic.Add(PlayerOperationType.AllGetHeartCount, CheckAllGetHeartCount);
        m_ruleDic.Add(PlayerOperationType.CompleteLevelQuantity, CheckCompleteLevelQuantity);
        m_ruleDic.Add(PlayerOperationType.AllCompleteAppointRestaurantLevelQuantity, CheckAllCompleteAppointRestaurantLevelQuantity);
        m_ruleDic.Add(PlayerOperationType.AllAppointShopAppointTypeOrderCount, CheckAllAppointShopAppointTypeOrderCount);
        m_ruleDic.Add(PlayerOperationType.AllAppointShopAppointOrderCount, CheckAllAppointShopAppointOrderCount);
        m_ruleDic.Add(PlayerOperationType.GetAllOnlineGift, CheckGetAllOnlineGift);
    }

    /// <summary>The raised types that have a route; derived types have none.</summary>
    public IReadOnlyCollection<PlayerOperationType> RoutedTypes => m_ruleDic.Keys;

    /// <summary>
    /// Until this has run, raised operations do not reach the counter through the event module.
    /// With no event module nothing is registered, and nothing here tries again later.
    /// </summary>
    public void Init()
        => GameManager.eventModule?.AddListener<PlayerOperationDataEvent>(PlayerOperationEventEnum.PlayerOperation, OnEventCallbackChange);

    /// <summary>
    /// The whole count runs inside this call: targets are moved, saved and announced before it
    /// returns, and an exception from a rule passes on to the caller.
    /// </summary>
    public void OnEventCallbackChange(PlayerOperationDataEvent record)
    {
        // A type without a route is ignored without a log line, so a newly raised type counts
        // nothing until the constructor gives it a handler.
        if (m_ruleDic.TryGetValue(record.PlayerOperationType, out var handler)) handler(record);
    }

    /// <summary>
    /// With Id 5 and Count 3, targets for id 5 gain 3 under the raised type, then those under
    /// AllOpenMapAppointItem gain 3 as well.
    /// </summary>
    private void CheckOpenMapAppointItem(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.AllOpenMapAppointItem, m_CheckTypeIdCount);
    private void CheckConsumeCurrencyQuantity(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.BeforeConsumeCurrencyQuantity, m_CheckTypeIdCount);
    private void CheckPickUpMapItem(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.BeforePickUpMapItem, m_CheckTypeIdCount);
    private void CheckHoldItem(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.AllHoldItem, m_CheckTypeIdCount);
    private void CheckGetCurrencyQuantity(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.AllGetCurrencyQuantity, m_CheckTypeIdCount);
    private void CheckHarvestAppointTypeCount(PlayerOperationDataEvent e) => _Then(e, m_CheckTypeIdCount, PlayerOperationType.AllHarvestAppointTypeCount, m_CheckTypeIdCount);
    private void CheckBeforeCompositeRole(PlayerOperationDataEvent e) => Check_Type_Id_Count(e);
    private void CheckBeforeCreateMapItem(PlayerOperationDataEvent e) => Check_Type_Id_Count(e);
    /// <summary>
    /// The streak is read from the statistics, not from the record, so it must be stored before
    /// this is raised. With a stored streak of 4, a failure lifts an achievement at 3 to 4 and
    /// leaves one at 5 alone.
    /// </summary>
    private void CheckSameLevelContinuousFail(PlayerOperationDataEvent e) => Check_Type_Id_Bool(e);
    /// <summary>
    /// Check_Type adds 1 per record and never reads Count, so a record with Count 3 still moves
    /// each target by 1.
    /// </summary>
    private void CheckFiveSyntheticTow(PlayerOperationDataEvent e) => _Then(e, m_CheckType, PlayerOperationType.AllFiveSyntheticTow, m_CheckType);
    /// <summary>
    /// A special order raises CompleteOrder and then CompleteRareOrder, so it passes through this
    /// handler and the next one, once each.
    /// </summary>
    private void CheckCompleteOrder(PlayerOperationDataEvent e) => _Then(e, m_CheckType, PlayerOperationType.BeforeCompleteOrder, m_CheckType);
    private void CheckCompleteRareOrder(PlayerOperationDataEvent e) => _Then(e, m_CheckType, PlayerOperationType.BeforeCompleteRareOrder, m_CheckType);
    private void CheckCompleteLoopTaskQuantity(PlayerOperationDataEvent e) => _Then(e, m_CheckType, PlayerOperationType.AllCompleteLoopTaskQuantity, m_CheckType);
    private void CheckAllServingGuest(PlayerOperationDataEvent e) => Check_Type(e);
    private void CheckAllLostGuest(PlayerOperationDataEvent e) => Check_Type(e);
    private void CheckAllDiscardFood(PlayerOperationDataEvent e) => Check_Type(e);
    private void CheckBeforeUnlockArea(PlayerOperationDataEvent e) => Check_Type_Id(e);
    /// <summary>
    /// Adds the record's Count whatever its Id, and to achievements only; tasks of this type would
    /// not move.
    /// </summary>
    private void CheckAllGetSatisfaction(PlayerOperationDataEvent e) => Check_Type_Count(e);
    private void CheckAllGetHeartCount(PlayerOperationDataEvent e) => Check_Type_Count(e);
    private void CheckAllCompleteAppointRestaurantLevelQuantity(PlayerOperationDataEvent e) => Check_Type_Id(e);
    /// <summary>
    /// Both Id and Id_2 must match, so an achievement of this type needs two target ids. Tasks are
    /// not counted.
    /// </summary>
    private void CheckAllAppointShopAppointTypeOrderCount(PlayerOperationDataEvent e) => Check_Type_Id1_Id_Count(e);
    private void CheckAllAppointShopAppointOrderCount(PlayerOperationDataEvent e) => Check_Type_Id1_Id_Count(e);
    private void CheckGetAllOnlineGift(PlayerOperationDataEvent e) => Check_Type(e);

    // The guide's report of merges belongs to the newbie guide, which hears the same record.
    private void CheckSynthetic(PlayerOperationDataEvent e)
    {
        Check_Type_Id_Count(e);
        // The guide is handed the raised record itself, still with its Synthetic type, between the
        // two counts.
        NewbieGuideManager.Instance.Analytics(e);
        var total = Derive(e, PlayerOperationType.BeforeSynhetic);
        try
        {
            Check_Type_Id_Count(total);
        }
        finally
        {
            GiveBack(total);
        }
    }

    /// <summary>
    /// One win makes three counts: the raised type, the single stage under BeforeClearanceLevel,
    /// and all wins together under AllCompleteLevelQuantity.
    /// </summary>
    private void CheckCompleteLevelQuantity(PlayerOperationDataEvent e)
    {
        Check_Type_Id(e);
        var perStage = e.Clone();
        perStage.PlayerOperationType = PlayerOperationType.BeforeClearanceLevel;
        // Check_Type_Id_Count adds Count, so it is set to 1 here to make one win count once,
        // whatever the raiser put there. At 0, matching targets would be saved and announced
        // without moving.
        perStage.Count = 1;
        Check_Type_Id_Count(perStage);
        var total = e.Clone();
        total.PlayerOperationType = PlayerOperationType.AllCompleteLevelQuantity;
        // Check_Type ignores the stage id still in the clone, so a win of any stage adds 1.
        Check_Type(total);
    }

    /// <summary>
    /// Counts the raised record by one rule, then a copy under the derived type by another. If the
    /// first rule throws, the derived count does not happen.
    /// </summary>
    private void _Then(PlayerOperationDataEvent e, CheckDelegate<PlayerOperationDataEvent> rule,
        PlayerOperationType derived, CheckDelegate<PlayerOperationDataEvent> derivedRule)
    {
        rule(e);
        var clone = Derive(e, derived);
        try
        {
            derivedRule(clone);
        }
        finally
        {
            // In a finally block, so the record returns to the stack even when a save or a
            // listener throws during the count.
            GiveBack(clone);
        }
    }

    // A derived record is the rules' alone (it is never dispatched, and no rule keeps its record), so
    // it goes back once its count returns. A count may raise another operation before it returns:
    // each derived count under way has a record of its own.
    private readonly Stack<PlayerOperationDataEvent> m_FreeDerived = new();

    /// <summary>
    /// Reuses a free record or makes one when the stack is empty. If a count holding record A
    /// raises another operation, the inner one finds the stack empty and makes B; both are kept
    /// afterwards, so the stack grows only to the deepest nesting reached.
    /// </summary>
    private PlayerOperationDataEvent Derive(PlayerOperationDataEvent e, PlayerOperationType type)
    {
        var record = m_FreeDerived.TryPop(out var kept) ? kept : new PlayerOperationDataEvent();
        record.CopyFrom(e);
        record.PlayerOperationType = type;
        return record;
    }

    /// <summary>
    /// Call this once per derived record and do not touch the record afterwards: pushed twice, it
    /// could be handed to two counts under way at the same time.
    /// </summary>
    private void GiveBack(PlayerOperationDataEvent record) => m_FreeDerived.Push(record);
}
