using Engine;

/// <summary>
/// First-in first-out free list of one pooled class. It never shrinks: everything handed back
/// stays for the run. A mark on the object (not a search of the queue) tells that it is waiting,
/// so a release costs no more than a queue operation.
/// </summary>
public class ReferencePool<T> where T : ReferenceObject<T>, new()
{
    private readonly Queue<T> m_RefPoolQueue;
    // Elements made ahead and never handed out, taken only when none waits, where a new one would be made.
    private Stack<T>? m_Spares;
    private int m_Made;

    public ReferencePool()
    {
        m_RefPoolQueue = new Queue<T>();
    }

    public T Get()
    {
        if (m_RefPoolQueue.Count == 0)
        {
            if (m_Spares is { Count: > 0 }) return m_Spares.Pop();
            m_Made++;
            return new T();
        }
        var element = m_RefPoolQueue.Dequeue();
        element.m_InPool = false;
        return element;
    }

    /// <summary>Makes new elements until this many wait, with room in the list for them all to come back.</summary>
    public void Reserve(int waiting)
    {
        m_RefPoolQueue.EnsureCapacity(waiting);
        while (m_RefPoolQueue.Count < waiting)
        {
            m_Made++;
            m_RefPoolQueue.Enqueue(new T { m_InPool = true });
        }
    }

    /// <summary>
    /// Makes elements until this many spares are kept apart, with room in the list for them all to come
    /// back. A spare is handed out only when none waits, in place of a new one: the order in which the
    /// elements given back are handed out again stays as it was.
    /// </summary>
    public void ReserveSpares(int count)
    {
        m_Spares ??= new Stack<T>(count);
        while (m_Spares.Count < count)
        {
            m_Made++;
            m_Spares.Push(new T());
        }
        ReserveRoomForAll();
    }

    /// <summary>Elements waiting to be taken.</summary>
    public int Waiting => m_RefPoolQueue.Count;

    /// <summary>Room in the list for every element made so far to come back at once, so none of their releases makes it grow.</summary>
    public void ReserveRoomForAll() => m_RefPoolQueue.EnsureCapacity(m_Made);

    public void Release(T element)
    {
        if (element.m_InPool)
        {
            Log.Error("Internal error. element is already released");
            return;
        }
        element.m_InPool = true;
        m_RefPoolQueue.Enqueue(element);
    }
}
