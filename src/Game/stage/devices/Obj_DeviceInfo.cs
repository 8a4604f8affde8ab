using Engine;

/// <summary>What the canteen's author says about one device object: its flags, looks and product slots.</summary>
public class Obj_DeviceInfo : Behaviour
{
    public GameObject? DeviceFlagRoot;
    public GameObject? Device_Flag_Empty;
    public GameObject? Device_Flag_Dirty;
    public GameObject? Device_Flag_Used;
    public GameObject? NormalStateRoot;
    public GameObject? DirtyStateRoot;
    public Transform? ProductRoot;
    public int DeviceTypeId;
    public int DeviceBaseOrderInLayer = -1;
    public GameObject? newbieContainer;

    [NotCopied] public Transform[]? ProductContainerArray;

    // Made as the device wakes, not at every hide of its empty flag.
    [NotCopied] private Action? m_HideEmptyFlag;

    /// <summary>Hides the empty flag, as its shrinking ends.</summary>
    public Action HideEmptyFlag => m_HideEmptyFlag ??= HideEmptyFlagNow;

    private void HideEmptyFlagNow() => Device_Flag_Empty?.SetActive(false);

    public override void Awake()
    {
        m_HideEmptyFlag ??= HideEmptyFlagNow;
        DeviceFlagRoot?.SetActive(false);
        if (ProductRoot != null)
        {
            ProductContainerArray = new Transform[ProductRoot.ChildCount];
            for (var i = 0; i < ProductContainerArray.Length; i++) ProductContainerArray[i] = ProductRoot.GetChild(i);
        }
        if (NormalStateRoot != null && DirtyStateRoot != null) DirtyStateRoot.SetActive(false);
        newbieContainer?.SetActive(false);
    }

    public int ContainerCount => ProductContainerArray?.Length ?? 0;

    /// <summary>Room in each slot for the product it holds.</summary>
    public void ReserveSlotRoom()
    {
        if (ProductContainerArray == null) return;
        foreach (var slot in ProductContainerArray) slot.ReserveChildren(1);
    }

    public void SetNewbieGuestActive(bool value) => newbieContainer?.SetActive(value);

    public bool IsShowStateFlag
    {
        get => DeviceFlagRoot != null && DeviceFlagRoot.ActiveSelf;
        set => DeviceFlagRoot?.SetActive(value);
    }

    /// <summary>The first free slot, scaled in x first so that products under a mirrored device are not mirrored.</summary>
    public Transform? GetEmptyContainer(float scale)
    {
        if (ProductContainerArray == null) return null;
        foreach (var slot in ProductContainerArray)
        {
            if (slot.ChildCount > 0) continue;
            slot.LocalScale = new System.Numerics.Vector3(scale, 1, 1);
            return slot;
        }
        return null;
    }
}
