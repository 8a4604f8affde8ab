/// <summary>
/// Base of small pooled objects: <see cref="Get"/> takes one from the class's pool (or makes
/// one), <see cref="Release"/> resets it with <see cref="CleanUp"/> and gives it back.
/// </summary>
public abstract class ReferenceObject<T> : IReference where T : ReferenceObject<T>, new()
{
    // The free list belongs to the run, so a record released in one game is not handed out in the next.
    private static ReferencePool<T> s_RefCollection => GameContext.Current.PoolOf<T>();

    internal bool m_InPool;

    protected ReferenceObject()
    {
    }

    public static T Get() => s_RefCollection.Get();

    /// <summary>Has this many instances wait in the pool, made now rather than when they are asked for.</summary>
    public static void Reserve(int waiting) => s_RefCollection.Reserve(waiting);

    /// <summary>
    /// Has this many instances wait in the pool, and readies every one waiting, those of an earlier
    /// stage too: the pool hands them out in turn, so each would otherwise be readied in play.
    /// </summary>
    public static void ReserveReadied(int waiting, Action<T> ready)
    {
        Reserve(waiting);
        var taken = new T[Waiting];
        for (var i = 0; i < taken.Length; i++) taken[i] = Get();
        foreach (var item in taken)
        {
            ready(item);
            item.Release();
        }
    }

    /// <summary>Instances waiting in the pool.</summary>
    public static int Waiting => s_RefCollection.Waiting;

    /// <summary>Has this many new instances kept apart, handed out only when none waits, in place of a new one.</summary>
    public static void ReserveSpares(int count) => s_RefCollection.ReserveSpares(count);

    /// <summary>Room in the pool for every instance made so far to come back without its list growing; none is made.</summary>
    public static void ReserveRoomForAll() => s_RefCollection.ReserveRoomForAll();

    public void Release()
    {
        CleanUp();
        s_RefCollection.Release((T)this);
    }

    public abstract void CleanUp();
}
