using System.Numerics;
using Engine;
using GameDefine;
using GameServer;
using GameTable;
using GameTools.Capsule;

// The stage's rules: its targets and limits are read at entry, counted from the events of play and
// checked at the end of every tick, in one fixed order, for a failure or a win.
public partial class StageManager
{
    public const string REASON_DEADLINE = "失败原因：关卡超时";
    public const string REASON_IMMEDIATELY = "失败原因：立即失败";
    public const string REASON_NOT_ALL_TARGETS = "失败原因：没有达成所有通关条件";

    private EventListenerSet? m_StageListeners;
    private EventAction<int, int>? m_OnDropHandProduct;

    /// <summary>Why the stage ended last, as the analytics reason text; empty after a win.</summary>
    public string LastEndReason { get; private set; } = "";

    public int CurCompleteOrder => m_CurCompleteOrder;

    // The drop listener is registered once for the whole run: registering it again at every stage
    // entry piled registrations up, since a clean-up removes only one.
    private void _RegisterDropListener()
    {
        m_OnDropHandProduct ??= OnDropHandProduct;
        GameManager.eventModule?.RemoveListener(GameDefine_Event.E_DROP_HAND_PRODUCT, m_OnDropHandProduct);
        GameManager.eventModule?.AddListener(GameDefine_Event.E_DROP_HAND_PRODUCT, m_OnDropHandProduct);
    }

    private void _RegisterStageListeners()
    {
        m_StageListeners ??= new EventListenerSet()
            .On<Obj_WithOrder>(GameDefine_Event.E_OnOrderComplete, OnOrderComplete)
            .On<Obj_WithOrder, double>(GameDefine_Event.E_OnOrderConditionCodeAchieved, OnOrderConditionCodeAchieved);
        m_StageListeners.AddAll(GameManager.eventModule);
        m_OnConditionValueChanged ??= OnConditionValueChanged;
        var book = Data.CurStageData;
        book.EventConditionValueChanged -= m_OnConditionValueChanged;
        book.EventConditionValueChanged += m_OnConditionValueChanged;
    }

    private void _UnregisterStageListeners()
    {
        m_StageListeners?.RemoveAll(GameManager.eventModule);
        if (m_OnConditionValueChanged != null) Data.CurStageData.EventConditionValueChanged -= m_OnConditionValueChanged;
    }

    private Action<int, StageConditionData>? m_OnConditionValueChanged;

    // The win and failure checks read the book once a tick; each count is traced so that a stage's
    // end can be followed in the log.
    // The line is formatted into a buffer of the manager's, as every count of play writes one, and
    // the kind's name is the manager's own: the runtime's names of an enum's values may go with a
    // collection, and reading them again makes them all anew.
    private void OnConditionValueChanged(int index, StageConditionData condition)
    {
        var name = ConditionName(condition.ConditionType);
        if (m_ConditionLine.AsSpan().TryWrite($"stage condition {name} #{index}: {condition.CurCount}/{condition.TargetCount}", out var written))
            Log.Debug(m_ConditionLine.AsSpan(0, written));
        else
            Log.Debug("stage condition " + name + " #" + index + ": " + condition.CurCount + "/" + condition.TargetCount);
    }

    private readonly char[] m_ConditionLine = new char[128];
    private readonly Dictionary<EStageConditionType, string> m_ConditionNames = new();

    private string ConditionName(EStageConditionType type)
    {
        if (!m_ConditionNames.TryGetValue(type, out var name)) m_ConditionNames[type] = name = type.ToString();
        return name;
    }

    /// <summary>Reads the stage's targets, then its limits, into the condition book.</summary>
    public static void InitStageConditions(TableStageMain? row)
    {
        if (row == null) return;
        _ReadConditions(row.PassType, false, row.Id);
        _ReadConditions(row.LimitType, true, row.Id);
    }

    private static void _ReadConditions(string cell, bool isLimit, int stageId)
    {
        var groups = TableUtility.ConvertTofloatArray_3(cell);
        if (groups == null) return;
        foreach (var group in groups)
        {
            foreach (var numbers in group)
            {
                if (numbers.Length == 0) continue;
                var data = new StageConditionData { ConditionType = (EStageConditionType)(int)numbers[0], IsLimitCondition = isLimit };
                if (numbers.Length == 1)
                {
                    data.TargetCount = 1;
                }
                else if (data.ConditionType is EStageConditionType.E_ProductKind or EStageConditionType.E_GuestKind)
                {
                    if (numbers.Length < 3)
                    {
                        Log.Error("stage " + stageId + ": the keyed condition " + (int)numbers[0] + " needs a key and a count; it is left out");
                        continue;
                    }
                    data.KeyData = (int)numbers[1];
                    data.TargetCount = (int)numbers[2];
                }
                else
                {
                    data.TargetCount = (int)numbers[1];
                }
                Data.CurStageData.AddConditionData(data);
            }
        }
    }

    /// <summary>A guest's order ended with it leaving the shop served.</summary>
    public void OnOrderComplete(Obj_WithOrder guest)
    {
        var info = guest as IStageGuest;
        OnGuestServed(guest.Transform.Position, info?.GuestPersonalityType ?? EGuestPersonalityType.E_Non, info?.RemainHeartCount ?? 0);
    }

    /// <summary>Counts a served guest: guest count, guest kind, hearts and smiles.</summary>
    public void OnGuestServed(Vector3 worldPosition, EGuestPersonalityType personality, int remainHearts)
    {
        ServerStatistical.Instance.AddAllServingGuestDic(1);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllServingGuest);
        m_CurCompleteOrder++;
        GameManager.eventModule?.Dispatch(GameDefine_Event.E_OnStageOrderConditionInfo, worldPosition, m_CurCompleteOrder, MaxGuestCount);
        var book = Data.CurStageData;
        book.AddCondition(EStageConditionType.E_GuestCount, 1);
        book.AddCondition(EStageConditionType.E_GuestKind, (int)personality, 1);
        ServerStatistical.Instance.AddAllGetHeartCount(remainHearts);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllGetHeartCount, count: remainHearts);
        book.AddCondition(EStageConditionType.E_HeartCount, remainHearts);
        if (remainHearts > 3) book.AddCondition(EStageConditionType.E_SmileCount, 1);
    }

    public void OnOrderConditionCodeAchieved(Obj_WithOrder guest, double code)
        => OnConditionCodeAchieved(code, (guest as IStageGuest)?.guestTableId ?? 0);

    /// <summary>One of a guest's order codes was met: satisfaction for the product it names, or 1 for any other code.</summary>
    public void OnConditionCodeAchieved(double code, int guestTableId)
    {
        var book = Data.CurStageData;
        if (!TableUtility.IsProductData((int)code))
        {
            book.AddCondition(EStageConditionType.E_SatisfactionValue, 1);
            return;
        }
        var productId = (int)code;
        var satisfaction = GetProductSatisfaction(productId);
        ServerStatistical.Instance.AddAllGetSatisfaction(satisfaction);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllGetSatisfaction, count: satisfaction);
        var canteenId = Data.StageMainData.currentCanteenId;
        var groupType = TableManager.GetStageProductByID(productId)?.GroupType ?? 0;
        ServerStatistical.Instance.AddAllAppointShopApointTypeOrderCountDic(canteenId, groupType, 1);
        ServerStatistical.Instance.AddAllAppointShopApointOrderCountDic(canteenId, productId, 1);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllAppointShopAppointTypeOrderCount, canteenId, 1, groupType);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllAppointShopAppointOrderCount, canteenId, 1, productId);
        book.AddCondition(EStageConditionType.E_SatisfactionValue, satisfaction);
        GameManager.eventModule?.Dispatch(GameEvent.DataEvent.NewbieGuideEventEnum.DistributionFood, guestTableId);
    }

    /// <summary>A product's satisfaction: the sum over its parts when it lists any, else its own at its device's level.</summary>
    public static int GetProductSatisfaction(int productId)
    {
        var row = TableManager.GetStageProductByID(productId);
        if (row == null) return 0;
        var parts = StageState.Current.IdList(row.Part);
        if (parts == null || parts.Length == 0) return _RowSatisfaction(row);
        var sum = 0;
        foreach (var part in parts)
        {
            var partRow = TableManager.GetStageProductByID(part);
            if (partRow != null) sum += _RowSatisfaction(partRow);
        }
        return sum;
    }

    private static int _RowSatisfaction(TableStageProduct row)
    {
        if (row.MachineTypeId <= 0 || row.Satisfaction.Count == 0) return 0;
        var level = Math.Max(1, MissionDeviceDataCache.Instance.GetMissionDeviceData(row.MachineTypeId).level);
        return row.Satisfaction[Math.Min(level, row.Satisfaction.Count) - 1];
    }

    /// <summary>The HUD's drop button: counts a discard only when the chef really drops that product.</summary>
    public void OnDropHandProduct(int productTypeId, int productInstanceId)
    {
        if (ChefRole is not IStageGuest chef || !ChefRole || !chef.DropHandProduct(productInstanceId)) return;
        ServerStatistical.Instance.AddAllDiscardFoodDic(1);
        PlayerOperationDataEvent.Raise(PlayerOperationType.AllDiscardFood);
        Data.CurStageData.AddCondition(EStageConditionType.E_NoThrowAway, 1);
    }

    /// <summary>A guest's hearts reached 0: it leaves unserved.</summary>
    public void OnGuestMissed() => Data.CurStageData.AddCondition(EStageConditionType.E_NoMissedGuest, 1);

    /// <summary>A guest's hearts fell to the angry count.</summary>
    public void OnGuestAngry() => Data.CurStageData.AddCondition(EStageConditionType.E_NoAngryGuest, 1);

    private void TickConditions(TimeInfo info)
    {
        if (IsStageEnd) return;
        var record = Data.StageMainData;
        record.elapsedTime += info.ElapseSecond;
        var book = Data.CurStageData;
        if (record.MissionTime > 0 && record.elapsedTime >= record.MissionTime)
            _StageFailure(FailureType.E_Deadline, REASON_DEADLINE);
        else if (book.IsLimitConditionArchieve)
            _StageFailure(FailureType.E_FailureImmediately, REASON_IMMEDIATELY);
        else if (m_CurCompleteOrder >= MaxGuestCount && !book.IsAllTargetConditionArchieved)
            _StageFailure(FailureType.E_Deadline, REASON_NOT_ALL_TARGETS);
        else if (book.IsAllTargetConditionArchieved)
            _StageVictory();
    }

    private void _StageFailure(FailureType cause, string reason)
    {
        var record = Data.StageMainData;
        record.failureType = cause;
        LastEndReason = reason;
        IsStageEnd = true;
        _SaveGuestTimeState();
        _PauseAllTimeMachine();
        UIManager.ShowUI(UIDefine.MissionRevive);
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Mission + record.CurStageId,
            new Dictionary<string, object> { { "关卡失败", reason } }, 0);
    }

    private void _StageVictory()
    {
        var record = Data.StageMainData;
        record.failureType = null;
        LastEndReason = "";
        IsStageEnd = true;
        _PauseAllTimeMachine();
        GrantVictoryReward(record.CurStageId);
        AnalyticsManager.Instance.CustomEvent(AnalyticsEventId.Mission + record.CurStageId,
            new Dictionary<string, object> { { "关卡成功", 1 } }, 0);
        ServerMission.Instance.MissionComplete(record.CurStageId);
        UIManager.ShowUI(UIDefine.StageWinForm);
    }

    /// <summary>
    /// Grants a won stage's reward: currencies, props and experience to the account, map items one
    /// per unit into a fly box that waits for the world. Answers the fly box id, 0 when none was made.
    /// </summary>
    public static int GrantVictoryReward(int stageId)
    {
        var row = TableManager.GetStageMainByID(stageId);
        if (row == null || string.IsNullOrEmpty(row.VictoryReward) || row.VictoryReward == "0") return 0;
        var canteen = TableManager.GetMapCanteenByID(row.CanteenId);
        if (canteen == null) return 0;
        // An id named twice adds up, instead of failing the whole grant.
        var award = new Dictionary<int, int>();
        var flyBoxItems = new List<int>();
        foreach (var pair in TableUtility.ConvertExDataToIntArray(row.VictoryReward))
        {
            if (pair.Length < 2) continue;
            award[pair[0]] = award.GetValueOrDefault(pair[0]) + pair[1];
            if (CapsuleTool.Instance.GetCapsuleData(pair[0])?.type == GlobalConfig.MapItemConfig)
            {
                for (var i = 0; i < pair[1]; i++) flyBoxItems.Add(pair[0]);
            }
        }
        ServerItemTool.Instance.AcquireMultiItem(award);
        if (flyBoxItems.Count == 0) return 0;
        var boxId = ServerFlyBox.Instance.CreateFlyBox(EMainWorldBufferedEventType.E_Pop_FlyBox, (EMapItemTypeId)canteen.MapItemId, flyBoxItems);
        var eventData = new float[flyBoxItems.Count + 3];
        eventData[0] = (float)EMainWorldBufferedEventType.E_Pop_FlyBox;
        eventData[1] = boxId;
        eventData[2] = canteen.MapItemId;
        for (var i = 0; i < flyBoxItems.Count; i++) eventData[i + 3] = flyBoxItems[i];
        MainWorldLink.Current?.AddBufferedEvent(eventData);
        return boxId;
    }

    /// <summary>Revives the failed stage with the revive row's extra guests or time; called after the diamonds were taken and the revive counted.</summary>
    public void ResurgenceMission()
    {
        var record = Data.StageMainData;
        if (record.failureType is not { } cause) return;
        var count = record.GetResurgenceCount(cause);
        foreach (var (kind, amount) in TableResurgenceConfigExtend.Instance.GetResurrectionReward(record.CurStageId, cause, count))
        {
            if (kind == ResurrectionPowerType.E_People && amount > 0) _AddExtraGuestId(amount);
            else if (kind == ResurrectionPowerType.E_Time && amount > 0) record.extraMissionTime += amount;
        }
        Data.CurStageData.ResetLimitCondition();
        _RecoverGuestTime();
        _ResumeAllTimeMachine();
        record.failureType = null;
        IsStageEnd = false;
        GameManager.eventModule?.Dispatch(MissionEvent.Resurgence);
    }

    // The guest part of the manager freezes and restores the guests' patience around the end of a
    // stage and appends revive guests; without guests these do nothing.
    partial void _SaveGuestTimeState();
    partial void _PauseAllTimeMachine();
    partial void _RecoverGuestTime();
    partial void _ResumeAllTimeMachine();
    partial void _AddExtraGuestId(int extraCount);
}
