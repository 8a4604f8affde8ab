/// <summary>What a data-change listener is told: the event id (-1 for the call made on subscribing) and optional data.</summary>
public struct DataEventArg
{
    public int eventId;
    public object? eventData;

    public DataEventArg(int eventId, object? eventData)
    {
        this.eventId = eventId;
        this.eventData = eventData;
    }

    public bool IsAnyEvent => eventId == 0;

    public bool IsRegisterEventId => eventId == -1;
}
