using GameTable;

/// <summary>The actions of a device type at a level (0-based: the saved level minus one).</summary>
public static class ObjDeviceActionFactory
{
    public static BaseDeviceAction CreateProductionAction(TableStageDevice tableStageDevice, int level)
    {
        var times = tableStageDevice.CDTime;
        float time = 0;
        if (times.Count > 0) time = times[Math.Clamp(level, 0, times.Count - 1)];
        if (level < 0 || level >= times.Count) Engine.Log.Error("device " + tableStageDevice.Id + " has no run time for level index " + level);
        return new ObjDeviceAction_Pruduce
        {
            DeviceActionStartMode = (EDeviceActionStartMode)tableStageDevice.RunType,
            ProductTypeId = tableStageDevice.ProductId,
            MaxTime = time,
        };
    }

    public static BaseDeviceAction? CreateLoadingAction(TableStageDevice tableStageDevice)
    {
        if (tableStageDevice.ProductId <= 0) return null;
        return new ObjDeviceAction_Loading { TargetProductType = tableStageDevice.ProductId, MaxNum = 1, DeviceActionStartMode = EDeviceActionStartMode.E_Non };
    }

    public static BaseDeviceAction? CreateAction(EDeviceActionType actionType, TableStageDevice tableStageDevice, int level) => actionType switch
    {
        EDeviceActionType.E_Loading => CreateLoadingAction(tableStageDevice),
        EDeviceActionType.E_Production => CreateProductionAction(tableStageDevice, level),
        _ => null,
    };
}
