/*
 * Turns the engine's pointer, selection and drag callbacks into RaiseEvent calls on the base,
 * which runs the handlers stored by Init. Each callback passes a fixed kind rather than the
 * registered EventType, so an event-data handler learns what actually happened. An object handler
 * gets only the object and cannot tell the kinds apart.
 */
using Engine.UI;

namespace Kvb.Ui
{
    /// <summary>A click, unless the pointer moved more than 30 pixels sideways between press and release.</summary>
    public class DoPointClickListener : DoEventListenerBase, IPointerClickHandler
    {
        public const float MaxHorizontalMove = 30;

        public void OnPointerClick(PointerEventData eventData)
        {
            // Only the X distance counts: a press at 100 released at 130 is still a click, at 131
            // it is not, and vertical movement is ignored.
            if (MathF.Abs(eventData.PressPosition.X - eventData.Position.X) > MaxHorizontalMove) return;
            RaiseEvent(EUIEvent.E_Click, eventData);
        }
    }

    public class DoPointDownListener : DoEventListenerBase, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Down, eventData);
    }

    public class DoPointEnterListener : DoEventListenerBase, IPointerEnterHandler
    {
        public void OnPointerEnter(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Enter, eventData);
    }

    public class DoPointExitListener : DoEventListenerBase, IPointerExitHandler
    {
        public void OnPointerExit(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Exit, eventData);
    }

    public class DoPointUpListener : DoEventListenerBase, IPointerUpHandler
    {
        public void OnPointerUp(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Up, eventData);
    }

    public class DoSelectListener : DoEventListenerBase, ISelectHandler
    {
        public void OnSelect(BaseEventData eventData) => RaiseEvent(EUIEvent.E_Select, eventData);
    }

    public class DoUpdateSelectListener : DoEventListenerBase, IUpdateSelectedHandler
    {
        public void OnUpdateSelected(BaseEventData eventData) => RaiseEvent(EUIEvent.E_UpdateSelect, eventData);
    }

    /// <summary>Press and release: raises down and up.</summary>
    public class DoPressListener : DoEventListenerBase, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// An object handler on this listener runs twice per press, once here and once on release.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Down, eventData);
        public void OnPointerUp(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Up, eventData);
    }

    public class DoDragListener : DoEventListenerBase, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One component reports three kinds, so the handler must read its kind argument to tell
        /// the start, the movement and the end apart.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => RaiseEvent(EUIEvent.E_BeginDrag, eventData);
        public void OnDrag(PointerEventData eventData) => RaiseEvent(EUIEvent.E_Drag, eventData);
        public void OnEndDrag(PointerEventData eventData) => RaiseEvent(EUIEvent.E_EndDrag, eventData);
    }

    /// <summary>
    /// A click that also reaches every other UI object under the pointer: the listener's own hit raises
    /// its handler, every other object gets the engine's click with the same data, back-most first.
    /// </summary>
    public class DoPenetrateClickListener : DoEventListenerBase, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData)
        {
            var results = new List<RaycastResult>(4);
            EventSystem.RaycastAll(eventData, results);
            // Read once before any handler runs, so every result is compared with the same object.
            var hit = eventData.PointerCurrentRaycast.GameObject;
            // With results A, B, C the click goes to C, then B, then A, so a front-most hit object
            // acts after those beneath it.
            for (int i = results.Count - 1; i >= 0; i--)
            {
                var go = results[i].GameObject;
                // Executing the click on the hit object would re-enter this method when the
                // listener sits there, and never end; raising the handler directly avoids that.
                if (go == hit) RaiseEvent(EUIEvent.E_Click, eventData);
                else EventSystem.Execute<IPointerClickHandler>(go, h => h.OnPointerClick(eventData));
            }
        }
    }
}
