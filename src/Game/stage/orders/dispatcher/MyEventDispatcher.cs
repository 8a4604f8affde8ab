namespace MyEventDispatcher;

using Engine;

/// <summary>
/// A per-instance event table: one combined listener per key. A dispatch calls the listeners that
/// were registered when it began, in registration order; listeners added or removed meanwhile count
/// from the next dispatch on. A listener added twice is called twice.
/// </summary>
public sealed class MyEventDispatcher<T> where T : notnull
{
    private readonly Dictionary<T, Delegate?> m_EventListenerDic = new();

    public void AddEventListener<T1>(T key, EventAction<T1> listener) => Add(key, listener);

    public void AddEventListener<T1, T2>(T key, EventAction<T1, T2> listener) => Add(key, listener);

    public void AddEventListener<T1, T2, T3>(T key, EventAction<T1, T2, T3> listener) => Add(key, listener);

    public void RemoveEventListener<T1>(T key, EventAction<T1> listener) => Remove(key, listener);

    public void RemoveEventListener<T1, T2>(T key, EventAction<T1, T2> listener) => Remove(key, listener);

    public void RemoveEventListener<T1, T2, T3>(T key, EventAction<T1, T2, T3> listener) => Remove(key, listener);

    // A combined delegate never changes: invoking the one read here is the snapshot.
    public void DispatcherEvent<T1>(T key, T1 arg1)
    {
        if (m_EventListenerDic.TryGetValue(key, out var entry) && entry is EventAction<T1> action) action(arg1);
    }

    public void DispatcherEvent<T1, T2>(T key, T1 arg1, T2 arg2)
    {
        if (m_EventListenerDic.TryGetValue(key, out var entry) && entry is EventAction<T1, T2> action) action(arg1, arg2);
    }

    public void DispatcherEvent<T1, T2, T3>(T key, T1 arg1, T2 arg2, T3 arg3)
    {
        if (m_EventListenerDic.TryGetValue(key, out var entry) && entry is EventAction<T1, T2, T3> action) action(arg1, arg2, arg3);
    }

    /// <summary>Reaches the key's listeners only when the arguments fit their parameters.</summary>
    public void DispatcherEvent(T key, object?[] args)
    {
        if (!m_EventListenerDic.TryGetValue(key, out var entry) || entry == null) return;
        var parameters = entry.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length != args.Length) return;
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] == null ? type.IsValueType : !type.IsInstanceOfType(args[i])) return;
        }
        entry.DynamicInvoke(args);
    }

    /// <summary>The number of registrations under the key.</summary>
    public int ListenerCount(T key)
        => m_EventListenerDic.TryGetValue(key, out var entry) && entry != null ? entry.GetInvocationList().Length : 0;

    public void Destroy() => m_EventListenerDic.Clear();

    private void Add(T key, Delegate listener)
    {
        m_EventListenerDic.TryGetValue(key, out var entry);
        if (entry != null && entry.GetType() != listener.GetType())
        {
            Log.Error("MyEventDispatcher: key " + key + " holds listeners of " + entry.GetType().Name + "; a " + listener.GetType().Name + " is refused");
            return;
        }
        m_EventListenerDic[key] = Delegate.Combine(entry, listener);
    }

    private void Remove(T key, Delegate listener)
    {
        if (!m_EventListenerDic.TryGetValue(key, out var entry) || entry == null) return;
        m_EventListenerDic[key] = Delegate.Remove(entry, listener);
    }
}
