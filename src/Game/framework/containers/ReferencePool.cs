using Engine;

/// <summary>
/// First-in first-out free list of one pooled class. It never shrinks: everything handed back
/// stays for the run. A mark on the object (not a search of the queue) tells that it is waiting,
/// so a release costs no more than a queue operation.
/// </summary>
public class ReferencePool<T> where T : ReferenceObject<T>, new()
{
    private readonly Queue<T> m_RefPoolQueue;

    public ReferencePool()
    {
        m_RefPoolQueue = new Queue<T>();
    }

    public T Get()
    {
        if (m_RefPoolQueue.Count == 0) return new T();
        var element = m_RefPoolQueue.Dequeue();
        element.m_InPool = false;
        return element;
    }

    /// <summary>Makes new elements until this many wait, with room in the list for them all to come back.</summary>
    public void Reserve(int waiting)
    {
        m_RefPoolQueue.EnsureCapacity(waiting);
        while (m_RefPoolQueue.Count < waiting) m_RefPoolQueue.Enqueue(new T { m_InPool = true });
    }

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
