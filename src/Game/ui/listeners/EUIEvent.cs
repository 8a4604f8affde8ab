/*
 * Names the event kinds by which EventTriggerListener picks a listener type and which listeners
 * report to their event-data handlers.
 */
namespace Kvb.Ui
{
    /// <summary>Kinds of UI events.</summary>
    public enum EUIEvent
    {
        E_None = 0,
        E_Click = 1,
        E_Down = 2,
        E_Enter = 3,
        E_Exit = 4,
        E_Up = 5,
        E_Select = 6,
        E_UpdateSelect = 7,
        E_ButtonClick = 8,
        E_BeginDrag = 9,
        E_Drag = 10,
        E_EndDrag = 11,
        E_Press = 12,
        E_PenetrateClick = 13,
    }
}
