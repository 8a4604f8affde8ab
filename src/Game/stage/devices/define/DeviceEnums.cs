// The kinds and states of the canteen's devices and products.

public enum EObjContainerStateType
{
    E_Idle = 0,
    E_OnUse = 1,
    E_WaitForCleanUp = 2,
    E_CleaningUp = 3,
    E_ReadyForAllot = 4,
}

public enum EObjContainerStateEventType
{
    E_Non = 0,
    E_ShowStateFlag = 1,
    E_Clear = 2,
}

public enum EDeviceActionType
{
    E_Non = 0,
    E_Production = 1,
    E_Loading = 2,
}

public enum EDeviceActionStateType
{
    E_Idle = 0,
    E_Processing = 1,
    E_ProcessEnd = 2,
}

/// <summary>The action state machine takes no events.</summary>
public enum EDeviceActionEventType
{
}

public enum EDeviceActionStartMode
{
    E_Non = 0,
    E_RoleManual = 1,
    E_Auto = 2,
    E_Allot = 3,
    E_Manual_Replenishment = 4,
    E_Touch = 5,
}

public enum EObjDeviceOpPointType
{
    E_Non = 0,
    E_Chef = 1,
    E_Server = 2,
    E_Guest = 3,
}

public enum EDeviceHeadPanelState
{
    E_Showing = 0,
    E_Idle = 1,
    E_Hiding = 2,
    E_Hide = 3,
}

public enum EObjProductStateType
{
    E_Idle = 0,
    E_OnMakeing = 1,
    E_MakingFailed = 2,
    E_MakingSuccess = 3,
    E_Dead = 4,
}

/// <summary>The product state machine takes no events.</summary>
public enum EObjProductStateEventType
{
}

/// <summary>Bus keys of the stage's products.</summary>
public enum StageProductDataEvent
{
    StageAutoProduct = 0,
}
