/*
 * Damages a fixed save in known places and checks which records come back. ReadAll gives the
 * expected records through SQLite, the page scan of the sound file tells on which page each one
 * stood, and Damage returns the spoilt bytes with the pages lost; together they give the records
 * that must survive. The damaged bytes are written to a temporary file and opened with the store,
 * alone or beside a backup. Two further tests build their own cases: deleted rows on free pages,
 * and a row that is only in the log.
 */
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Salvage of a real save (a level-5 game, 93 records on six 4 KB pages) after each kind of damage
/// a disk does: every record that stood on an intact page comes back, whichever page was lost.
/// </summary>
[Collection("Global")]
public sealed class StoreSalvageTests(ITestOutputHelper output) : IDisposable
{
    private const string AccountKey = "user_data_key";
    private const int PageSize = 4096;
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Storage", "level5.db");

    private readonly TempDir _dir = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    /// <summary>
    /// Values keep the type SQLite gives them, a long for integers and a string for text, so
    /// comparing them also catches a changed kind.
    /// </summary>
    private static Dictionary<string, object> ReadAll(string path)
    {
        var rows = new Dictionary<string, object>(StringComparer.Ordinal);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) rows[reader.GetString(0)] = reader.GetValue(1);
        return rows;
    }

    [Fact]
    public void The_page_scan_reads_every_record_of_a_sound_save_with_its_value()
    {
        var expected = ReadAll(Fixture);
        Assert.Equal(93, expected.Count);
        var scan = StorePageScan.Scan(Fixture);
        // Both sides are sorted by key, so the order in which the scan meets the rows does not
        // matter.
        Assert.Equal(expected.OrderBy(kv => kv.Key), scan.Rows.Select(kv => new KeyValuePair<string, object>(kv.Key, kv.Value.Value)).OrderBy(kv => kv.Key));
    }

    public static TheoryData<string> Damages => new()
    {
        "root page zeroed", "page 1 zeroed", "garbage header", "first leaf zeroed", "last leaf zeroed",
        "truncated at 20000", "truncated at 12288", "truncated at 16384", "truncated at 8192", "truncated at 23000",
    };

    // Bytes of the fixture after the damage, and the pages it destroyed.
    private static (byte[] Bytes, HashSet<int> Lost) Damage(byte[] bytes, string damage)
    {
        bytes = (byte[])bytes.Clone();
        // Pages are numbered from 1, so Zero(2) clears bytes 4096 to 8191. It works on the clone
        // made above, which keeps the caller's array sound.
        void Zero(int page) => Array.Clear(bytes, (page - 1) * PageSize, PageSize);
        if (damage.StartsWith("truncated at "))
        {
            var length = int.Parse(damage["truncated at ".Length..]);
            // A page is lost if any of its bytes lie past the cut. At 20000, page 4 ends at 16384
            // and stays, while page 5 ends at 20480 and is lost with page 6; a cut at 16384 still
            // leaves page 4 whole.
            var lost = Enumerable.Range(1, bytes.Length / PageSize).Where(p => p * PageSize > length).ToHashSet();
            return (bytes[..length], lost);
        }
        switch (damage)
        {
            case "root page zeroed": Zero(2); return (bytes, [2]);
            case "page 1 zeroed": Zero(1); return (bytes, [1]);
            case "garbage header":
                // The seed is fixed, so each run gets the same garbage. The SQLite file header is
                // 100 bytes long; the rest of page 1 stays as it was.
                new Random(7).NextBytes(bytes.AsSpan(0, 100));
                return (bytes, [1]);
            case "first leaf zeroed": Zero(3); return (bytes, [3]);
            default: Zero(6); return (bytes, [6]);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void Every_record_on_an_intact_page_comes_back(string damage)
    {
        var original = File.ReadAllBytes(Fixture);
        var expected = ReadAll(Fixture);
        // Where each record stood, read from the sound file.
        var pageOf = StorePageScan.Scan(Fixture).Rows.ToDictionary(kv => kv.Key, kv => kv.Value.Page);
        var (bytes, lost) = Damage(original, damage);
        var intact = expected.Where(kv => !lost.Contains(pageOf[kv.Key])).ToDictionary();

        var path = _dir.File("prefs.db");
        File.WriteAllBytes(path, bytes);
        using (var store = SqliteKeyValueStore.Open(path, AccountKey))
        {
            var back = expected.Keys.Count(k => store.HasKey(k));
            output.WriteLine($"{damage}: {back} of {expected.Count} records back, {intact.Count} stood on intact pages; {store.OpenNotice}");
            // A cut-off page still holds the cells that lie wholly before the cut, and they come back too.
            foreach (var (key, value) in expected)
                if (intact.ContainsKey(key) || store.HasKey(key))
                    Assert.Equal(value, value is string ? store.GetString(key) : store.GetInt(key) is { } n ? (long)n : null);
            // For a truncation back is compared with itself, so the exact count decides only the
            // other damages; the next line holds truncations to at least the intact records.
            Assert.Equal(damage.StartsWith("truncated") ? back : intact.Count, back);
            Assert.True(back >= intact.Count);
            Assert.Contains($"{back} records were recovered", store.OpenNotice);
        }
        // Nothing that was not in the save: no row made of the zeros past a cut or of a broken cell.
        Assert.Empty(ReadAll(path).Keys.Except(expected.Keys));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void With_a_backup_of_the_whole_save_the_one_holding_more_records_is_kept(string damage)
    {
        var (bytes, _) = Damage(File.ReadAllBytes(Fixture), damage);
        var path = _dir.File("prefs.db");
        File.WriteAllBytes(path, bytes);
        Directory.CreateDirectory(_dir.File(SqliteKeyValueStore.BackupFolderName));
        File.Copy(Fixture, _dir.File("backups/prefs-1.db"));
        // Salvage is counted before Open, which puts a salvaged or restored save in the place of
        // the damaged one.
        var salvaged = SqliteKeyValueStore.Salvage(path).Rows.Count;

        using var store = SqliteKeyValueStore.Open(path, AccountKey);
        var back = ReadAll(Fixture).Keys.Count(store.HasKey);
        output.WriteLine($"{damage}: salvage {salvaged} of 93, backup 93; {back} back; {store.OpenNotice}");
        Assert.Equal(93, back);
        Assert.DoesNotContain("no backup", store.OpenNotice);
        // A backup with more records wins; at 93 against 93 the salvage is kept, and the notice
        // still names the backup.
        if (salvaged < 93) Assert.Contains($"only {salvaged} of 93 records could be recovered from it, so the backup of", store.OpenNotice);
        else Assert.Contains("93 of 93 records were recovered from it; the backup of", store.OpenNotice);
    }

    [Fact]
    public void Deleted_records_left_on_free_pages_do_not_come_back_and_updated_ones_come_back_with_their_last_value()
    {
        var path = _dir.File("prefs.db");
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Leaves three groups: k000 to k299 deleted, k300 to k349 with their old text, k350 to
            // k399 updated. Deleting 300 rows of more than 150 characters frees whole pages, which
            // can still hold the old rows.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;"
                + string.Concat(Enumerable.Range(0, 400).Select(i => $"INSERT INTO prefs VALUES ('k{i:000}', 0, 'old {i} {new string('o', 150)}');"))
                + "DELETE FROM prefs WHERE key < 'k300';"
                + "UPDATE prefs SET value = 'new ' || key WHERE key >= 'k350';";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
        // Page 2 is the table's root. Inner pages of a table WITHOUT ROWID hold rows as well as
        // links, so the rows standing there are lost with it; they are noted before the damage and
        // left out of the last check.
        var onRoot = StorePageScan.Scan(path).Rows.Where(kv => kv.Value.Page == 2).Select(kv => kv.Key).ToHashSet();
        var bytes = File.ReadAllBytes(path);
        // Bytes 32 to 35 of the header name the first page of the free list. Zero would mean no
        // free pages, and the test would prove nothing about them.
        Assert.NotEqual(0, bytes[32] << 24 | bytes[33] << 16 | bytes[34] << 8 | bytes[35]);
        // The root page is lost: only the page scan can read the rows.
        Array.Clear(bytes, PageSize, PageSize);
        File.WriteAllBytes(path, bytes);

        var scan = StorePageScan.Scan(path);
        Assert.True(scan.FreePagesSkipped > 0);
        Assert.DoesNotContain(scan.Rows.Keys, k => string.CompareOrdinal(k, "k300") < 0);
        Assert.All(Enumerable.Range(300, 100).Select(i => $"k{i}").Where(k => !onRoot.Contains(k)),
            k => Assert.StartsWith(string.CompareOrdinal(k, "k350") >= 0 ? $"new {k}" : $"old {int.Parse(k[1..])} ", (string)scan.Rows[k].Value));
    }

    [Fact]
    public void Records_only_in_the_log_come_back_when_the_main_file_lost_its_header()
    {
        var path = _dir.File("prefs.db");
        File.Copy(Fixture, path);
        var copy = _dir.File("copy.db");
        using (var store = SqliteKeyValueStore.Open(path, AccountKey))
        {
            store.SetString("late", "written after the last checkpoint");
            // What a kill leaves: the main file as it was, the new pages only in the log.
            File.Copy(path, copy);
            File.Copy(path + "-wal", copy + "-wal");
        }
        var bytes = File.ReadAllBytes(copy);
        new Random(3).NextBytes(bytes.AsSpan(0, 100));
        File.WriteAllBytes(copy, bytes);

        using var salvaged = SqliteKeyValueStore.Open(copy, AccountKey);
        // This value was only in the log, while the account below was in the save from the start:
        // the log has to be read without giving up the older records.
        Assert.Equal("written after the last checkpoint", salvaged.GetString("late"));
        Assert.NotNull(salvaged.GetString(AccountKey));
    }
}
