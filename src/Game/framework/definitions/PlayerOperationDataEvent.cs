/// <summary>
/// One counted player operation, dispatched under <see cref="PlayerOperationEventEnum.PlayerOperation"/>.
/// Ids that a type does not use stay at -9999. Derived operations are counted on a clone, so the
/// raiser's record is never changed by its listeners.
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

    public PlayerOperationDataEvent(PlayerOperationDataEvent other)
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
        => GameManager.eventModule?.Dispatch(PlayerOperationEventEnum.PlayerOperation,
            new PlayerOperationDataEvent { PlayerOperationType = type, Id = id, Id_2 = id_2, Count = count, IsFail = isFail });
}
