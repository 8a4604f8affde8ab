namespace Engine;

/// <summary>
/// The player preferences: strings and integers under names, kept across runs.
/// Every write is durable when the call returns; <see cref="BeginScope"/> groups the writes of one
/// player action so that a stop keeps all of them or none.
/// Until <see cref="Open"/> or <see cref="UseInMemory"/> is called, the first use opens
/// "prefs.db" in the player's data folder.
/// Meant for the main thread; calls from other threads are serialised but share scopes.
/// </summary>
public static class PlayerPrefs
{
    public const string DefaultFileName = "prefs.db";

    private static readonly object Gate = new();
    private static IKeyValueStore? _store;

    /// <summary>The store in use, opened on first use.</summary>
    public static IKeyValueStore Store
    {
        get
        {
            lock (Gate)
                return _store ??= SqliteKeyValueStore.Open(Path.Combine(AppPaths.PersistentDataPath, DefaultFileName));
        }
    }

    /// <summary>Closes the store in use and opens the SQLite store at the path.</summary>
    public static void Open(string filePath) => Use(SqliteKeyValueStore.Open(filePath));

    /// <summary>Closes the store in use and starts an empty store that lives only in memory.</summary>
    public static void UseInMemory() => Use(new MemoryKeyValueStore());

    /// <summary>Closes the store in use and uses the given one from now on.</summary>
    public static void Use(IKeyValueStore store)
    {
        lock (Gate)
        {
            _store?.Dispose();
            _store = store;
        }
    }

    /// <summary>Closes the store in use; the next use opens the default file again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _store?.Dispose();
            _store = null;
        }
    }

    public static string GetString(string key) => Store.GetString(key) ?? "";
    public static string GetString(string key, string defaultValue) => Store.GetString(key) ?? defaultValue;
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static int GetInt(string key) => Store.GetInt(key) ?? 0;
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key) ?? defaultValue;
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Nothing to do: every write is already on disk when its call returns.</summary>
    public static void Save() { }

    /// <inheritdoc cref="IKeyValueStore.BeginScope"/>
    public static IDisposable BeginScope() => Store.BeginScope();
}
