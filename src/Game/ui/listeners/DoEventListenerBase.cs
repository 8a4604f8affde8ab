using Engine;
using Engine.UI;

namespace Kvb.Ui
{
    /// <summary>
    /// Base of the listeners: holds a handler that receives the listener's object and a handler that
    /// receives the kind of event and the event data; registering one kind of handler replaces only that one.
    /// </summary>
    public class DoEventListenerBase : Behaviour
    {
        [NotCopied] public bool IsActive = true;
        [NotCopied] protected EventTriggerListener.VoidDelegate? m_onEvent;
        [NotCopied] protected EventTriggerListener.EventDataDelegate? m_onEventData;

        public EUIEvent EventType { get; protected set; }

        public void Init(EUIEvent uEvent, EventTriggerListener.VoidDelegate onEvent)
        {
            EventType = uEvent;
            m_onEvent = onEvent;
        }

        public void Init(EUIEvent uEvent, EventTriggerListener.EventDataDelegate onEventData)
        {
            EventType = uEvent;
            m_onEventData = onEventData;
        }

        /// <summary>Drops the handler that receives the object; the event-data handler stays.</summary>
        public void Clear() => m_onEvent = null;

        public void RaiseEvent(EUIEvent eUIEvent, BaseEventData? eventData)
        {
            m_onEvent?.Invoke(GameObject);
            m_onEventData?.Invoke(eUIEvent, eventData);
        }

        public void RaiseEvent() => RaiseEvent(EventType, null);
    }
}
