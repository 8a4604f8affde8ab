/// <summary>The device's intake of its raw product; it has no start mode of its own and never runs.</summary>
public sealed class ObjDeviceAction_Loading : BaseDeviceAction
{
    public int TargetProductType;
    public int MaxNum = 1;

    public ObjDeviceAction_Loading() : base(EDeviceActionType.E_Loading) { }

    public override void DoProcessEnd()
    {
        base.DoProcessEnd();
        RaiseResult();
    }
}
