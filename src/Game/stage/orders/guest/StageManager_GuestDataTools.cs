using System.Globalization;
using Engine;
using GameDefine;
using GameStruct.Order;
using GameStruct.OrderSystem;
using GameTable;
using GameTable.Extends;

/// <summary>
/// Compiles a guest's whole visit from its guest queue row into the order list of a new order
/// system: each step is a command [command type, argument], made into a six-part order
/// configuration and then into an order.
/// </summary>
public static partial class StageManager_GuestDataTools
{
    public enum EOrderCommandTypeId
    {
        E_GotoDevie = 0,
        E_RequireProduct = 1,
        E_RequireDeviceComplete = 2,
        E_RequireAllotDevice = 3,
        E_GetDeviceFromCache = 4,
        E_DoEvent = 5,
        E_LeaveDevice = 6,
        E_CompleteAndExit = 7,
    }

    /// <summary>Every take-out guest first goes to this device.</summary>
    public const double k_TakeOutDeviceId = 40100011;

    // Until a stage is entered the fixed steps name no device.
    private static double[][] m_EatInStartDatas => StageState.Current.GuestEatInStartDatas ??= EatInStartDatas(0, 0);

    private static double[][] m_CheckOutDatas => StageState.Current.GuestCheckOutDatas ??= CheckOutDatas(0);

    /// <summary>Points the eat-in and check-out steps at the current canteen's devices; guests built earlier keep theirs.</summary>
    public static void UpdateDatas()
    {
        var canteenId = Data.StageMainData.currentCanteenId;
        var devices = TabelStageDeviceExtend.Instance!;
        UpdateDatas(devices.GetDeviceIdByType(canteenId, StageDeviceType.ServiceDeskType),
            devices.GetDeviceIdByType(canteenId, StageDeviceType.DinnerTable),
            devices.GetDeviceIdByType(canteenId, StageDeviceType.CheckoutDeskType));
    }

    internal static void UpdateDatas(int serviceDesk, int dinnerTable, int checkoutDesk)
    {
        var context = StageState.Current;
        context.GuestEatInStartDatas = EatInStartDatas(serviceDesk, dinnerTable);
        context.GuestCheckOutDatas = CheckOutDatas(checkoutDesk);
    }

    private static double[][] EatInStartDatas(double serviceDesk, double dinnerTable) =>
    [
        [(double)EOrderCommandTypeId.E_GotoDevie, serviceDesk],
        [(double)EOrderCommandTypeId.E_RequireAllotDevice, dinnerTable],
        [(double)EOrderCommandTypeId.E_LeaveDevice, 0],
        [(double)EOrderCommandTypeId.E_GetDeviceFromCache, dinnerTable],
    ];

    private static double[][] CheckOutDatas(double checkoutDesk) =>
    [
        [(double)EOrderCommandTypeId.E_GotoDevie, checkoutDesk],
        [(double)EOrderCommandTypeId.E_RequireDeviceComplete, checkoutDesk],
        [(double)EOrderCommandTypeId.E_LeaveDevice, 0],
    ];

    public static TimeDriverOrderSystem? GuestQueueDataToOrderSystem(int tableGuestId)
    {
        var row = TableManager.GetStageGuestQueueByID(tableGuestId);
        if (row == null)
        {
            Log.Error("GuestQueueDataToOrderSystem : 客人ID错误：" + tableGuestId);
            return null;
        }
        return GuestQueueDataToOrderSystem(row);
    }

    public static TimeDriverOrderSystem? GuestQueueDataToOrderSystem(TableStageGuestQueue row)
    {
        var orderBuffer = new List<BaseOrder>();
        if (OrderCenter.Instance?.CreateOrderSystem(1) is not TimeDriverOrderSystem system)
        {
            Log.Error("GuestQueueDataToOrderSystem: no order centre to build guest " + row.Id + " on");
            return null;
        }
        var actionConfig = TableUtility.ConvertToStringArray3(row.ActionConfig, false, null);
        if (actionConfig == null) Log.Error("GuestQueueDataToOrderSystem: guest " + row.Id + " has an empty ActionConfig");
        system.TimeData.MaxTime = (Data.StageMainData.CurrentTableStageMain?.WaitTime ?? 0) * 5;

        CreateStartOrders((EGuestType)row.GuestType, orderBuffer);
        if (!CreateEatOrders(actionConfig, orderBuffer))
            Log.Error("GuestQueueDataToOrderSystem CreateEatOrders: 客人订单配置出错。客人ID：" + row.Id);
        if (IsCheckingOut(actionConfig)) CreateCheckoutOrders(orderBuffer);
        AddOrder(EOrderCommandTypeId.E_CompleteAndExit, [], orderBuffer);

        system.OrderList = orderBuffer;
        return system;
    }

    public static void CreateStartOrders(EGuestType eGuestType, List<BaseOrder> orderBuffer)
    {
        switch (eGuestType)
        {
            case EGuestType.E_TakcOut:
                AddOrder(EOrderCommandTypeId.E_GotoDevie, [k_TakeOutDeviceId], orderBuffer);
                break;
            case EGuestType.E_EatIn:
                CreateEatInStartOrders(orderBuffer);
                break;
        }
    }

    public static void CreateEatInStartOrders(List<BaseOrder> orderBuffer) => AddPairs(m_EatInStartDatas, orderBuffer);

    public static void CreateCheckoutOrders(List<BaseOrder> orderBuffer) => AddPairs(m_CheckOutDatas, orderBuffer);

    /// <summary>Every group but the last holds food orders; then the guest leaves. False when a group was malformed.</summary>
    public static bool CreateEatOrders(string[]?[]?[]? actionConfig, List<BaseOrder> orderBuffer)
    {
        var ok = true;
        if (actionConfig != null)
        {
            for (var i = 0; i < actionConfig.Length - 1; i++)
                if (!CreateFoodRequireOrder(actionConfig[i], orderBuffer)) ok = false;
        }
        AddOrder(EOrderCommandTypeId.E_LeaveDevice, [], orderBuffer);
        return ok;
    }

    /// <summary>
    /// One product order per entry but the last (the items of an entry are wanted together; an
    /// entry "0" is none), then the eating order of the last entry's seconds when they are above 0.
    /// False for an empty group or entry, which gives no order.
    /// </summary>
    public static bool CreateFoodRequireOrder(string[]?[]? foodOrderInfo, List<BaseOrder> orderBuffer)
    {
        if (foodOrderInfo == null || foodOrderInfo.Length == 0) return false;
        var ok = true;
        for (var i = 0; i < foodOrderInfo.Length - 1; i++)
        {
            var entry = foodOrderInfo[i];
            if (entry == null || entry.Length == 0 || Array.Exists(entry, string.IsNullOrEmpty))
            {
                ok = false;
                continue;
            }
            if (entry.Length == 1 && entry[0] == "0") continue;
            StageProductData.InitStrNameDict();
            StageProductData.ConverterProductStrNamesToIds(entry, id => (double)id, out var productIds);
            AddOrder(EOrderCommandTypeId.E_RequireProduct, productIds, orderBuffer);
        }
        var last = foodOrderInfo[^1];
        if (last is { Length: > 0 }
            && double.TryParse(last[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
        {
            AddOrder(EOrderCommandTypeId.E_DoEvent, [(double)EOrderEventType.E_Eat, (double)EOrderEventType.E_EatOver, seconds], orderBuffer);
        }
        return ok;
    }

    // The last group only says whether the guest checks out: "0" leaves without paying a visit to the till.
    private static bool IsCheckingOut(string[]?[]?[]? actionConfig)
    {
        var first = actionConfig is { Length: > 0 } ? actionConfig[^1] is { Length: > 0 } group ? group[0] : null : null;
        return first is not { Length: > 0 } || first[0] != "0";
    }

    private static void AddPairs(double[][] pairs, List<BaseOrder> orderBuffer)
    {
        foreach (var pair in pairs) AddOrder((EOrderCommandTypeId)(int)pair[0], [pair[1]], orderBuffer);
    }

    private static void AddOrder(EOrderCommandTypeId type, double[] args, List<BaseOrder> orderBuffer)
    {
        var order = OrderManager.CreateOrder(CreateConfigData(type, args));
        if (order != null) orderBuffer.Add(order);
    }
}
