namespace Engine;

/// <summary>
/// The player preferences: strings and integers under names, kept across runs.
/// Every write is durable when the call returns, or throws <see cref="StoreWriteException"/>;
/// <see cref="InScope(Action)"/> groups the writes of one player action so that a stop or a failure
/// keeps all of them or none.
/// Until <see cref="Open"/> or <see cref="UseInMemory"/> is called, the first use opens
/// "prefs.db" in the player's data folder.
/// Meant for the main thread; calls from other threads are serialised but share scopes.
/// </summary>
public static class PlayerPrefs
{
    public const string DefaultFileName = "prefs.db";

    private static readonly object Gate = new();
    // The store of this flow of work (a run, a test): it outlives engine contexts, and runs side by side keep their own.
    private static readonly FlowLocal<IKeyValueStore?> s_Store = new((IKeyValueStore?)null);
    private static IKeyValueStore? _store { get => s_Store.Value; set => s_Store.Value = value; }

    /// <summary>The store in use, opened on first use.</summary>
    public static IKeyValueStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= SqliteKeyValueStore.Open(Path.Combine(AppPaths.PersistentDataPath, DefaultFileName), AccountKey);
        }
    }

    /// <summary>
    /// The key of the record that makes a save the player's game, given by the game: a save
    /// without it is no game, is never backed up, and gives way to a backup that holds one.
    /// Null: any record does. Like the store, it outlives the engine's contexts.
    /// </summary>
    public static string? AccountKey { get => s_AccountKey.Value; set => s_AccountKey.Value = value; }

    private static readonly FlowLocal<string?> s_AccountKey = new((string?)null);

    /// <summary>Whether a store is in use (reading <see cref="Store"/> would otherwise open the default file).</summary>
    public static bool IsOpen { get { lock (Gate) return _store != null; } }

    /// <summary>Closes the store in use and opens the SQLite store at the path.</summary>
    public static void Open(string filePath) => Use(SqliteKeyValueStore.Open(filePath, AccountKey));

    /// <summary>Closes the store in use and starts an empty store that lives only in memory.</summary>
    public static void UseInMemory() => Use(new MemoryKeyValueStore());

    /// <summary>Closes the store in use and uses the given one from now on.</summary>
    public static void Use(IKeyValueStore store)
    {
        lock (Gate)
        {
            // Only this flow's own store is closed: the process's default is shared with flows that kept it.
            if (s_Store.IsSetInFlow) _store?.Dispose();
            _store = store;
        }
    }

    /// <summary>
    /// Closes the store in use, which folds its write-ahead log into the save file itself, so
    /// that a copy of the file alone holds the whole session; the next use opens the default file again.
    /// </summary>
    public static void Close()
    {
        lock (Gate)
        {
            if (s_Store.IsSetInFlow) _store?.Dispose();
            _store = null;
        }
    }

    public static string GetString(string key) => Store.GetString(key) ?? "";
    public static string GetString(string key, string defaultValue) => Store.GetString(key) ?? defaultValue;
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <inheritdoc cref="IKeyValueStore.SetString(string, ReadOnlySpan{byte})"/>
    public static void SetString(string key, ReadOnlySpan<byte> utf8) => Store.SetString(key, utf8);

    public static int GetInt(string key) => Store.GetInt(key) ?? 0;
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key) ?? defaultValue;
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <inheritdoc cref="IKeyValueStore.KeysStartingWith"/>
    public static IEnumerable<string> KeysStartingWith(string prefix) => Store.KeysStartingWith(prefix);

    /// <summary>Nothing to do: every write is already on disk when its call returns.</summary>
    public static void Save() { }

    /// <inheritdoc cref="IKeyValueStore.BeginScope"/>
    public static IStoreScope BeginScope() => Store.BeginScope();

    /// <summary>Runs the action as one saved change: kept when it returns, rolled back when it throws.</summary>
    public static void InScope(Action action)
    {
        using var scope = Store.BeginScope();
        action();
        scope.Complete();
    }

    /// <inheritdoc cref="InScope(Action)"/>
    public static T InScope<T>(Func<T> action)
    {
        using var scope = Store.BeginScope();
        var result = action();
        scope.Complete();
        return result;
    }

    /// <summary>
    /// Raised after a change was rolled back (its action threw, or a write or the commit failed):
    /// models that keep the store's records in memory read them again so that they never show
    /// what the store does not hold.
    /// </summary>
    public static event Action? RolledBack { add => EngineContext.Current.RolledBack += value; remove => EngineContext.Current.RolledBack -= value; }

    /// <summary>Called by the stores after a rollback; <see cref="RolledBack"/>'s listeners run here.</summary>
    internal static void OnRolledBack()
    {
        foreach (var listener in EngineContext.Current.RolledBack?.GetInvocationList() ?? [])
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Log.Exception(e, "reload after a rolled-back change"); }
        }
    }

    /// <inheritdoc cref="IKeyValueStore.WriteFailure"/>
    public static string? WriteFailure => Store.WriteFailure;

    /// <inheritdoc cref="IKeyValueStore.RetryWrites"/>
    public static bool RetryWrites() => Store.RetryWrites();

    /// <summary>What opening the save had to do to a damaged file, in words for the player; null when it was sound.</summary>
    public static string? OpenNotice => (Store as SqliteKeyValueStore)?.OpenNotice;
}
