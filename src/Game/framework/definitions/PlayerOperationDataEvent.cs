/// <summary>
/// One counted player operation, dispatched under <see cref="PlayerOperationEventEnum.PlayerOperation"/>.
/// Ids that a type does not use stay at -9999. Derived operations are counted on a clone, so the
/// raiser's record is never changed by its listeners. A raised record is lent to the listeners for the
/// call only and is raised again later with other values: a listener that keeps it keeps a clone.
/// </summary>
public class PlayerOperationDataEvent
{
    public const int NoId = -9999;

    public PlayerOperationType PlayerOperationType;
    public int Id = NoId;
    public int Id_2 = NoId;
    public int Count;
    public bool IsFail;

    public PlayerOperationDataEvent()
    {
    }

    public PlayerOperationDataEvent(PlayerOperationDataEvent other) => CopyFrom(other);

    /// <summary>Takes every value of the other record.</summary>
    public void CopyFrom(PlayerOperationDataEvent other)
    {
        PlayerOperationType = other.PlayerOperationType;
        Id = other.Id;
        Id_2 = other.Id_2;
        Count = other.Count;
        IsFail = other.IsFail;
    }

    public PlayerOperationDataEvent Clone() => new(this);

    /// <summary>
    /// Reports one operation on the bus; when it returns, the counting and the condition re-checks
    /// have run. The raiser advances its statistics counter first, because newly shown targets and
    /// the conditions read those counters.
    /// </summary>
    public static void Raise(PlayerOperationType type, int id = NoId, int count = 0, int id_2 = NoId, bool isFail = false)
    {
        var bus = GameManager.eventModule;
        if (bus == null) return;
        // A listener may raise another operation before the call returns: each raise under way has a record of its own.
        var free = t_Free ??= new Stack<PlayerOperationDataEvent>();
        var record = free.TryPop(out var kept) ? kept : new PlayerOperationDataEvent();
        record.PlayerOperationType = type;
        record.Id = id;
        record.Id_2 = id_2;
        record.Count = count;
        record.IsFail = isFail;
        try
        {
            bus.Dispatch(PlayerOperationEventEnum.PlayerOperation, record);
        }
        finally
        {
            free.Push(record);
        }
    }

    // The records of the raises that have returned, raised again by the next ones of their thread.
    [ThreadStatic] private static Stack<PlayerOperationDataEvent>? t_Free;
}
