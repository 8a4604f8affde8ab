namespace GameEvent.ViewEvent
{
    /// <summary>Raised when the function-unlock icons have all landed on the main screen's buttons.</summary>
    public enum FunctionUnlockPanelEventEnum
    {
        FLY_ICON_COMPLETE = 0,
    }

    /// <summary>The payload that goes with the function-unlock events; the events are raised without one.</summary>
    public class FunctionUnlockPanelEvent
    {
    }
}
