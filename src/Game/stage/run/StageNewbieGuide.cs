using GameDefine;
using GameEvent.DataEvent;
using GameTable;

/// <summary>
/// The stage tutorial's driver for guide steps 14 and 15. In step 14 it picks the first guest that
/// reaches the service desk and points at its bubble until the player taps it; the waiter then
/// comes, the free tables show their checks, and a table given to the guest completes the step. In
/// step 15 it points, once the guest sits, at the device that makes the guest's product, at the
/// guest when the chef holds that product, and at the discard button when the chef's hands are full
/// of other things. Serving the guest its product ends the tutorial and the driver stops listening.
/// Each stage entry starts it over: a stage left in step 15 picks its guest at the desk again.
/// </summary>
public sealed class StageNewbieGuide
{
    private const int ServiceDeskType = 1, DinnerTableType = 4;

    private Obj_WithOrder? currentGuest;
    private readonly Dictionary<int, int> chefProductDic = new();
    private Obj_Device? needDevice;
    private int needProductId;
    private bool isSitting;
    // The guest has its table (or the player has called the waiter to its bubble and waits).
    private bool m_Allotted;
    private bool m_WaiterCalled;
    private EventListenerSet? m_Listeners;

    public Obj_WithOrder? CurrentGuest => currentGuest;
    public Obj_Device? NeedDevice => needDevice;
    public int NeedProductId => needProductId;
    public bool IsSitting => isSitting;
    public bool IsWaiterCalled => m_WaiterCalled;
    public bool IsListening => m_Listeners?.IsListening ?? false;

    private EventListenerSet Listeners => m_Listeners ??= new EventListenerSet()
        .On<int, int>(NewbieGuideEventEnum.GuestArrivingDevice, OnGuestArrivingDevice)
        .On<int>(NewbieGuideEventEnum.AllotContainer, OnAllotContainer)
        .On<int>(NewbieGuideEventEnum.DistributionFood, OnDistributionFood)
        .On<int, int, int>(GameDefine_Event.E_OnChefHandProduct, OnChefHandProduct)
        .On<int>(GameDefine_Event.E_OnChefDropProduct, OnChefDropProduct);

    public void Init() => Listeners.AddAll(GameManager.eventModule);

    public void Stop() => m_Listeners?.RemoveAll(GameManager.eventModule);

    /// <summary>
    /// Forgets the last entry: its guest and devices are gone with its scene, and the chef's hands
    /// are empty again. Called at every stage entry.
    /// </summary>
    public void Reset()
    {
        currentGuest = null;
        needDevice = null;
        needProductId = 0;
        isSitting = false;
        m_Allotted = false;
        m_WaiterCalled = false;
        chefProductDic.Clear();
        // The chef's two hands: the first pick-up grows nothing.
        chefProductDic.EnsureCapacity(2);
    }

    private bool InTutorial => IsStep(NewbieGuideStep.Step_14) || IsStep(NewbieGuideStep.Step_15);

    /// <summary>The player tapped a guest's bubble: the guide's guest at the desk has called the waiter, and the pointer leaves it.</summary>
    public void OnBubbleTapped(Obj_WithOrder guest)
    {
        if (!ReferenceEquals(guest, currentGuest) || m_Allotted || !IsListening) return;
        m_WaiterCalled = true;
        SetNewbieGuestActive(guest, false);
    }

    private static bool IsStep(NewbieGuideStep step) => StageServices.Guide.CurrentGuideStep() == (int)step;

    private static int GuestRowIdOf(Obj_WithOrder guest) => (guest as Obj_Guest)?.guestTableId ?? 0;

    private static void SetNewbieGuestActive(Obj_WithOrder? guest, bool active) => (guest as Obj_Guest)?.SetNewbieGuestActive(active);

    private static int DeviceTypeOf(int deviceTypeId) => TableManager.GetStageDeviceByID(deviceTypeId)?.DeviceType ?? -1;

    private void OnGuestArrivingDevice(int deviceTypeId, int guestInstanceId)
    {
        var kind = DeviceTypeOf(deviceTypeId);
        // In step 15 only a stage entered again has no guest yet: its first guest at the desk is the guide's.
        if (InTutorial && kind == ServiceDeskType && currentGuest == null)
        {
            var guest = GameManager.StageManager?.GetGuest(guestInstanceId);
            if (guest == null) return;
            currentGuest = guest;
            SetNewbieGuestActive(guest, true);
            needProductId = FirstProductOf(GuestRowIdOf(guest));
            var machine = TableManager.GetStageProductByID(needProductId)?.MachineTypeId ?? 0;
            needDevice = machine > 0 ? GameManager.StageManager?.GetDeviceByInstanceIdOrTypeId(machine) : null;
        }
        else if (IsStep(NewbieGuideStep.Step_15) && kind == DinnerTableType && currentGuest != null && currentGuest.GetInstanceID() == guestInstanceId)
        {
            isSitting = true;
            UpdateDeviceGuide();
        }
    }

    // The guest's first wish: the first value of the first item of the first group of its actions.
    private static int FirstProductOf(int guestRowId)
    {
        var row = TableManager.GetStageGuestQueueByID(guestRowId);
        var groups = TableUtility.ConvertToStringArray3(row?.ActionConfig, false, null);
        var first = groups is { Length: > 0 } && groups[0] is { Length: > 0 } items && items[0] is { Length: > 0 } values ? values[0] : null;
        return first == null ? 0 : StageProductData.GetIdByStrId(first);
    }

    private void OnAllotContainer(int deviceTypeId)
    {
        if (!InTutorial || currentGuest == null || m_Allotted || DeviceTypeOf(deviceTypeId) != DinnerTableType) return;
        m_Allotted = true;
        if (IsStep(NewbieGuideStep.Step_14)) StageServices.Guide.GuideStepComplete((int)NewbieGuideStep.Step_14);
        SetNewbieGuestActive(currentGuest, false);
    }

    private void OnChefHandProduct(int hand, int productTypeId, int instanceId)
    {
        chefProductDic[instanceId] = productTypeId;
        UpdateDeviceGuide();
    }

    private void OnChefDropProduct(int instanceId)
    {
        chefProductDic.Remove(instanceId);
        UpdateDeviceGuide();
    }

    private void UpdateDeviceGuide()
    {
        if (!isSitting) return;
        var holdsNeeded = chefProductDic.ContainsValue(needProductId);
        if (currentGuest != null) SetNewbieGuestActive(currentGuest, holdsNeeded);
        needDevice?.DeviceObjInfo?.SetNewbieGuestActive(!holdsNeeded && chefProductDic.Count < 2);
        GameManager.eventModule?.Dispatch(NewbieGuideEventEnum.DiscardProductActive, !holdsNeeded && chefProductDic.Count > 1);
    }

    private void OnDistributionFood(int guestRowId)
    {
        if (currentGuest == null || guestRowId != GuestRowIdOf(currentGuest)) return;
        Stop();
        SetNewbieGuestActive(currentGuest, false);
        needDevice?.DeviceObjInfo?.SetNewbieGuestActive(false);
        StageServices.Guide.GuideStepComplete((int)NewbieGuideStep.Step_15);
    }
}
