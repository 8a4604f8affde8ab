/// <summary>
/// Listeners on the event bus that come and go together: a form or driver lists its keys and
/// handlers once and adds or removes them all in one call. Each handler is made once, when it is
/// listed, so the removal takes off the same delegates the addition put on. The set knows whether it
/// is on the bus: a second addition and a removal without an addition do nothing.
/// </summary>
public sealed class EventListenerSet
{
    private readonly List<(Enum Key, Delegate Handler)> m_Listeners = new();

    public bool IsListening { get; private set; }

    public EventListenerSet On(Enum key, EventAction handler) => Put(key, handler);
    public EventListenerSet On<T>(Enum key, EventAction<T> handler) => Put(key, handler);
    public EventListenerSet On<T, U>(Enum key, EventAction<T, U> handler) => Put(key, handler);
    public EventListenerSet On<T, U, V>(Enum key, EventAction<T, U, V> handler) => Put(key, handler);

    /// <summary>Adds every listener to the bus, unless they are on already; with no bus it stays off.</summary>
    public void AddAll(EventManager? bus)
    {
        if (IsListening || bus == null) return;
        IsListening = true;
        foreach (var (key, handler) in m_Listeners) bus.Add(key, handler);
    }

    /// <summary>Removes every listener from the bus; with no bus left the set only counts as off.</summary>
    public void RemoveAll(EventManager? bus)
    {
        if (!IsListening) return;
        IsListening = false;
        if (bus == null) return;
        foreach (var (key, handler) in m_Listeners) bus.Remove(key, handler, handler.GetType());
    }

    private EventListenerSet Put(Enum key, Delegate handler)
    {
        m_Listeners.Add((key, handler));
        return this;
    }
}
