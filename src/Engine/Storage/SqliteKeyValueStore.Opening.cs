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
    /// Opens the store file, creating it when absent, and copies a sound file into the newest of the
    /// rolling backups. A file that is not a sound store is salvaged: every row that can still be
    /// read goes into a fresh store, and the damaged file is set aside under a new name beside it
    /// (never deleted). When nothing can be read from it, the newest good backup takes its place.
    /// <see cref="OpenNotice"/> then says what happened and what came back.
    /// </summary>
    public static SqliteKeyValueStore Open(string filePath)
    {
        filePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
        SqliteConnection connection;
        try
        {
            connection = Connect(filePath);
        }
        catch (Exception e) when (IsDamage(e) && File.Exists(filePath))
        {
            return Recover(filePath, e.Message);
        }
        var store = new SqliteKeyValueStore(filePath, connection);
        store.Backup();
        return store;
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
            var check = Convert.ToString(Scalar(connection, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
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

    private static SqliteKeyValueStore Recover(string filePath, string damage)
    {
        var rows = Salvage(filePath);
        var aside = SetAside(filePath);
        Log.Error($"Store '{filePath}' is damaged ({damage}); it was set aside as '{aside}'");
        if (rows.Count == 0)
        {
            var backup = NewestGoodBackup(filePath);
            if (backup != null)
            {
                File.Copy(backup.Value.Path, filePath);
                var restored = new SqliteKeyValueStore(filePath, Connect(filePath));
                var when = backup.Value.Time.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
                Log.Error($"Nothing could be read from the damaged store; the backup '{backup.Value.Path}' of {when} took its place");
                restored.OpenNotice = $"Your save was damaged and nothing could be read from it. The backup of {when} was restored; the damaged file is kept as {Path.GetFileName(aside)}.";
                return restored;
            }
        }
        var fresh = new SqliteKeyValueStore(filePath, Connect(filePath));
        using (var scope = fresh.BeginScope())
        {
            foreach (var (key, kind, value) in rows)
                if (kind == KindString) fresh.SetString(key, (string)value);
                else fresh.SetInt(key, (int)(long)value);
            scope.Complete();
        }
        Log.Error($"{rows.Count} records were salvaged from the damaged store into a fresh one");
        fresh.OpenNotice = rows.Count > 0
            ? $"Your save was damaged. {rows.Count} of its records were recovered; the damaged file is kept as {Path.GetFileName(aside)}."
            : $"Your save was damaged and nothing could be read from it, and there was no backup: a new game starts. The damaged file is kept as {Path.GetFileName(aside)}.";
        fresh.Backup();
        return fresh;
    }

    private static (string Path, DateTime Time)? NewestGoodBackup(string filePath)
    {
        foreach (var path in BackupsOf(filePath))
        {
            try
            {
                using var c = NewConnection(path, SqliteOpenMode.ReadOnly);
                c.Open();
                if (Convert.ToString(Scalar(c, "PRAGMA quick_check"), CultureInfo.InvariantCulture) == "ok")
                    return (path, File.GetLastWriteTime(path));
            }
            catch (SqliteException e)
            {
                Log.Warning($"Store backup '{path}' is not usable: {e.Message}");
            }
        }
        return null;
    }

    private static string SetAside(string filePath)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{filePath}.damaged-{stamp}";
        for (var n = 2; File.Exists(aside); n++) aside = $"{filePath}.damaged-{stamp}-{n}";
        File.Move(filePath, aside);
        // The journal files belong to the damaged file; a stale WAL beside a new file is worse than none.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(filePath + suffix)) File.Move(filePath + suffix, aside + suffix);
        return aside;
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

    private sealed class StoreDamagedException(string message) : Exception(message);
}
