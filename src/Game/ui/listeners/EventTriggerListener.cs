/*
 * Maps event kinds to listener components on the same object and keeps those it added in
 * m_RawListenerList. AddEvent looks the type up in one of two tables, depending on the handler's
 * signature, then Listener reuses or adds the component and Init stores the handler. RemEvent and
 * ClearEvent both end in Remove, which retires the component as a whole. RaiseEvent and HasEvent
 * go by the kind given at registration, not by the kinds a listener reports from the pointer.
 */
using Engine;
using Engine.UI;

namespace Kvb.Ui
{
    /// <summary>
    /// The registry of listeners on a UI object: at most one live listener of each type; registering
    /// again replaces the handler of the same handler type.
    /// </summary>
    public class EventTriggerListener : Behaviour
    {
        public delegate void VoidDelegate(GameObject go);
        public delegate void EventDataDelegate(EUIEvent eUIEvent, BaseEventData? eventData);

        [NotCopied] public readonly List<DoEventListenerBase> m_RawListenerList = new();

        public static EventTriggerListener Get(GameObject go) => go.GetOrAddComponent<EventTriggerListener>();

        /// <summary>
        /// A kind that falls through to null makes AddEvent return without registering anything;
        /// for object handlers that includes the three drag kinds and E_ButtonClick.
        /// </summary>
        private static Type? VoidListenerType(EUIEvent e) => e switch
        {
            EUIEvent.E_Click => typeof(DoPointClickListener),
            EUIEvent.E_Down => typeof(DoPointDownListener),
            EUIEvent.E_Enter => typeof(DoPointEnterListener),
            EUIEvent.E_Exit => typeof(DoPointExitListener),
            EUIEvent.E_Up => typeof(DoPointUpListener),
            EUIEvent.E_Select => typeof(DoSelectListener),
            EUIEvent.E_UpdateSelect => typeof(DoUpdateSelectListener),
            EUIEvent.E_Press => typeof(DoPressListener),
            EUIEvent.E_PenetrateClick => typeof(DoPenetrateClickListener),
            _ => null,
        };

        /// <summary>
        /// Differs from the table above: E_Drag is served here, while E_Click and E_PenetrateClick
        /// are not. E_BeginDrag and E_EndDrag give null, since a handler registered for E_Drag
        /// receives all three phases.
        /// </summary>
        private static Type? DataListenerType(EUIEvent e) => e switch
        {
            EUIEvent.E_Down => typeof(DoPointDownListener),
            EUIEvent.E_Enter => typeof(DoPointEnterListener),
            EUIEvent.E_Exit => typeof(DoPointExitListener),
            EUIEvent.E_Up => typeof(DoPointUpListener),
            EUIEvent.E_Select => typeof(DoSelectListener),
            EUIEvent.E_UpdateSelect => typeof(DoUpdateSelectListener),
            EUIEvent.E_Drag => typeof(DoDragListener),
            EUIEvent.E_Press => typeof(DoPressListener),
            _ => null,
        };

        /// <summary>
        /// E_Press gives null, so RemEvent leaves a press listener in place and only ClearEvent
        /// takes it away. E_Drag needs its own case because VoidListenerType does not know it.
        /// </summary>
        private static Type? RemovableType(EUIEvent e) => e switch
        {
            EUIEvent.E_Press => null,
            EUIEvent.E_Drag => typeof(DoDragListener),
            _ => VoidListenerType(e),
        };

        public void AddEvent(EUIEvent uiEvent, VoidDelegate? action)
        {
            if (action == null) return;
            var type = VoidListenerType(uiEvent);
            if (type != null) Listener(type).Init(uiEvent, action);
        }

        public void AddEvent(EUIEvent uiEvent, EventDataDelegate? action)
        {
            if (action == null) return;
            var type = DataListenerType(uiEvent);
            if (type != null) Listener(type).Init(uiEvent, action);
        }

        private DoEventListenerBase Listener(Type type)
        {
            // The IsActive test passes over a removed listener that GetComponent still finds, so a
            // new handler is not put on a component about to vanish.
            if (GameObject.GetComponent(type) is DoEventListenerBase existing && existing.IsActive) return existing;
            var added = (DoEventListenerBase)GameObject.AddComponent(type);
            m_RawListenerList.Add(added);
            return added;
        }

        public void RemEvent(EUIEvent uiEvent)
        {
            var type = RemovableType(uiEvent);
            if (type == null) return;
            // The search goes by component type, and object and event-data handlers of a kind
            // share one component, so removing E_Down ends both.
            var listener = m_RawListenerList.FirstOrDefault(type.IsInstanceOfType);
            if (listener != null) Remove(listener);
        }

        public void ClearEvent()
        {
            // Remove takes entries out of the list, which would break a loop running over the list
            // itself, so the loop runs over a copy.
            foreach (var listener in m_RawListenerList.ToArray()) Remove(listener);
            m_RawListenerList.Clear();
        }

        private void Remove(DoEventListenerBase listener)
        {
            listener.Clear();
            m_RawListenerList.Remove(listener);
            // Cleared before Destroy so that Listener can tell this component from a live one.
            listener.IsActive = false;
            Destroy(listener);
        }

        /// <summary>Fires the first listener of the kind as if its event had come, without event data.</summary>
        public bool RaiseEvent(EUIEvent uIEvent)
        {
            // A listener registered for E_Press is found under E_Press only, although its pointer
            // callbacks report E_Down and E_Up.
            var listener = m_RawListenerList.FirstOrDefault(l => l.EventType == uIEvent);
            if (listener == null) return false;
            listener.RaiseEvent();
            return true;
        }

        public bool HasEvent(EUIEvent uIEvent) => m_RawListenerList.Any(l => l.EventType == uIEvent);
    }
}
