/// <summary>Raised by the function-unlock panel when the flight of its function icon ends (no arguments).</summary>
public enum FunctionUnlockPanelEventEnum
{
    FLY_ICON_COMPLETE = 0,
}
