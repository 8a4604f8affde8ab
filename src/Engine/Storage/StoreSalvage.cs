using Microsoft.Data.Sqlite;

namespace Engine;

// Salvage: the rows of a damaged store that can still be read.
public sealed partial class SqliteKeyValueStore
{
    /// <summary>What salvage brought back from a damaged store, and what it saw of it.</summary>
    internal sealed class SalvageResult
    {
        public List<(string Key, long Kind, object Value)> Rows { get; init; } = [];
        /// <summary>Every key salvage saw, also those whose values were lost with their pages.</summary>
        public HashSet<string> KeysSeen { get; init; } = new(StringComparer.Ordinal);
        public string Report { get; init; } = "";
    }

    /// <summary>
    /// Reads every row it can from a damaged store. First SQLite's own reading through the b-tree:
    /// a damaged page stops a scan where it lies, so the scan is resumed just past the last key
    /// read, forwards from the start and backwards from the end. Then a scan of the file page by
    /// page, which also reads leaf pages that the tree can no longer reach (a lost header, root or
    /// interior page, a cut-off file). Where both read a key, the tree's answer is the live one.
    /// </summary>
    internal static SalvageResult Salvage(string filePath)
    {
        var rows = new SortedDictionary<string, (long, object)>(StringComparer.Ordinal);
        var pages = StorePageScan.Scan(filePath);
        // SQLite reads the missing end of a cut-off file as zeros and hands back rows made of
        // them; every whole cell the tree could reach there, the page scan reads too.
        if (!pages.Truncated)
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
        var fromTree = rows.Count;
        var added = 0;
        foreach (var (key, found) in pages.Rows)
            if (rows.TryAdd(key, (found.Kind, found.Value))) added++;
        rows.Remove(ProbeKey);
        var seen = new HashSet<string>(rows.Keys, StringComparer.Ordinal);
        seen.UnionWith(pages.Unreadable);
        var lost = pages.Unreadable.Count(k => !rows.ContainsKey(k));
        var report = (pages.Truncated ? "the file is cut off, so its b-tree was not read" : $"the b-tree gave {fromTree} records") + $"; the page scan read {pages.PagesRead} pages of {pages.PageSize} bytes"
                     + (pages.HeaderReadable ? "" : " (header unreadable, page size guessed)")
                     + (pages.WalFrames > 0 ? $", {pages.WalFrames} of them from the log" : "")
                     + $", found records on {pages.TablePages} of them and added {added} records"
                     + (pages.FreePagesSkipped > 0 ? $"; {pages.FreePagesSkipped} free pages were left out" : "")
                     + (pages.Duplicates > 0 ? $"; {pages.Duplicates} keys stood on more than one page" : "")
                     + (lost > 0 ? $"; {lost} keys were found whose values lay on lost pages" : "");
        return new SalvageResult { Rows = rows.Select(r => (r.Key, r.Value.Item1, r.Value.Item2)).ToList(), KeysSeen = seen, Report = report };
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
                    if (reader.IsDBNull(0) || reader.IsDBNull(1)) continue;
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
            catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException or InvalidOperationException)
            {
                if (!readAny) return;
            }
        }
    }
}
