/// <summary>The general bus keys.</summary>
public enum GameDefine_Event
{
    /// <summary>
    /// Values are written out and have gaps, so a key can be added without shifting the others. No
    /// key is 0, so a default value matches none of them.
    /// </summary>
    E_Touch_OnPressed = 4,
    E_Touch_OnClicked = 5,
    E_Touch_OnUnselected = 6,
    E_SimpleGestureEvent = 7,
    E_DeviceClicked = 13,
    E_OrderIconClicked = 14,
    E_OrderPanelClicked = 15,
    E_DROP_HAND_PRODUCT = 18,
    E_OnChefHandProduct = 19,
    E_OnChefDropProduct = 20,
    E_OnWorldGeneratedRole = 21,
    E_OnOrderComplete = 22,
    E_OnStageOrderConditionInfo = 23,
    E_EnterStage = 26,
    E_ShowOrderScequenceNumPanel = 27,
    E_HideOrderScequenceNumPanel = 28,
    E_OnOrderConditionCodeAchieved = 29,
    E_AriseGuest = 31,
    E_AddMapItem = 32,
}
