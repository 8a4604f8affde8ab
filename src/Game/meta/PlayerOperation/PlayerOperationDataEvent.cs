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
}
