public enum EWorldAreaInfoPanelState
{
    E_Non = 0,
    E_Locked = 1,
    E_Sleep = 2,
    E_Opened = 3,
}

/// <summary>The area state machine takes no events.</summary>
public enum EMapAreaStateEventType
{
}
