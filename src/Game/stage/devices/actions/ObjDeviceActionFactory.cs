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

    // Every device gets these actions, in this order, each when its maker gives one: a new kind of
    // device behaviour is one entry here.
    private static readonly (EDeviceActionType Type, Func<TableStageDevice, int, BaseDeviceAction?> Make)[] Makers =
    [
        (EDeviceActionType.E_Production, CreateProductionAction),
        (EDeviceActionType.E_Loading, (row, _) => CreateLoadingAction(row)),
    ];

    public static BaseDeviceAction? CreateAction(EDeviceActionType actionType, TableStageDevice tableStageDevice, int level)
    {
        foreach (var (type, make) in Makers)
            if (type == actionType) return make(tableStageDevice, level);
        return null;
    }

    /// <summary>The actions of a device of the row at the level: its production first, then its loading when it has one.</summary>
    public static List<BaseDeviceAction> CreateActions(TableStageDevice tableStageDevice, int level)
    {
        var actions = new List<BaseDeviceAction>();
        foreach (var (_, make) in Makers)
            if (make(tableStageDevice, level) is { } action) actions.Add(action);
        return actions;
    }
}
