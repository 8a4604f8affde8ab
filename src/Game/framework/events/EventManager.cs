using Engine;

/// <summary>
/// The global event bus. Keys are enum values of any enum type (a value 0 of two enums are two
/// keys); each key holds one combined listener whose argument list is fixed by its first handler.
/// Delivery is synchronous, in subscription order. A dispatch whose argument types the listener
/// does not accept reaches nobody.
/// </summary>
public class EventManager : BaseManager
{
    private readonly Dictionary<Enum, Delegate?> eventTable = new();

    public void AddListener(Enum _eventType, EventAction? handler) => Add(_eventType, handler);
    public void AddListener<T>(Enum _eventType, EventAction<T>? handler) => Add(_eventType, handler);
    public void AddListener<T, U>(Enum _eventType, EventAction<T, U>? handler) => Add(_eventType, handler);
    public void AddListener<T, U, V>(Enum _eventType, EventAction<T, U, V>? handler) => Add(_eventType, handler);
    public void AddListener<T, U, V, R>(Enum _eventType, EventAction<T, U, V, R>? handler) => Add(_eventType, handler);

    public void RemoveListener(Enum _eventType, EventAction? handler) => Remove(_eventType, handler, typeof(EventAction));
    public void RemoveListener<T>(Enum _eventType, EventAction<T>? handler) => Remove(_eventType, handler, typeof(EventAction<T>));
    public void RemoveListener<T, U>(Enum _eventType, EventAction<T, U>? handler) => Remove(_eventType, handler, typeof(EventAction<T, U>));
    public void RemoveListener<T, U, V>(Enum _eventType, EventAction<T, U, V>? handler) => Remove(_eventType, handler, typeof(EventAction<T, U, V>));

    public void Dispatch(Enum _eventType)
    {
        if (Fetch<EventAction>(_eventType) is { } listener) listener();
    }

    public void Dispatch<T>(Enum _eventType, T t1)
    {
        if (Fetch<EventAction<T>>(_eventType) is { } listener) listener(t1);
    }

    public void Dispatch<T, U>(Enum _eventType, T t1, U t2)
    {
        if (Fetch<EventAction<T, U>>(_eventType) is { } listener) listener(t1, t2);
    }

    public void Dispatch<T, U, V>(Enum _eventType, T t1, U t2, V t3)
    {
        if (Fetch<EventAction<T, U, V>>(_eventType) is { } listener) listener(t1, t2, t3);
    }

    public void Dispatch<T, U, V, R>(Enum _eventType, T t1, U t2, V t3, R t4)
    {
        if (Fetch<EventAction<T, U, V, R>>(_eventType) is { } listener) listener(t1, t2, t3, t4);
    }

    // The same dispatches for an enum value of a known type: the key is boxed once per value and kept,
    // where the overloads above box it at every call (a drag dispatches every frame).
    public void Dispatch<TEvent>(TEvent eventType) where TEvent : struct, Enum
    {
        if (Fetch<EventAction>(KeyOf(eventType)) is { } listener) listener();
    }

    public void Dispatch<TEvent, T>(TEvent eventType, T t1) where TEvent : struct, Enum
    {
        if (Fetch<EventAction<T>>(KeyOf(eventType)) is { } listener) listener(t1);
    }

    public void Dispatch<TEvent, T, U>(TEvent eventType, T t1, U t2) where TEvent : struct, Enum
    {
        if (Fetch<EventAction<T, U>>(KeyOf(eventType)) is { } listener) listener(t1, t2);
    }

    public void Dispatch<TEvent, T, U, V>(TEvent eventType, T t1, U t2, V t3) where TEvent : struct, Enum
    {
        if (Fetch<EventAction<T, U, V>>(KeyOf(eventType)) is { } listener) listener(t1, t2, t3);
    }

    public void Dispatch<TEvent, T, U, V, R>(TEvent eventType, T t1, U t2, V t3, R t4) where TEvent : struct, Enum
    {
        if (Fetch<EventAction<T, U, V, R>>(KeyOf(eventType)) is { } listener) listener(t1, t2, t3, t4);
    }

    private readonly Dictionary<Type, object> m_Keys = new();

    /// <summary>Boxes and keeps the key of every value of the enum now, so that no first dispatch of one boxes it or grows the table.</summary>
    public void WarmKeys<TEvent>() where TEvent : struct, Enum
    {
        foreach (var value in Enum.GetValues<TEvent>()) KeyOf(value);
    }

    private Enum KeyOf<TEvent>(TEvent eventType) where TEvent : struct, Enum
    {
        if (!m_Keys.TryGetValue(typeof(TEvent), out var table)) m_Keys[typeof(TEvent)] = table = new Dictionary<TEvent, Enum>(EnumBits<TEvent>.Instance);
        var keys = (Dictionary<TEvent, Enum>)table;
        if (!keys.TryGetValue(eventType, out var key)) keys[eventType] = key = eventType;
        return key;
    }

    public Delegate? GetEvent(Enum _eventType) => eventTable.TryGetValue(_eventType, out var listener) ? listener : null;

    internal void Add(Enum key, Delegate? handler)
    {
        eventTable.Add_Ex(key, null);
        var listener = eventTable[key];
        if (listener != null && handler != null && listener.GetType() != handler.GetType())
            throw MismatchedHandler(key, listener, handler.GetType());
        eventTable[key] = Delegate.Combine(listener, handler);
    }

    internal void Remove(Enum key, Delegate? handler, Type handlerType)
    {
        if (!eventTable.TryGetValue(key, out var listener)) return;
        if (listener != null && listener.GetType() != handlerType)
            throw MismatchedHandler(key, listener, handlerType);
        eventTable[key] = Delegate.Remove(listener, handler);
    }

    // The listener fetched here is immutable, so handlers that subscribe or unsubscribe during
    // the dispatch change only later dispatches.
    private TListener? Fetch<TListener>(Enum key) where TListener : Delegate
    {
        if (!eventTable.TryGetValue(key, out var listener) || listener == null) return null;
        if (listener is TListener accepted) return accepted;
        ReportMismatch(key, listener, typeof(TListener));
        return null;
    }

    private static InvalidCastException MismatchedHandler(Enum key, Delegate listener, Type handlerType)
        => new($"Event {key.GetType().Name}.{key} holds {listener.GetType()} listeners, not {handlerType}.");

    [System.Diagnostics.Conditional("DEBUG")]
    private static void ReportMismatch(Enum key, Delegate listener, Type dispatched)
        => Log.Warning($"Event {key.GetType().Name}.{key} dispatched as {dispatched}, its listeners are {listener.GetType()}; nobody was called.");
}
