using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

// Opening: the check of the file, the salvage of a damaged one and the rolling backups.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>How many good copies of the store are kept beside it, newest first.</summary>
    public const int BackupGenerations = 3;

    public const string BackupFolderName = "backups";

    /// <summary>
    /// Opens the store file, creating it when absent, and copies a sound file that holds the
    /// player's account into the newest of the rolling backups. A file that is not a sound store is
    /// salvaged: every row that can still be read goes into a new store; the newest good backup takes
    /// its place instead when it holds more of the player's records. A file that exists but holds no
    /// account, while a backup does, is a lost save too, and the backup takes its place.
    /// The damaged file is copied aside under a new name first (never deleted) and stays in place
    /// until its replacement is on disk, so a stop at any instant leaves either the damaged file,
    /// repaired again at the next open, or the finished repair.
    /// <see cref="OpenNotice"/> then says what happened and what came back.
    /// </summary>
    /// <param name="accountKey">The key of the record that makes a save the player's game; null: any record does.</param>
    public static SqliteKeyValueStore Open(string filePath, string? accountKey = null)
    {
        filePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        var finished = FinishInterruptedRepair(filePath);
        SqliteConnection connection;
        bool holdsAccount;
        var sidecarsBefore = Sidecars(filePath).Where(File.Exists).ToHashSet();
        try
        {
            holdsAccount = !File.Exists(filePath) || Inspect(filePath, accountKey);
            if (!holdsAccount && NewestGoodBackup(filePath, accountKey) != null)
                return Recover(filePath, new FileInfo(filePath).Length == 0 ? "the file was empty" : "no account record in it", accountKey, empty: true);
            connection = Connect(filePath);
        }
        catch (Exception e) when (IsDamage(e) && File.Exists(filePath))
        {
            return Recover(filePath, e.Message, accountKey, empty: false);
        }
        var store = new SqliteKeyValueStore(filePath, connection) { _sidecarsBefore = sidecarsBefore };
        if (finished)
            store.OpenNotice = "Your save was damaged and the game stopped while it was being repaired; the repair was finished now. The damaged file is kept beside it.";
        // A backup of a save that holds no game could only push a real one out of the backups.
        else if (holdsAccount && store.HoldsAccount(accountKey)) store.Backup();
        return store;
    }

    private static string[] Sidecars(string filePath) => [filePath + "-wal", filePath + "-shm"];

    private HashSet<string> _sidecarsBefore = new();

    // A store that could only read its file (a read-only save) leaves it as it was found: the empty
    // log and the shared-memory file its reading made beside it go again once it is closed.
    private void RemoveSidecarsOfAReadOnlyFile()
    {
        var wal = FilePath + "-wal";
        if (!File.Exists(wal) || new FileInfo(wal).Length != 0 || (File.GetAttributes(FilePath) & FileAttributes.ReadOnly) == 0) return;
        foreach (var made in Sidecars(FilePath).Where(f => File.Exists(f) && !_sidecarsBefore.Contains(f)))
        {
            try { File.Delete(made); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"cannot remove {made}: {e.Message}"); }
        }
    }

    /// <summary>The backup files of a store, newest first (those that exist).</summary>
    public static IEnumerable<string> BackupsOf(string filePath)
    {
        for (var n = 1; n <= BackupGenerations; n++)
        {
            var path = BackupPath(filePath, n);
            if (File.Exists(path)) yield return path;
        }
    }

    private static string BackupPath(string filePath, int generation)
        => Path.Combine(Path.GetDirectoryName(filePath)!, BackupFolderName, $"{Path.GetFileNameWithoutExtension(filePath)}-{generation}{Path.GetExtension(filePath)}");

    // Only a file that is not a sound database counts as damaged; a busy or unreadable file is
    // a fault of the moment and must never cost the player their save.
    private static bool IsDamage(Exception e) =>
        e is StoreDamagedException
        || e is SqliteException se && (se.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private static SqliteConnection Connect(string filePath)
    {
        var connection = NewConnection(filePath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL");
            Execute(connection, "PRAGMA synchronous=FULL");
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

    private static SqliteConnection NewConnection(string filePath, SqliteOpenMode mode) => new(new SqliteConnectionStringBuilder
    {
        DataSource = filePath,
        Mode = mode,
        // The store keeps its one connection for its whole life; a pooled handle would keep
        // the file open after Dispose and stop a damaged file from being moved aside.
        Pooling = false,
    }.ToString());

    // Copies the sound store into the newest backup, moving the older ones down a generation.
    // A backup that cannot be made costs nothing but the backup, so it is only logged.
    private void Backup()
    {
        try
        {
            var oldest = BackupPath(FilePath, BackupGenerations);
            Directory.CreateDirectory(Path.GetDirectoryName(oldest)!);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (var n = BackupGenerations - 1; n >= 1; n--)
                if (File.Exists(BackupPath(FilePath, n))) File.Move(BackupPath(FilePath, n), BackupPath(FilePath, n + 1));
            var temp = BackupPath(FilePath, 1) + ".tmp";
            if (File.Exists(temp)) File.Delete(temp);
            using (var target = NewConnection(temp, SqliteOpenMode.ReadWriteCreate))
            {
                target.Open();
                lock (_gate) _connection.BackupDatabase(target);
            }
            File.Move(temp, BackupPath(FilePath, 1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Warning($"Store backup of '{FilePath}' failed: {e.Message}");
        }
    }

    // The file is read only through a read-only connection here: a damaged file must be kept
    // aside as the player had it, not first switched to the log journal or checkpointed.
    // True when it holds the player's account; throws a damage exception when it is not sound.
    private static bool Inspect(string filePath, string? accountKey)
    {
        using var c = NewConnection(filePath, SqliteOpenMode.ReadOnly);
        c.Open();
        var check = Convert.ToString(Scalar(c, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
        if (check != "ok") throw new StoreDamagedException("quick_check: " + check);
        if (Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'"), CultureInfo.InvariantCulture) == 0) return false;
        return HoldsAccount(c, accountKey);
    }

    private bool HoldsAccount(string? accountKey)
    {
        lock (_gate) return HoldsAccount(_connection, accountKey);
    }

    private static bool HoldsAccount(SqliteConnection c, string? accountKey)
    {
        using var command = c.CreateCommand();
        command.CommandText = accountKey == null
            ? "SELECT EXISTS (SELECT 1 FROM prefs WHERE key <> $probe)"
            : "SELECT EXISTS (SELECT 1 FROM prefs WHERE key = $key AND value IS NOT NULL AND value <> '')";
        command.Parameters.AddWithValue("$probe", ProbeKey);
        command.Parameters.AddWithValue("$key", accountKey ?? "");
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) != 0;
    }

    private static bool HoldsAccount(IEnumerable<(string Key, long Kind, object Value)> rows, string? accountKey)
        => accountKey == null ? rows.Any() : rows.Any(r => r.Key == accountKey && r.Value is not "");

    private static string ReplacementPath(string filePath) => filePath + ".replacement";

    /// <summary>Called with the name of each step of a repair once it is done, for tests that stop the process there.</summary>
    internal static Action<string>? RepairStepDone;

    private static void Done(string step) => RepairStepDone?.Invoke(step);

    /// <summary>
    /// Repairs a damaged or lost save: salvage and the newest good backup are weighed, the better
    /// one is made durable beside the file and swapped in by a rename; the other is kept aside.
    /// </summary>
    private static SqliteKeyValueStore Recover(string filePath, string damage, string? accountKey, bool empty)
    {
        RemoveLeftOvers(filePath);
        var salvage = Salvage(filePath);
        var backup = NewestGoodBackup(filePath, accountKey);
        Done("read");
        var aside = KeepAside(filePath);
        Done("kept aside");
        Log.Error($"Store '{filePath}' is {(empty ? "no game" : "damaged")} ({damage}); a copy is kept as '{aside}'; {salvage.Report}");

        var rows = salvage.Rows;
        var recovered = rows.Count;
        var known = new HashSet<string>(salvage.KeysSeen, StringComparer.Ordinal);
        if (backup != null) known.UnionWith(backup.Value.Keys);
        var total = known.Count;
        // The player's account counts before anything else: records without it are not their game.
        var backupWins = backup != null && (!HoldsAccount(rows, accountKey) || backup.Value.Keys.Count > recovered);
        var salvaged = WriteStore(filePath + ".salvage-tmp", rows);
        Done("salvage written");
        string notice;
        var asideName = Path.GetFileName(aside);
        if (backupWins)
        {
            var (backupPath, time, keys) = backup!.Value;
            var when = time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            var restored = filePath + ".replacement-tmp";
            File.Copy(backupPath, restored, overwrite: true);
            SyncFile(restored);
            Done("backup copied");
            string? salvagedAside = null;
            if (recovered > 0)
            {
                salvagedAside = AsideName(filePath, "salvaged");
                File.Move(salvaged, salvagedAside);
            }
            else File.Delete(salvaged);
            Swap(filePath, restored);
            Log.Error($"The backup '{backupPath}' of {when} took the store's place with {keys.Count} records; salvage had {recovered}"
                      + (salvagedAside != null ? $", kept as '{salvagedAside}'" : ""));
            notice = empty
                ? $"Your save file held no game ({damage}), so the backup of {when} was restored with {keys.Count} records. The file is kept as {asideName}."
                : recovered == 0
                    ? $"Your save was damaged and nothing could be read from it, so the backup of {when} was restored with {keys.Count} of {total} records. The damaged file is kept as {asideName}."
                    : $"Your save was damaged and only {recovered} of {total} records could be recovered from it, so the backup of {when} was restored with {keys.Count} of {total} records. The damaged file is kept as {asideName} and the recovered records as {Path.GetFileName(salvagedAside)}.";
        }
        else
        {
            Swap(filePath, salvaged);
            Log.Error($"{recovered} of {total} records were salvaged from the damaged store into a new one"
                      + (backup != null ? $"; the backup '{backup.Value.Path}' held {backup.Value.Keys.Count} and stays a backup" : "; there was no backup"));
            var when = backup?.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            notice = recovered == 0
                ? $"Your save was damaged and nothing could be read from it, and there was no backup: a new game starts. The damaged file is kept as {asideName}."
                : backup != null
                    ? $"Your save was damaged. {recovered} of {total} records were recovered from it; the backup of {when} holds {backup.Value.Keys.Count}, so it was not used. The damaged file is kept as {asideName}."
                    : $"Your save was damaged. {recovered} records were recovered from it; there was no backup. The damaged file is kept as {asideName}.";
        }
        var store = new SqliteKeyValueStore(filePath, Connect(filePath)) { OpenNotice = notice };
        return store;
    }

    /// <summary>The newest backup that is sound and holds the player's account, with its keys.</summary>
    private static (string Path, DateTime Time, HashSet<string> Keys)? NewestGoodBackup(string filePath, string? accountKey)
    {
        foreach (var path in BackupsOf(filePath))
        {
            try
            {
                using var c = NewConnection(path, SqliteOpenMode.ReadOnly);
                c.Open();
                if (Convert.ToString(Scalar(c, "PRAGMA quick_check"), CultureInfo.InvariantCulture) != "ok")
                {
                    Log.Warning($"Store backup '{path}' is damaged; an older one is tried");
                    continue;
                }
                if (Convert.ToInt64(Scalar(c, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'"), CultureInfo.InvariantCulture) == 0 || !HoldsAccount(c, accountKey))
                {
                    Log.Warning($"Store backup '{path}' holds no account; an older one is tried");
                    continue;
                }
                var keys = new HashSet<string>(StringComparer.Ordinal);
                using (var command = c.CreateCommand())
                {
                    command.CommandText = "SELECT key FROM prefs";
                    using var reader = command.ExecuteReader();
                    while (reader.Read()) keys.Add(reader.GetString(0));
                }
                keys.Remove(ProbeKey);
                return (path, File.GetLastWriteTime(path), keys);
            }
            catch (SqliteException e)
            {
                Log.Warning($"Store backup '{path}' is not usable: {e.Message}");
            }
        }
        return null;
    }

    // Writes the rows into a new store file in the rollback journal mode (a log file beside it
    // would not go with it through the rename), synced to disk before it is handed back.
    private static string WriteStore(string path, List<(string Key, long Kind, object Value)> rows)
    {
        DeleteWithJournals(path);
        using (var c = NewConnection(path, SqliteOpenMode.ReadWriteCreate))
        {
            c.Open();
            Execute(c, "PRAGMA journal_mode=DELETE");
            Execute(c, "PRAGMA synchronous=FULL");
            Execute(c, "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            using var transaction = c.BeginTransaction();
            using var insert = c.CreateCommand();
            insert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            var key = insert.Parameters.Add("$key", SqliteType.Text);
            var kind = insert.Parameters.Add("$kind", SqliteType.Integer);
            var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var row in rows)
            {
                key.Value = row.Key;
                kind.Value = row.Kind;
                value.Value = row.Value;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        SyncFile(path);
        return path;
    }

    /// <summary>
    /// Puts the finished replacement in the store's place. The rename to the replacement's own
    /// name is the point of no return: from then on the next open finishes the swap.
    /// </summary>
    private static void Swap(string filePath, string ready)
    {
        var replacement = ReplacementPath(filePath);
        File.Move(ready, replacement, overwrite: true);
        SyncFolder(filePath);
        Done("replacement ready");
        FinishSwap(filePath);
        Done("swapped");
    }

    private static void FinishSwap(string filePath)
    {
        // The damaged file's log must go before the new file takes its name: SQLite would replay
        // its frames over the new file. Its bytes are in the copy kept aside.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(filePath + suffix)) File.Delete(filePath + suffix);
        Done("log removed");
        File.Move(ReplacementPath(filePath), filePath, overwrite: true);
        SyncFolder(filePath);
    }

    // A repair that was stopped after its replacement was on disk is finished before anything reads the file.
    private static bool FinishInterruptedRepair(string filePath)
    {
        RemoveLeftOvers(filePath);
        if (!File.Exists(ReplacementPath(filePath))) return false;
        FinishSwap(filePath);
        Log.Error($"Store '{filePath}' was being repaired when the game stopped; the repair was finished");
        return true;
    }

    // Half-written files of a repair that was stopped; the damaged file they came from is still in place.
    private static void RemoveLeftOvers(string filePath)
    {
        DeleteWithJournals(filePath + ".salvage-tmp");
        DeleteWithJournals(filePath + ".replacement-tmp");
    }

    private static void DeleteWithJournals(string path)
    {
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Delete(path + suffix);
    }

    private static string AsideName(string filePath, string what)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{filePath}.{what}-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{filePath}.{what}-{stamp}-{n}";
        return aside;
    }

    // A copy of the file and its log as the player had them, on disk before anything replaces them.
    private static string KeepAside(string filePath)
    {
        var aside = AsideName(filePath, "damaged");
        File.Copy(filePath, aside);
        SyncFile(aside);
        if (File.Exists(filePath + "-wal"))
        {
            File.Copy(filePath + "-wal", aside + "-wal");
            SyncFile(aside + "-wal");
        }
        SyncFolder(filePath);
        return aside;
    }

    private static void SyncFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Flush(flushToDisk: true);
    }

    // A rename is on disk only once the folder that holds the names is.
    private static void SyncFolder(string filePath)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = OpenFolder(Path.GetDirectoryName(filePath)!, 0);
        if (fd < 0) return;
        FileSync(fd);
        CloseFolder(fd);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int OpenFolder(string path, int flags);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FileSync(int fd);

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFolder(int fd);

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

    private sealed class StoreDamagedException(string message) : Exception(message);
}
