using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>Faults of the disk under the store: nothing is reported as saved that is not on disk.</summary>
public sealed class StoreFaultTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    /// <summary>
    /// 65,536 one-byte characters: more than one page of any size SQLite allows can hold together
    /// with its row, so storing it needs further pages.
    /// </summary>
    private static readonly string Big = new('x', 64 * 1024);

    // Each fault makes the next write fail as the real one would: a file opened read-only, and a
    // disk that has no room left for the pages a big value needs.
    private static void Inject(SqliteKeyValueStore store, string fault)
    {
        if (fault == "read-only") store.ExecuteOnConnection("PRAGMA query_only = ON");
        else
        {
            // The checkpoint moves the log into the main file and empties it. SQLite does not set
            // max_page_count below the current size, so asking for 1 pins the limit at the pages
            // already in use: a small write may still fit, the big value can't.
            store.ExecuteOnConnection("PRAGMA wal_checkpoint(TRUNCATE)");
            store.ExecuteOnConnection("PRAGMA max_page_count = 1");
        }
    }

    private static void Heal(SqliteKeyValueStore store, string fault)
        => store.ExecuteOnConnection(fault == "read-only" ? "PRAGMA query_only = OFF" : "PRAGMA max_page_count = 1073741823");

    public static TheoryData<string> Faults => new() { "read-only", "full disk" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_write_that_fails_throws_is_not_kept_and_the_failure_lasts_until_a_retry_succeeds(string fault)
    {
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("before", 1);
            Inject(store, fault);
            using var log = Log.Capture();
            Assert.Throws<StoreWriteException>(() => store.SetString("lost", Big));
            Assert.NotNull(store.WriteFailure);
            Assert.Contains(log.Errors, e => e.Contains("'lost'"));
            // A full disk may still take the retry's few bytes; a read-only file takes none.
            if (fault == "read-only") Assert.False(store.RetryWrites());
            Heal(store, fault);
            // The retry clears the failure but does not bring the lost value back: the key is
            // still absent after the reopen below.
            Assert.True(store.RetryWrites());
            Assert.Null(store.WriteFailure);
            store.SetInt("after", 2);
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(1, reopened.GetInt("before"));
        Assert.False(reopened.HasKey("lost"));
        Assert.Equal(2, reopened.GetInt("after"));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_scope_whose_write_fails_mid_way_keeps_none_of_its_writes(string fault)
    {
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("gold", 10);
            var rolledBack = 0;
            void Count() => rolledBack++;
            // The event is static, so the handler is taken off again in the finally block; left
            // on, it would go on counting rollbacks raised by other tests.
            PlayerPrefs.RolledBack += Count;
            // A full disk is full before the change starts; a file turns read-only in its middle.
            if (fault == "full disk") Inject(store, fault);
            try
            {
                // The scope is declared inside the lambda, so it is disposed while the exception
                // unwinds. By the time Assert.Throws returns, the rollback is done and counted.
                Assert.Throws<StoreWriteException>(() =>
                {
                    using var scope = store.BeginScope();
                    store.SetInt("gold", 5);
                    if (fault == "read-only") Inject(store, fault);
                    store.SetString("goods", Big);
                    scope.Complete();
                });
            }
            finally { PlayerPrefs.RolledBack -= Count; }
            Assert.Equal(1, rolledBack);
            // Read before the fault is healed: the 5 written inside the scope must be gone from
            // the open store too, not just from the file.
            Assert.Equal(10, store.GetInt("gold"));
            Heal(store, fault);
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal(10, reopened.GetInt("gold"));
        Assert.False(reopened.HasKey("goods"));
    }

    [Fact]
    public void A_scope_whose_action_throws_is_rolled_back_and_an_inner_failure_dooms_the_outer_scope()
    {
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Action purchase = () =>
            {
                using var scope = store.BeginScope();
                store.SetInt("spend", -5);
                throw new InvalidOperationException("the grant failed");
            };
            Assert.Throws<InvalidOperationException>(purchase);
            Assert.False(store.HasKey("spend"));

            using (var outer = store.BeginScope())
            {
                store.SetInt("a", 1);
                try
                {
                    // The exception leaves the inner scope without Complete. Catching it does not
                    // rescue the outer scope: the next write and the outer Complete both throw,
                    // and a is lost along with b. Once the outer scope has ended, the store takes
                    // writes again.
                    using var inner = store.BeginScope();
                    store.SetInt("b", 2);
                    throw new InvalidOperationException("inner step");
                }
                catch (InvalidOperationException) { }
                Assert.Throws<StoreWriteException>(() => store.SetInt("c", 3));
                Assert.Throws<StoreWriteException>(() => outer.Complete());
            }
            Assert.False(store.HasKey("a"));
            store.SetInt("d", 4);
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(4, reopened.GetInt("d"));
    }

    [Fact]
    public void A_null_value_written_by_something_else_reads_as_absent()
    {
        var path = _dir.File("prefs.db");
        SqliteKeyValueStore.Open(path).Dispose();
        using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Kind 0 marks text, so only the NULL makes this row unusual. The key must count as
            // missing in both GetString and HasKey.
            cmd.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ('user', 0, NULL)";
            cmd.ExecuteNonQuery();
        }
        using var store = SqliteKeyValueStore.Open(path);
        Assert.Null(store.GetString("user"));
        Assert.False(store.HasKey("user"));
    }

    [Fact]
    public void Salvage_of_a_save_with_a_damaged_page_brings_back_nearly_all_its_records()
    {
        const int records = 2000;
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
            for (var i = 0; i < records; i++) store.SetString($"mapitem_{i:0000}", $"{{\"dataId\":{i},\"pad\":\"{new string('p', 150)}\"}}");
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        // Bytes 16 and 17 of a SQLite header hold the page size, high byte first: 0x10 and 0x00
        // give 4096.
        var pageSize = bytes[16] << 8 | bytes[17];
        // A leaf page in the middle of the table gets a broken page header.
        var page = bytes.Length / pageSize / 2;
        for (var i = 0; i < 12; i++) bytes[page * pageSize + i] = 0xFF;
        File.WriteAllBytes(path, bytes);

        using var salvaged = SqliteKeyValueStore.Open(path);
        // A record counts only if its own id stands in its text. The comma closes the number, so
        // id 1 would not be found in the text of id 12.
        var back = Enumerable.Range(0, records).Count(i => salvaged.GetString($"mapitem_{i:0000}") is { } t && t.Contains($"\"dataId\":{i},"));
        output.WriteLine($"salvage brought back {back} of {records} records");
        Assert.True(back >= records * 95 / 100, $"only {back} of {records} records came back");
        Assert.Contains("recovered", salvaged.OpenNotice);
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void A_save_with_nothing_readable_is_replaced_by_the_newest_good_backup()
    {
        var path = _dir.File("prefs.db");
        // A run backs up what it finds at opening, and the first finds nothing, hence the extra
        // run. With 3 generations, four runs leave backups of runs 1 to 3, and the newest holds 3.
        for (var run = 1; run <= SqliteKeyValueStore.BackupGenerations + 1; run++)
            using (var store = SqliteKeyValueStore.Open(path))
                store.SetInt("run", run);
        SqliteConnection.ClearAllPools();
        Assert.Equal(SqliteKeyValueStore.BackupGenerations, SqliteKeyValueStore.BackupsOf(path).Count());
        File.WriteAllText(path, "this is not a database any more");
        foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db-*")) File.Delete(f);

        using var restored = SqliteKeyValueStore.Open(path);
        // The newest backup was taken at the start of the last run, before its write.
        Assert.Equal(SqliteKeyValueStore.BackupGenerations, restored.GetInt("run"));
        Assert.Contains("backup", restored.OpenNotice);
    }
}
