/// <summary>
/// Stores and calls the change listeners of a data model. OnDataChange is a bare Delegate, so type
/// agreement is kept here: SetChangeEvent verifies the stored type through Listeners before
/// combining or removing, and CallChangeEvent returns silently when there is no model, no listener
/// or an unsuitable one. Subscribe and raise with the same model type as T.
/// </summary>
public static class DataExtension
{
    public delegate void DataEventAction<in T1, in T2>(T1 dataModule, T2 dataEventArg);

    /// <summary>
    /// Adds (or removes) a change listener. A new listener is called at once, alone, with the
    /// event id -1, so it can read the model's current state without waiting for a change.
    /// </summary>
    public static void SetChangeEvent<T>(T eventObj, DataEventAction<T, DataEventArg> action, bool isRegister) where T : DataBase
    {
        var listeners = Listeners<T>(eventObj.OnDataChange);
        if (isRegister)
        {
            eventObj.OnDataChange = Delegate.Combine(listeners, action);
            // Runs after the listener is stored, so a change raised inside this call reaches it
            // too.
            action(eventObj, new DataEventArg(-1, null));
        }
        else
        {
            eventObj.OnDataChange = Delegate.Remove(listeners, action);
        }
    }

    public static void CallChangeEvent<T>(T? eventObj, Enum? _eventId) where T : DataBase
        => CallChangeEvent(eventObj, _eventId, null);

    public static void CallChangeEvent<T>(T? eventObj, Enum? _eventId, object? eventData) where T : DataBase
    {
        if (eventObj?.OnDataChange is not DataEventAction<T, DataEventArg> listeners) return;
        listeners(eventObj, new DataEventArg(_eventId.ToInt(), eventData));
    }

    public static void DoDataEventAction<T>(DataEventAction<T, DataEventArg>? _action, T dataModule, DataEventArg dataEventArg)
        => _action?.Invoke(dataModule, dataEventArg);

    private static DataEventAction<T, DataEventArg>? Listeners<T>(Delegate? stored)
    {
        if (stored == null) return null;
        // Compares exact types because contravariance would let a base model's listener pass an
        // "is" test, and Delegate.Combine would then reject the mix.
        if (stored.GetType() != typeof(DataEventAction<T, DataEventArg>))
            throw new InvalidCastException($"Change listeners are {stored.GetType()}, not {typeof(DataEventAction<T, DataEventArg>)}.");
        return (DataEventAction<T, DataEventArg>)stored;
    }
}
