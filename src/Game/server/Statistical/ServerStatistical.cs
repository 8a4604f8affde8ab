/*
 * Keeps running counts of player activity in memory and mirrors each change to PlayerPrefs. Init
 * must run before the first add: it fills the counters from the store and registers a reload for
 * rollbacks. After that an add changes the counter in memory and writes it out, while the Get
 * methods read memory only. Adds that touch two keys, for a composed role, a held prop or a stage
 * result, write them inside one PlayerPrefs scope. The counters do not derive from one another, so
 * a caller that wants an event in several of them usually has to make several adds.
 */
using Engine;

/// <summary>
/// The lifetime counters of what the player has done. Achievements, tasks and unlock conditions
/// that appear later start from them. Every add writes its key at once.
/// </summary>
public sealed class ServerStatistical : Singleton<ServerStatistical>
{
    /// <summary>
    /// These texts are the keys of the player's save. Changing one makes the load find nothing
    /// under the new key, so the counter starts again from empty. They follow no single pattern:
    /// some carry an "m_" prefix, and the text of ALL_GET_CURRENCY_QUANTITY_KEY contains "Consume",
    /// so copy a text as it stands instead of deriving it from the constant's name.
    /// </summary>
    public const string BEFORE_SYNHETIC_MAP_ITEM_KEY = "BeforeSynheticMapItem";
    public const string BEFORE_COMPOSITE_ROLE_KEY = "BeforeCompositeRole";
    public const string BEFORE_HOLD_MAP_ITEM_PROP_KEY = "BeforeHoldMapItemProp";
    public const string BEFORE_CONSUME_CURRENCY_QUANTITY_KEY = "m_BeforeConsumeCurrencyQuantity";
    public const string ALL_GET_CURRENCY_QUANTITY_KEY = "m_AllGetConsumeCurrencyQuantity";
    public const string BEFORE_OPEN_MAP_APPOINT_ITEM_KEY = "m_BeforeOpenMapAppointItemDic";
    public const string BEFORE_STAGE_LEVEL_KEY = "m_BeforeStageLevel";
    public const string BEFORE_HOLD_MAP_ITEM_KEY = "BeforeHoldMapItem";
    public const string BEFORE_COMPLETE_ORDER_KEY = "BeforeCompleteOrder";
    public const string BEFORE_COMPLETE_RARE_ORDER_KEY = "BeforeCompleteRareOrder";
    public const string BEFORE_PICK_UP_MAP_ITEM_KEY = "BeforePickUpMapItem";
    public const string ALL_SERVING_GUEST_KEY = "AllServingGuest";
    public const string ALL_LOST_GUEST_KEY = "AllLostGuest";
    public const string ALL_DISCARD_FOOD_KEY = "AllDiscardFood";
    /// <summary>
    /// This key and the next belong together: the per-stage runs of failures and the longest run.
    /// They are loaded by one method and saved by one method.
    /// </summary>
    public const string SAME_LEVEL_CONTINUOUS_FAIL_KEY = "SameLevelContinuousFail";
    public const string CONTINUOUS_FAIL_COUNT_KEY = "ContinuousFailCount";
    public const string ALL_GET_SATISFACTION_KEY = "AllGetSatisfaction";
    public const string ALL_GET_HEART_COUNT_KEY = "AllGetHeartCount";
    public const string ALL_HARVEST_APPOINT_TYPE_COUNT_KEY = "m_AllHarvestAppointTypeCount";
    public const string ALL_APPOINT_SHOP_APPOINT_TYPE_ORDER_COUNT_KEY = "m_AllAppointShopAppointTypeOrderCount";
    public const string ALL_APPOINT_SHOP_APPOINT_ORDER_COUNT_KEY = "m_AllAppointShopAppointOrderCount";
    public const string ALL_FIVE_SYNTHETIC_TOW_KEY = "AllFiveSyntheticTow";
    public const string ALL_COMPLETE_LEVEL_QUANTITY_KEY = "AllCompleteLevelQuantity";
    public const string ALL_COMPLETE_LOOP_TASK_QUANTITY_KEY = "AllCompleteLoopTaskQuantity";
    public const string ALL_COMPLETE_APPOINT_RESTAURANT_LEVEL_QUANTITY_KEY = "AllCompleteAppointRestaurantLevelQuantity";

    /// <summary>
    /// The counter type fixes the form saved under the key: PerIdCounter a JSON object from id text
    /// to count, TotalCounter a plain integer, PerCanteenCounter an object of objects. Giving a
    /// field another type therefore changes what its key must hold.
    /// </summary>
    private readonly PerIdCounter m_BeforeSynheticMapItem = new(BEFORE_SYNHETIC_MAP_ITEM_KEY);
    private readonly PerIdCounter m_BeforeCompositeRole = new(BEFORE_COMPOSITE_ROLE_KEY);
    private readonly PerIdCounter m_BeforeHoldMapItemProp = new(BEFORE_HOLD_MAP_ITEM_PROP_KEY);
    private readonly PerIdCounter m_BeforeConsumeCurrencyQuantity = new(BEFORE_CONSUME_CURRENCY_QUANTITY_KEY);
    private readonly PerIdCounter m_AllGetCurrencyQuantity = new(ALL_GET_CURRENCY_QUANTITY_KEY);
    private readonly PerIdCounter m_BeforeOpenMapAppointItemDic = new(BEFORE_OPEN_MAP_APPOINT_ITEM_KEY);
    private readonly PerIdCounter m_BeforeStageLevel = new(BEFORE_STAGE_LEVEL_KEY);
    private readonly PerIdCounter m_BeforeHoldMapItem = new(BEFORE_HOLD_MAP_ITEM_KEY);
    private readonly TotalCounter m_BeforeCompleteOrderCount = new(BEFORE_COMPLETE_ORDER_KEY);
    private readonly TotalCounter m_BeforeCompleteRareOrderCount = new(BEFORE_COMPLETE_RARE_ORDER_KEY);
    private readonly PerIdCounter m_BeforePickUpMapItem = new(BEFORE_PICK_UP_MAP_ITEM_KEY);
    private readonly TotalCounter m_AllServingGuestCount = new(ALL_SERVING_GUEST_KEY);
    private readonly TotalCounter m_AllLostGuestCount = new(ALL_LOST_GUEST_KEY);
    private readonly TotalCounter m_AllDiscardFoodCount = new(ALL_DISCARD_FOOD_KEY);
    private readonly PerIdCounter m_SameLevelContinuousFail = new(SAME_LEVEL_CONTINUOUS_FAIL_KEY);
    private readonly TotalCounter m_ContinuousFailCount = new(CONTINUOUS_FAIL_COUNT_KEY);
    private readonly TotalCounter m_AllGetSatisfactionCount = new(ALL_GET_SATISFACTION_KEY);
    private readonly TotalCounter m_AllGetHeartCount = new(ALL_GET_HEART_COUNT_KEY);
    private readonly PerIdCounter m_AllHarvestAppointTypeCount = new(ALL_HARVEST_APPOINT_TYPE_COUNT_KEY);
    /// <summary>
    /// Both per-canteen counters have the same shape but different inner ids: group types here,
    /// product ids in the next one. The compiler cannot tell them apart, since both ids are plain
    /// ints.
    /// </summary>
    private readonly PerCanteenCounter m_AllAppointShopAppointTypeOrderCount = new(ALL_APPOINT_SHOP_APPOINT_TYPE_ORDER_COUNT_KEY);
    private readonly PerCanteenCounter m_AllAppointShopAppointOrderCount = new(ALL_APPOINT_SHOP_APPOINT_ORDER_COUNT_KEY);
    private readonly TotalCounter m_AllFiveSyntheticTowCount = new(ALL_FIVE_SYNTHETIC_TOW_KEY);
    private readonly TotalCounter m_AllCompleteLevelQuantity = new(ALL_COMPLETE_LEVEL_QUANTITY_KEY);
    private readonly TotalCounter m_AllCompleteLoopTaskQuantity = new(ALL_COMPLETE_LOOP_TASK_QUANTITY_KEY);
    private readonly PerIdCounter m_AllCompleteAppointRestaurantLevelQuantity = new(ALL_COMPLETE_APPOINT_RESTAURANT_LEVEL_QUANTITY_KEY);

    /// <summary>
    /// The 24 loads of server start-up, in their fixed order. A counter whose key is absent keeps
    /// what it holds; the failure total is read only beside its per-stage record.
    /// </summary>
    public void Init()
    {
        // The reload after a rollback passes true, the start-up load false. A reload also gives
        // the per-id counters new dictionaries, so a dictionary taken earlier from one of the Dic
        // properties is then no longer the one being counted in; fetch it again for each use.
        RollbackReloads.Register<ServerStatistical>(() => _Load(true));
        _Load(false);
    }

    // After a rollback a counter whose key the store no longer holds was first written by the
    // dropped change, so it reads as empty rather than keeping the dropped count.
    private void _Load(bool forgetAbsent)
    {
        // A new counter needs its line here. Without it a per-id or total counter would start each
        // run at zero, and its first add would write that small count over the saved one.
        BeforeSynheticInit(forgetAbsent);
        m_BeforeCompositeRole.Load(forgetAbsent);
        m_BeforeHoldMapItemProp.Load(forgetAbsent);
        m_BeforeConsumeCurrencyQuantity.Load(forgetAbsent);
        m_AllGetCurrencyQuantity.Load(forgetAbsent);
        m_BeforeOpenMapAppointItemDic.Load(forgetAbsent);
        m_BeforeStageLevel.Load(forgetAbsent);
        m_BeforeHoldMapItem.Load(forgetAbsent);
        m_BeforeCompleteOrderCount.Load(forgetAbsent);
        m_BeforeCompleteRareOrderCount.Load(forgetAbsent);
        m_BeforePickUpMapItem.Load(forgetAbsent);
        m_AllServingGuestCount.Load(forgetAbsent);
        m_AllLostGuestCount.Load(forgetAbsent);
        m_AllDiscardFoodCount.Load(forgetAbsent);
        LevelContinuousFailInit(forgetAbsent);
        m_AllGetSatisfactionCount.Load(forgetAbsent);
        m_AllGetHeartCount.Load(forgetAbsent);
        m_AllHarvestAppointTypeCount.Load(forgetAbsent);
        m_AllAppointShopAppointTypeOrderCount.Load(forgetAbsent);
        m_AllAppointShopAppointOrderCount.Load(forgetAbsent);
        m_AllFiveSyntheticTowCount.Load(forgetAbsent);
        m_AllCompleteLevelQuantity.Load(forgetAbsent);
        m_AllCompleteLoopTaskQuantity.Load(forgetAbsent);
        m_AllCompleteAppointRestaurantLevelQuantity.Load(forgetAbsent);
    }

    private void BeforeSynheticInit(bool forgetAbsent) => m_BeforeSynheticMapItem.Load(forgetAbsent);

    private void LevelContinuousFailInit(bool forgetAbsent)
    {
        // The per-stage key decides for both counters. On a normal start without it neither is
        // loaded, even if the total's key exists. After a rollback the method goes on regardless,
        // so that each counter can clear itself: if the dropped change was the first stage result,
        // both keys are gone and the runs become empty and the longest run 0.
        if (!PlayerPrefs.HasKey(SAME_LEVEL_CONTINUOUS_FAIL_KEY) && !forgetAbsent) return;
        m_SameLevelContinuousFail.Load(forgetAbsent);
        m_ContinuousFailCount.Load(forgetAbsent);
    }

    public void AddBeforeSynheticMapItemDic(int id, int count)
    {
        // Increase changes memory only, so the save must follow. With id 7 at 3 and a count of 2,
        // the entry "7" becomes 5, and the whole dictionary is then written.
        m_BeforeSynheticMapItem.Increase(id, count);
        SaveBeforeSynhetic();
    }

    private void SaveBeforeSynhetic() => m_BeforeSynheticMapItem.Save();
    /// <summary>
    /// An id that was never counted reads as 0 and gets no entry from being read. The other per-id
    /// getters behave the same way.
    /// </summary>
    public int GetBeforeSynheticMapItemCount(int id) => m_BeforeSynheticMapItem.Get(id);

    public void AddBeforeCompositeRoleDic(int id, int count)
    {
        // A composed role also counts as a held item, so two keys change. Adding 2 for id 5 raises
        // both counts of id 5 by 2; a caller that also called AddBeforeHoldMapItemDic would count
        // the holding twice. Complete comes last, so an exception in either add leaves the scope
        // uncompleted.
        using (var scope = PlayerPrefs.BeginScope())
        {
            m_BeforeCompositeRole.Add(id, count);
            AddBeforeHoldMapItemDic(id, count);
            scope.Complete();
        }
    }
    public int GetBeforeCompositeRoleCount(int id) => m_BeforeCompositeRole.Get(id);

    public void AddBeforeHoldMapItemPropDic(int id, int count)
    {
        // Same pairing as for roles. The held-item counter thus sums composed roles, props and
        // direct adds under one set of ids.
        using (var scope = PlayerPrefs.BeginScope())
        {
            m_BeforeHoldMapItemProp.Add(id, count);
            AddBeforeHoldMapItemDic(id, count);
            scope.Complete();
        }
    }
    public int GetBeforeHoldMapItemPropCount(int id) => m_BeforeHoldMapItemProp.Get(id);

    public void AddBeforeConsumeCurrencyQuantityDic(int id, int count) => m_BeforeConsumeCurrencyQuantity.Add(id, count);
    public int GetBeforeConsumeCurrencyQuantityCount(int id) => m_BeforeConsumeCurrencyQuantity.Get(id);

    /// <summary>
    /// Gains and spending are counted apart: 500 gained and 200 consumed stay 500 and 200, as
    /// neither add touches the other counter.
    /// </summary>
    public void AddAllGetCurrencyQuantityDic(int id, int count) => m_AllGetCurrencyQuantity.Add(id, count);
    public int GetAllGetCurrencyQuantityCount(int id) => m_AllGetCurrencyQuantity.Get(id);

    public void AddBeforeOpenMapAppointItemDic(int id, int count) => m_BeforeOpenMapAppointItemDic.Add(id, count);
    public int GetBeforeOpenMapAppointItemCount(int id) => m_BeforeOpenMapAppointItemDic.Get(id);
    /// <summary>The counter itself, so that the unlock conditions can add up every id.</summary>
    public Dictionary<string, int> GetBeforeOpenMapAppointItemDic => m_BeforeOpenMapAppointItemDic.Values;

    /// <summary>
    /// The count is added to what the stage already has, not stored as its new level: passing 4 for
    /// a stage at 3 gives 7. Pass the number of levels gained.
    /// </summary>
    public void AddBeforeStageLevelDic(int id, int count) => m_BeforeStageLevel.Add(id, count);
    public int GetBeforeStageLevelCount(int id) => m_BeforeStageLevel.Get(id);

    public void AddBeforeHoldMapItemDic(int id, int count) => m_BeforeHoldMapItem.Add(id, count);
    public int GetBeforeHoldMapItemCount(int id) => m_BeforeHoldMapItem.Get(id);

    /// <summary>
    /// Despite "Dic" in its name this feeds a single total with no id, as do the other adds that
    /// take only a count.
    /// </summary>
    public void AddBeforeCompleteOrderDic(int count) => m_BeforeCompleteOrderCount.Add(count);
    public int GetBeforeCompleteOrderCount() => m_BeforeCompleteOrderCount.Value;

    /// <summary>
    /// Leaves the complete-order total alone; a rare order that should appear in both needs both
    /// calls.
    /// </summary>
    public void AddBeforeCompleteRareOrderDic(int count) => m_BeforeCompleteRareOrderCount.Add(count);
    public int GetBeforeCompleteRareOrderCount() => m_BeforeCompleteRareOrderCount.Value;

    public void AddBeforePickUpMapItemDic(int id, int count) => m_BeforePickUpMapItem.Add(id, count);
    public int GetBeforePickUpMapItemCount(int id) => m_BeforePickUpMapItem.Get(id);

    public void AddAllServingGuestDic(int count) => m_AllServingGuestCount.Add(count);
    public int GetAllServingGuestCount() => m_AllServingGuestCount.Value;

    public void AddAllLostGuestDic(int count) => m_AllLostGuestCount.Add(count);
    public int GetAllLostGuestCount() => m_AllLostGuestCount.Value;

    public void AddAllDiscardFoodDic(int count) => m_AllDiscardFoodCount.Add(count);
    public int GetAllDiscardFoodtCount() => m_AllDiscardFoodCount.Value;

    /// <summary>
    /// A failure lengthens the stage's run of failures (and the longest run); a win ends it.
    /// Both keys are written together.
    /// </summary>
    public void AddIsFail(int levelId, bool isFail)
    {
        // The runs are edited directly instead of through Add, because a win has to set the value,
        // not add to it, and because Add would save this key without the longest run.
        var key = RecordJson.IdKey(levelId);
        var runs = m_SameLevelContinuousFail.Values;
        if (isFail)
        {
            // A stage with no entry starts from 0, so its first failure gives 1. Fail, fail, win,
            // fail leaves the run at 1, 2, 0, 1 in turn.
            runs[key] = runs.GetValueOrDefault(key) + 1;
            // The longest run spans the stages and is not lowered by a win: in the sequence above
            // it stays at 2 until some stage reaches 3.
            if (runs[key] > m_ContinuousFailCount.Value) m_ContinuousFailCount.Value = runs[key];
        }
        else
            runs[key] = 0;
        // A win is saved too, as an explicit 0, even for a stage that never failed.
        SaveLevelContinuousFail();
    }

    private void SaveLevelContinuousFail()
    {
        // One scope keeps the longest run in step with the runs it was taken from. The start-up
        // load depends on this pairing, since it skips the total when the per-stage key is
        // missing.
        using (var scope = PlayerPrefs.BeginScope())
        {
            m_SameLevelContinuousFail.Save();
            m_ContinuousFailCount.Save();
            scope.Complete();
        }
    }

    /// <summary>
    /// The current run, 0 for a stage last won or never played; the next getter gives the longest
    /// run without telling which stage it came from.
    /// </summary>
    public int GetSameLevelContinuousFaiValue(int id) => m_SameLevelContinuousFail.Get(id);
    public int GetHighestSameLevelContinuousFailCount() => m_ContinuousFailCount.Value;

    public void AddAllGetSatisfaction(int count) => m_AllGetSatisfactionCount.Add(count);
    public int GetAllGetSatisfactionCount() => m_AllGetSatisfactionCount.Value;

    public void AddAllGetHeartCount(int count) => m_AllGetHeartCount.Add(count);
    public int GetAllGetHeartCount() => m_AllGetHeartCount.Value;

    public void AddAllHarvestAppointTypeCountDic(int id, int count) => m_AllHarvestAppointTypeCount.Add(id, count);
    public int GetAllHarvestAppointTypeCount(int id) => m_AllHarvestAppointTypeCount.Get(id);
    /// <summary>The counter itself, keyed by the classification's decimal text.</summary>
    public Dictionary<string, int> GetAllHarvestAppointTypeCountDic => m_AllHarvestAppointTypeCount.Values;

    /// <summary>
    /// Readies the canteen's counts of served products and of their groups for a stage about to be
    /// played, so that the first dish of each served in play makes no key and no dictionary.
    /// </summary>
    public void ReadyShopOrderCounts(int canteen, IReadOnlyCollection<int> productIds, IReadOnlyCollection<int> groupTypes)
    {
        // Neither call counts or saves anything. For canteen 2 with products 101 and 102 and no
        // counts yet, the two key texts are made and a dictionary is set aside, while reads still
        // give 0. One canteen is ready at a time; adds for another still count, but may have to
        // make their own keys and dictionary.
        m_AllAppointShopAppointOrderCount.Ready(canteen, productIds);
        m_AllAppointShopAppointTypeOrderCount.Ready(canteen, groupTypes);
    }

    /// <summary>
    /// The canteen comes first and the id second, and swapped arguments would still compile.
    /// Canteen 2, group 30 and count 1 on an empty counter are kept as "30" with 1 inside "2".
    /// </summary>
    public void AddAllAppointShopApointTypeOrderCountDic(int canteen, int id, int count) => m_AllAppointShopAppointTypeOrderCount.Add(canteen, id, count);
    public int GetAllAppointShopAppointTypeOrderCount(int canteen, int id) => m_AllAppointShopAppointTypeOrderCount.Get(canteen, id);

    /// <summary>
    /// Counts the product only; its group is counted by the add above, in a separate call.
    /// </summary>
    public void AddAllAppointShopApointOrderCountDic(int canteen, int id, int count) => m_AllAppointShopAppointOrderCount.Add(canteen, id, count);
    public int GetAllAppointShopAppointOrderCount(int canteen, int id) => m_AllAppointShopAppointOrderCount.Get(canteen, id);

    public void AddAllFiveSyntheticTow(int count) => m_AllFiveSyntheticTowCount.Add(count);
    public int GetAllFiveSyntheticTow() => m_AllFiveSyntheticTowCount.Value;

    public void AddAllCompleteLevelQuantity(int count) => m_AllCompleteLevelQuantity.Add(count);
    public int GetAllCompleteLevelQuantity() => m_AllCompleteLevelQuantity.Value;

    /// <summary>
    /// ServerTask keeps its own number of completed loop tasks under another key, and this add does
    /// not change it.
    /// </summary>
    public void AddAllCompleteLoopTaskQuantity(int count) => m_AllCompleteLoopTaskQuantity.Add(count);
    public int GetAllCompleteLoopTaskQuantity() => m_AllCompleteLoopTaskQuantity.Value;

    /// <summary>
    /// The canteen serves as the id of a flat per-id counter. The overall total of
    /// AddAllCompleteLevelQuantity is not raised here.
    /// </summary>
    public void Addm_AllCompleteAppointRestaurantLevelQuantityDic(int canteen, int count) => m_AllCompleteAppointRestaurantLevelQuantity.Add(canteen, count);
    public int GetAllCompleteAppointRestaurantLevelQuantityCount(int canteen) => m_AllCompleteAppointRestaurantLevelQuantity.Get(canteen);
}
