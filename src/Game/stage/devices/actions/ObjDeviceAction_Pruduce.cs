/*
 * Turns the end of a run into a product placed in the device or, for an event product, into a
 * posted condition alone.
 */
using Engine;
using GameDefine;
using GameTable;

/// <summary>Makes the device's product, one per run; an automatic device runs again while a slot is free.</summary>
public sealed class ObjDeviceAction_Pruduce : BaseDeviceAction
{
    private int m_ProductTypeId;

    public ObjDeviceAction_Pruduce() : base(EDeviceActionType.E_Production) { }

    public int ProductTypeId { get => m_ProductTypeId; set => m_ProductTypeId = value; }

    public override void LogicUpdate(TimeInfo timeInfo)
    {
        base.LogicUpdate(timeInfo);
        // A full automatic device waits in the end state; as this is tested at each tick, the next
        // run starts once a slot is free.
        if (CurState == EDeviceActionStateType.E_ProcessEnd && Owner != null && !Owner.IsFull && DeviceActionStartMode == EDeviceActionStartMode.E_Auto)
            DoStartProcessing();
    }

    public override void DoProcessEnd()
    {
        base.DoProcessEnd();
        // Read once, so the whole hand-over deals with the same device even if a callback changes
        // Owner.
        var owner = Owner;
        if (owner != null)
        {
            var row = TableManager.GetStageProductByID(m_ProductTypeId);
            // A missing product row does not count as an event and takes the other branch.
            if (row != null && (EProductUsageType)row.Type == EProductUsageType.E_Event)
            {
                owner.PostRunComplete();
            }
            else
            {
                if (DeviceActionStartMode == EDeviceActionStartMode.E_RoleManual) owner.PostRunComplete();
                var product = GameManager.StageManager?.GenerateProduct(m_ProductTypeId, owner.Transform);
                if (product != null)
                {
                    // Put in before the pick-up is requested and before RaiseResult, so both
                    // follow the hand-over.
                    owner.OnPutInProduct(product);
                    if (DeviceActionStartMode == EDeviceActionStartMode.E_RoleManual) product.RequirePickUp();
                }
            }
        }
        RaiseResult();
    }
}
