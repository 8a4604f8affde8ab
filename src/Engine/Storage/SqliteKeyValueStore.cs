using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The key-value store in one SQLite file: one table of (key, kind, value), WAL journal and
/// synchronous=FULL, so a write outside a scope is on disk when the call returns and a write
/// inside one is on disk when the outermost scope ends.
/// A file that fails its check at open is moved aside (never deleted) and a fresh store starts.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const long KindString = 0;
    private const long KindInt = 1;

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private int _scopeDepth;
    private bool _disposed;

    public string FilePath { get; }

    private SqliteKeyValueStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        _select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        _upsert = Prepare(
            "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
    }

    /// <summary>
    /// Opens the store file, creating it when absent. A file that is not a sound store is set aside
    /// under a new name beside it, with an error log, and an empty store is started in its place.
    /// </summary>
    public static SqliteKeyValueStore Open(string filePath)
    {
        filePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        try
        {
            return new SqliteKeyValueStore(filePath, Connect(filePath));
        }
        catch (Exception e) when (IsDamage(e) && File.Exists(filePath))
        {
            var aside = SetAside(filePath);
            Log.Error($"Store '{filePath}' is damaged ({e.Message}); it was set aside as '{aside}' and a fresh store started");
            return new SqliteKeyValueStore(filePath, Connect(filePath));
        }
    }

    // Only a file that is not a sound database counts as damaged; a busy or unreadable file is
    // a fault of the moment and must never cost the player their save.
    private static bool IsDamage(Exception e) =>
        e is StoreDamagedException
        || e is SqliteException se && (se.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static SqliteConnection Connect(string filePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its one connection for its whole life; a pooled handle would keep
            // the file open after Dispose and stop a damaged file from being moved aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
            var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"));
            if (check != "ok") throw new StoreDamagedException("quick_check: " + check);
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            // A table of that name made by something else would fail here rather than at the first write.
            Scalar(connection, "SELECT count(*) FROM (SELECT key, kind, value FROM prefs LIMIT 1)");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static string SetAside(string filePath)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{filePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{filePath}.damaged-{stamp}-{n}";
        File.Move(filePath, aside);
        // The journal files belong to the damaged file; a stale WAL beside a new file is worse than none.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, aside + suffix);
        return aside;
    }

    public string? GetString(string key)
    {
        lock (_gate)
        {
            var (kind, value) = Read(key);
            return kind == KindString ? (string)value! : null;
        }
    }

    public int? GetInt(string key)
    {
        lock (_gate)
        {
            var (kind, value) = Read(key);
            return kind == KindInt ? (int)(long)value! : null;
        }
    }

    public bool HasKey(string key)
    {
        lock (_gate) return Read(key).Kind != null;
    }

    public void SetString(string key, string value) => Write(key, KindString, value);
    public void SetInt(string key, int value) => Write(key, KindInt, (long)value);

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _delete.Parameters[0].Value = key;
            Run(_delete, key);
        }
    }

    public IDisposable BeginScope()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_scopeDepth == 0) _begin.ExecuteNonQuery();
            _scopeDepth++;
            return new Scope(this);
        }
    }

    private void EndScope()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _scopeDepth--;
            if (_scopeDepth == 0) _commit.ExecuteNonQuery();
        }
    }

    private (long? Kind, object? Value) Read(string key)
    {
        ThrowIfDisposed();
        _select.Parameters[0].Value = key;
        using var reader = _select.ExecuteReader();
        if (!reader.Read()) return (null, null);
        var kind = reader.GetInt64(0);
        return kind == KindString ? (kind, reader.GetString(1)) : (kind, reader.GetInt64(1));
    }

    private void Write(string key, long kind, object value)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = kind;
            _upsert.Parameters[2].Value = value;
            Run(_upsert, key);
        }
    }

    private static void Run(SqliteCommand command, string key)
    {
        try
        {
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            Log.Error($"Store write of key '{key}' failed: {e.Message}");
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = p });
        return command;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // A scope still open when the store closes has written only what its operation wanted kept.
            if (_scopeDepth > 0) _commit.ExecuteNonQuery();
            _scopeDepth = 0;
            _disposed = true;
            foreach (var c in new[] { _select, _upsert, _delete, _begin, _commit }) c.Dispose();
            _connection.Dispose();
        }
    }

    private sealed class Scope(SqliteKeyValueStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndScope();
        }
    }

    private sealed class StoreDamagedException(string message) : Exception(message);
}
