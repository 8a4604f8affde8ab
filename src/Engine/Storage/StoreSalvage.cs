using Microsoft.Data.Sqlite;

namespace Engine;

// Salvage: the rows of a damaged store that can still be read.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>
    /// Reads every row it can from a damaged store, in key order. A damaged page stops a scan where
    /// it lies, so the scan is resumed just past the last key read, forwards from the start and
    /// backwards from the end, which brings back everything outside the damaged pages.
    /// </summary>
    internal static List<(string Key, long Kind, object Value)> Salvage(string filePath)
    {
        var rows = new SortedDictionary<string, (long, object)>(StringComparer.Ordinal);
        try
        {
            using var c = NewConnection(filePath, SqliteOpenMode.ReadOnly);
            c.Open();
            Scan(c, rows, ascending: true);
            Scan(c, rows, ascending: false);
        }
        catch (SqliteException e)
        {
            Log.Warning($"Salvage of '{filePath}' could not open it: {e.Message}");
        }
        return rows.Select(r => (r.Key, r.Value.Item1, r.Value.Item2)).ToList();
    }

    private static void Scan(SqliteConnection c, SortedDictionary<string, (long, object)> rows, bool ascending)
    {
        string? from = null;
        // Each failed pass steps past the key it stopped at; a pass that reads nothing new ends the scan.
        for (var pass = 0; pass < 1000; pass++)
        {
            var readAny = false;
            try
            {
                using var cmd = c.CreateCommand();
                cmd.CommandText = from == null
                    ? $"SELECT key, kind, value FROM prefs ORDER BY key {(ascending ? "ASC" : "DESC")}"
                    : $"SELECT key, kind, value FROM prefs WHERE key {(ascending ? ">" : "<")} $from ORDER BY key {(ascending ? "ASC" : "DESC")}";
                if (from != null) cmd.Parameters.AddWithValue("$from", from);
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                {
                    var key = reader.GetString(0);
                    from = key;
                    readAny = true;
                    var kind = reader.GetInt64(1);
                    if (reader.IsDBNull(2)) continue;
                    if (kind == KindString && reader.GetFieldType(2) == typeof(string)) rows[key] = (kind, reader.GetString(2));
                    else if (kind == KindInt && reader.GetFieldType(2) == typeof(long)) rows[key] = (kind, reader.GetInt64(2));
                }
                return;
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
            {
                if (!readAny) return;
            }
        }
    }
}
