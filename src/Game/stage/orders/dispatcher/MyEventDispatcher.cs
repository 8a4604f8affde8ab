namespace MyEventDispatcher;

using Engine;

/// <summary>
/// A per-instance event table: a list of listeners per key. A dispatch calls the listeners that
/// were registered when it began, in registration order; listeners added or removed meanwhile count
/// from the next dispatch on. A listener added twice is called twice, and a removal takes out its
/// last registration. The lists and the copies a dispatch calls from keep their room, so orders
/// that start and stop listening make nothing once the busiest moment has been seen.
/// </summary>
public sealed class MyEventDispatcher<T> where T : notnull
{
    private readonly Dictionary<T, Listeners> m_EventListenerDic = new();
    // One copy per dispatch in progress: a listener may dispatch again inside a dispatch.
    private readonly List<Delegate?[]> m_Snapshots = new();
    private int m_Depth;

    private sealed class Listeners
    {
        public Delegate[] Items = new Delegate[4];
        public int Count;
    }

    public void AddEventListener<T1>(T key, EventAction<T1> listener) => Add(key, listener);

    public void AddEventListener<T1, T2>(T key, EventAction<T1, T2> listener) => Add(key, listener);

    public void AddEventListener<T1, T2, T3>(T key, EventAction<T1, T2, T3> listener) => Add(key, listener);

    public void RemoveEventListener<T1>(T key, EventAction<T1> listener) => Remove(key, listener);

    public void RemoveEventListener<T1, T2>(T key, EventAction<T1, T2> listener) => Remove(key, listener);

    public void RemoveEventListener<T1, T2, T3>(T key, EventAction<T1, T2, T3> listener) => Remove(key, listener);

    public void DispatcherEvent<T1>(T key, T1 arg1)
    {
        if (!TryTake(key, out var snapshot, out var count)) return;
        try
        {
            for (var i = 0; i < count; i++)
                if (snapshot[i] is EventAction<T1> action) action(arg1);
        }
        finally { Give(snapshot, count); }
    }

    public void DispatcherEvent<T1, T2>(T key, T1 arg1, T2 arg2)
    {
        if (!TryTake(key, out var snapshot, out var count)) return;
        try
        {
            for (var i = 0; i < count; i++)
                if (snapshot[i] is EventAction<T1, T2> action) action(arg1, arg2);
        }
        finally { Give(snapshot, count); }
    }

    public void DispatcherEvent<T1, T2, T3>(T key, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!TryTake(key, out var snapshot, out var count)) return;
        try
        {
            for (var i = 0; i < count; i++)
                if (snapshot[i] is EventAction<T1, T2, T3> action) action(arg1, arg2, arg3);
        }
        finally { Give(snapshot, count); }
    }

    /// <summary>Reaches the key's listeners only when the arguments fit their parameters.</summary>
    public void DispatcherEvent(T key, object?[] args)
    {
        if (!m_EventListenerDic.TryGetValue(key, out var list) || list.Count == 0) return;
        var parameters = list.Items[0].GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length != args.Length) return;
        for (var i = 0; i < args.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (args[i] == null ? type.IsValueType : !type.IsInstanceOfType(args[i])) return;
        }
        if (!TryTake(key, out var snapshot, out var count)) return;
        try
        {
            // As one combined delegate's: the first listener to throw stops the rest.
            for (var i = 0; i < count; i++) snapshot[i]!.DynamicInvoke(args);
        }
        finally { Give(snapshot, count); }
    }

    /// <summary>The number of registrations under the key.</summary>
    public int ListenerCount(T key) => m_EventListenerDic.TryGetValue(key, out var list) ? list.Count : 0;

    /// <summary>Forgets every listener; the keys' lists keep their room for the next stage.</summary>
    public void Destroy()
    {
        foreach (var list in m_EventListenerDic.Values)
        {
            Array.Clear(list.Items, 0, list.Count);
            list.Count = 0;
        }
    }

    /// <summary>Room for this many listeners under the key, and for dispatches of as many inside one another.</summary>
    public void Reserve(T key, int listeners, int nestedDispatches = 1)
    {
        var list = ListOf(key);
        if (list.Items.Length < listeners) Array.Resize(ref list.Items, listeners);
        for (var depth = 0; depth < nestedDispatches; depth++) SnapshotAt(depth, listeners);
    }

    private Listeners ListOf(T key)
    {
        if (!m_EventListenerDic.TryGetValue(key, out var list))
        {
            list = new Listeners();
            m_EventListenerDic[key] = list;
        }
        return list;
    }

    private void Add(T key, Delegate? listener)
    {
        if (listener == null) return;
        var list = ListOf(key);
        if (list.Count > 0 && list.Items[0].GetType() != listener.GetType())
        {
            Log.Error("MyEventDispatcher: key " + key + " holds listeners of " + list.Items[0].GetType().Name + "; a " + listener.GetType().Name + " is refused");
            return;
        }
        if (listener.HasSingleTarget)
        {
            Append(list, listener);
            return;
        }
        foreach (var single in Delegate.EnumerateInvocationList(listener)) Append(list, single);
    }

    private static void Append(Listeners list, Delegate listener)
    {
        if (list.Count == list.Items.Length) Array.Resize(ref list.Items, list.Count * 2);
        list.Items[list.Count++] = listener;
    }

    // As a combined delegate's removal: the last run of registrations equal to the listener's goes,
    // and a listener of another type than the key's is an error of the caller.
    private void Remove(T key, Delegate? listener)
    {
        if (listener == null || !m_EventListenerDic.TryGetValue(key, out var list) || list.Count == 0) return;
        if (list.Items[0].GetType() != listener.GetType()) throw new ArgumentException("Delegates must be of the same type.");
        var length = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(listener)) length++;
        for (var start = list.Count - length; start >= 0; start--)
        {
            if (!RunMatches(list, start, listener)) continue;
            Array.Copy(list.Items, start + length, list.Items, start, list.Count - start - length);
            list.Count -= length;
            Array.Clear(list.Items, list.Count, length);
            return;
        }
    }

    private static bool RunMatches(Listeners list, int start, Delegate listener)
    {
        var i = start;
        foreach (var single in Delegate.EnumerateInvocationList(listener))
            if (!list.Items[i++].Equals(single)) return false;
        return true;
    }

    private bool TryTake(T key, out Delegate?[] snapshot, out int count)
    {
        if (!m_EventListenerDic.TryGetValue(key, out var list) || list.Count == 0)
        {
            snapshot = [];
            count = 0;
            return false;
        }
        count = list.Count;
        snapshot = SnapshotAt(m_Depth, count);
        Array.Copy(list.Items, snapshot, count);
        m_Depth++;
        return true;
    }

    private Delegate?[] SnapshotAt(int depth, int room)
    {
        while (m_Snapshots.Count <= depth) m_Snapshots.Add(new Delegate?[Math.Max(room, 4)]);
        var snapshot = m_Snapshots[depth];
        if (snapshot.Length < room)
        {
            snapshot = new Delegate?[Math.Max(room, snapshot.Length * 2)];
            m_Snapshots[depth] = snapshot;
        }
        return snapshot;
    }

    private void Give(Delegate?[] snapshot, int count)
    {
        m_Depth--;
        Array.Clear(snapshot, 0, count);
    }
}
