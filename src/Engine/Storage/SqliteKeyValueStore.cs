using System.Buffers;
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The key-value store in one SQLite file: one table of (key, kind, value), WAL journal and
/// synchronous=FULL, so a write outside a scope is on disk when the call returns and a write
/// inside one is on disk when the outermost scope completes.
/// A write or commit that fails throws <see cref="StoreWriteException"/> and is remembered in
/// <see cref="WriteFailure"/> until a write is kept again.
/// At open, a file that fails its check is salvaged into a fresh store (see the Opening part),
/// and a good file is copied into rolling backups.
/// </summary>
public sealed partial class SqliteKeyValueStore : IKeyValueStore
{
    private const long KindString = 0;
    private const long KindInt = 1;
    private const string ProbeKey = "~write-probe";

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _select;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _begin;
    private readonly SqliteCommand _commit;
    private readonly SqliteCommand _rollback;
    // Writes go through one statement prepared on the connection's handle and bound from UTF-8
    // bytes, so a save makes no parameter values, boxes or reader objects. A row rewritten with the
    // kind and bytes it holds leaves its page clean, so such a write adds nothing to the log and syncs nothing.
    private readonly sqlite3_stmt _write;
    private byte[] _utf8 = new byte[256];
    private int _scopeDepth;
    private bool _doomed;
    private bool _disposed;
    private string? _writeFailure;

    public string FilePath { get; }

    /// <summary>What the opening had to do to a damaged file, in words for the player; null when the file was sound.</summary>
    public string? OpenNotice { get; private set; }

    public string? WriteFailure { get { lock (_gate) return _writeFailure; } }

    private SqliteKeyValueStore(string filePath, SqliteConnection connection)
    {
        FilePath = filePath;
        _connection = connection;
        _select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", "$key");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _write = PrepareRaw(
            "INSERT INTO prefs (key, kind, value) VALUES (?1, ?2, ?3) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
    }

    private sqlite3_stmt PrepareRaw(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_connection.Handle, sql, out var statement);
        SqliteException.ThrowExceptionForRC(rc, _connection.Handle);
        return statement;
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

    public void SetString(string key, string value)
    {
        lock (_gate)
        {
            var length = Encoding.UTF8.GetByteCount(value);
            if (_utf8.Length < length) _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
            Write(key, KindString, _utf8.AsSpan(0, Encoding.UTF8.GetBytes(value, _utf8)), 0);
        }
    }

    public void SetString(string key, ReadOnlySpan<byte> utf8)
    {
        lock (_gate) Write(key, KindString, utf8, 0);
    }

    public void SetInt(string key, int value)
    {
        lock (_gate) Write(key, KindInt, default, value);
    }

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _delete.Parameters[0].Value = key;
            Run(_delete, "delete", key);
        }
    }

    public IEnumerable<string> KeysStartingWith(string prefix)
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT key FROM prefs WHERE substr(key, 1, length($prefix)) = $prefix ORDER BY key";
            command.Parameters.AddWithValue("$prefix", prefix);
            using var reader = command.ExecuteReader();
            var keys = new List<string>();
            while (reader.Read()) keys.Add(reader.GetString(0));
            return keys;
        }
    }

    public IStoreScope BeginScope()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_scopeDepth == 0)
            {
                try { _begin.ExecuteNonQuery(); }
                catch (SqliteException e) { throw Failed("start of a change", e); }
                _doomed = false;
            }
            _scopeDepth++;
            return new Scope(this);
        }
    }

    private void CompleteScope()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_scopeDepth > 1) return;
            if (_doomed)
                throw new StoreWriteException("a step of the change failed, so none of it was kept");
            try
            {
                _commit.ExecuteNonQuery();
                _writeFailure = null;
            }
            catch (SqliteException e)
            {
                throw Failed("commit", e);
            }
        }
    }

    private void EndScope(bool completed)
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (!completed) _doomed = true;
            if (--_scopeDepth > 0 || completed && !_doomed) return;
            RollBack();
        }
        // Outside the lock: the listeners read the store again.
        PlayerPrefs.OnRolledBack();
    }

    // A failed statement may already have ended the transaction; then there is nothing to undo.
    private void RollBack()
    {
        try { _rollback.ExecuteNonQuery(); }
        catch (SqliteException) when (_connection.State == System.Data.ConnectionState.Open) { }
    }

    public bool RetryWrites()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_writeFailure == null) return true;
            if (_scopeDepth > 0) return false;
            try
            {
                _begin.ExecuteNonQuery();
                var failed = Upsert(ProbeKey, KindInt, default, 1L);
                if (failed != null) throw failed;
                _delete.Parameters[0].Value = ProbeKey;
                _delete.ExecuteNonQuery();
                _commit.ExecuteNonQuery();
                _writeFailure = null;
                Log.Info($"Store '{FilePath}' keeps writes again");
                return true;
            }
            catch (SqliteException e)
            {
                RollBack();
                _writeFailure = Reason(e);
                return false;
            }
        }
    }

    private (long? Kind, object? Value) Read(string key)
    {
        ThrowIfDisposed();
        _select.Parameters[0].Value = key;
        using var reader = _select.ExecuteReader();
        if (!reader.Read()) return (null, null);
        var kind = reader.GetInt64(0);
        if (reader.IsDBNull(1) || kind == KindString && reader.GetFieldType(1) != typeof(string) || kind == KindInt && reader.GetFieldType(1) != typeof(long))
        {
            // Only something other than this store writes such a row; reading it as absent lets the
            // record start from its defaults instead of stopping the game.
            Log.Warning($"Store key '{key}' holds no value of its kind; it reads as absent");
            return (null, null);
        }
        return kind == KindString ? (kind, reader.GetString(1)) : (kind, reader.GetInt64(1));
    }

    // Called under the gate. The text is bound as TEXT from its bytes; an integer as INTEGER.
    private void Write(string key, long kind, ReadOnlySpan<byte> text, long integer)
    {
        ThrowIfDisposed();
        if (_scopeDepth > 0 && _doomed)
            throw new StoreWriteException($"Store write of key '{key}' refused: an earlier step of the change failed");
        var error = Upsert(key, kind, text, integer);
        if (error == null)
        {
            if (_scopeDepth == 0) _writeFailure = null;
            return;
        }
        var failure = Failed($"write of key '{key}'", error);
        // Outside a scope the failed write is the whole change: models that ran ahead of it read the store again.
        if (_scopeDepth == 0) PlayerPrefs.OnRolledBack();
        throw failure;
    }

    // One run of the write statement, left ready for the next; the failure, if it failed.
    private SqliteException? Upsert(string key, long kind, ReadOnlySpan<byte> text, long integer)
    {
        var rc = Bind(key, kind, text, integer);
        if (rc == raw.SQLITE_OK) rc = Step(_write);
        // The connection's message is read before the reset, which may replace it.
        SqliteException? error = null;
        try { SqliteException.ThrowExceptionForRC(rc, _connection.Handle); }
        catch (SqliteException e) { error = e; }
        raw.sqlite3_reset(_write);
        raw.sqlite3_clear_bindings(_write);
        return error;
    }

    private int Bind(string key, long kind, ReadOnlySpan<byte> text, long integer)
    {
        var keyLength = Encoding.UTF8.GetMaxByteCount(key.Length);
        var rented = keyLength > 512 ? ArrayPool<byte>.Shared.Rent(keyLength) : null;
        try
        {
            Span<byte> keyBytes = rented ?? stackalloc byte[512];
            var rc = BindText(1, keyBytes[..Encoding.UTF8.GetBytes(key, keyBytes)]);
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_bind_int64(_write, 2, kind);
            if (rc == raw.SQLITE_OK) rc = kind == KindString ? BindText(3, text) : raw.sqlite3_bind_int64(_write, 3, integer);
            return rc;
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // SQLite copies the bytes before the call returns. An empty span would reach it as a null
    // pointer, which binds NULL rather than empty text.
    private int BindText(int index, ReadOnlySpan<byte> utf8)
        => utf8.IsEmpty ? raw.sqlite3_bind_text(_write, index, "") : raw.sqlite3_bind_text(_write, index, utf8);

    // Another program holding the file gets the same patience the store's commands give it.
    private int Step(sqlite3_stmt statement)
    {
        long started = 0;
        while (true)
        {
            var rc = raw.sqlite3_step(statement);
            if (rc is not (raw.SQLITE_BUSY or raw.SQLITE_LOCKED)) return rc;
            if (started == 0) started = Stopwatch.GetTimestamp();
            else if (Stopwatch.GetElapsedTime(started).TotalSeconds >= _select.CommandTimeout) return rc;
            raw.sqlite3_reset(statement);
            Thread.Sleep(10);
        }
    }

    // What the step was is told only when it fails: a write that succeeds builds no text.
    private void Run(SqliteCommand command, string step, string key)
    {
        if (_scopeDepth > 0 && _doomed)
            throw new StoreWriteException($"Store {step} of key '{key}' refused: an earlier step of the change failed");
        try
        {
            command.ExecuteNonQuery();
            if (_scopeDepth == 0) _writeFailure = null;
        }
        catch (SqliteException e)
        {
            var failure = Failed($"{step} of key '{key}'", e);
            // Outside a scope the failed write is the whole change: models that ran ahead of it read the store again.
            if (_scopeDepth == 0) PlayerPrefs.OnRolledBack();
            throw failure;
        }
    }

    // Inside a scope the whole change is lost with one failed step, so later steps are refused too.
    private StoreWriteException Failed(string what, SqliteException e)
    {
        if (_scopeDepth > 0) _doomed = true;
        _writeFailure = Reason(e);
        Log.Error($"Store {what} failed: {e.Message}");
        return new StoreWriteException($"the save could not be written ({_writeFailure})", e);
    }

    private static string Reason(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        SqliteFull => "the disk is full",
        SqliteReadOnly => "the save file is read-only",
        SqlitePerm or SqliteCantOpen => "the save file cannot be written",
        SqliteIoErr => "the disk reported an error",
        SqliteBusy or SqliteLocked => "another program holds the save file",
        _ => e.Message,
    };

    private const int SqlitePerm = 3;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteIoErr = 10;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var p in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = p });
        return command;
    }

    /// <summary>Runs a statement on the store's connection, for tests that stand in for a full disk or a read-only file.</summary>
    internal void ExecuteOnConnection(string sql)
    {
        lock (_gate)
        {
            using var command = _connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            // A scope still open when the store closes belongs to an action that never completed.
            if (_scopeDepth > 0) RollBack();
            _scopeDepth = 0;
            _disposed = true;
            Checkpoint();
            foreach (var c in new[] { _select, _delete, _begin, _commit, _rollback }) c.Dispose();
            _write.Dispose();
            _connection.Dispose();
            RemoveSidecarsOfAReadOnlyFile();
        }
    }

    // Folds the log into the main file and empties it, so that the file alone holds every kept
    // write: a copy of the save made without its log (a backup tool, a synced folder, a player
    // moving it) loses nothing. A failure leaves the log, which SQLite replays at the next open.
    private void Checkpoint()
    {
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            using var reader = command.ExecuteReader();
            if (reader.Read() && reader.GetInt64(0) != 0)
                Log.Warning($"Store '{FilePath}' could not fold its log into the file at close; the log stays beside it");
        }
        catch (SqliteException e)
        {
            Log.Warning($"Store '{FilePath}' could not fold its log into the file at close: {e.Message}");
        }
    }

    private sealed class Scope(SqliteKeyValueStore store) : IStoreScope
    {
        private bool _completed, _ended;

        public void Complete()
        {
            if (_ended || _completed) return;
            store.CompleteScope();
            _completed = true;
        }

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            store.EndScope(_completed);
        }
    }
}
