/*
 * Exercises a key-value store kept in a SQLite file, checking both what the store answers and what
 * lands on disk. The tests open the store on a file in a temporary directory, and several read
 * that file through a second connection as well, because the store's own reads also see writes
 * that are not committed yet. Covered are the two kinds of value, writes that change nothing,
 * nested scopes, and opening a damaged or sound file. xUnit builds a new instance for each case,
 * so no file carries over.
 */
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_survive_a_reopen_and_keep_their_kind()
    {
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetString("text", "héllo \"json\"");
            store.SetInt("count", -7);
            // An empty string is a value of its own: it has to come back as "" with HasKey true,
            // unlike the deleted key, which must read as missing.
            store.SetString("empty", "");
            store.SetInt("gone", 1);
            store.DeleteKey("gone");
        }
        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.Equal("héllo \"json\"", reopened.GetString("text"));
        Assert.Equal(-7, reopened.GetInt("count"));
        Assert.Equal("", reopened.GetString("empty"));
        Assert.True(reopened.HasKey("empty"));
        Assert.False(reopened.HasKey("gone"));
        // One key holds one kind: the other kind reads as absent.
        Assert.Null(reopened.GetInt("text"));
        Assert.Null(reopened.GetString("count"));
    }

    [Fact]
    public void Overwriting_a_key_with_the_other_kind_replaces_it()
    {
        using var store = SqliteKeyValueStore.Open(_dir.File("prefs.db"));
        // Both writes use one key, so the second must replace the kind along with the value; a
        // kind left behind would mark the text as an integer.
        store.SetInt("k", 3);
        store.SetString("k", "three");
        Assert.Equal("three", store.GetString("k"));
        Assert.Null(store.GetInt("k"));
    }

    public static TheoryData<string, string> Texts => new()
    {
        { "plain", "{\"a\":1}" },
        { "empty", "" },
        { "other scripts", "名字 héllo 😀" },
        { "名字的钥匙", "a key in another script" },
        { new string('k', 700), "a key longer than the bytes kept on the stack" },
    };

    // Text given as its UTF-8 bytes is stored as the same TEXT the string would be, kind and all.
    [Theory]
    [MemberData(nameof(Texts))]
    public void Text_given_as_utf8_bytes_is_stored_as_the_string_it_encodes(string key, string text)
    {
        var path = _dir.File("prefs.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // The key first holds an integer, so the write of bytes has to change the kind as well
            // as the value.
            store.SetInt(key, 1);
            store.SetString(key, System.Text.Encoding.UTF8.GetBytes(text));
            store.SetString("as string", text);
        }
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The row is read past the store: kind is the store's own marker, typeof gives the storage
        // class SQLite used, and the cast exposes the stored bytes. Bytes kept as a BLOB would
        // show "blob" in the second column even if their content matched.
        cmd.CommandText = "SELECT kind, typeof(value), CAST(value AS BLOB) FROM prefs WHERE key = $k";
        var k = cmd.Parameters.Add("$k", SqliteType.Text);
        foreach (var name in new[] { key, "as string" })
        {
            k.Value = name;
            using var row = cmd.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal(0, row.GetInt64(0));
            Assert.Equal("text", row.GetString(1));
            // A NULL counts as zero bytes here and would pass for the empty text; the typeof check
            // before it is what rules out a stored NULL.
            Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), row.IsDBNull(2) ? [] : (byte[])row.GetValue(2));
        }
    }

    // A write of what the key already holds changes nothing on disk; a different kind or text does.
    [Fact]
    public void A_write_of_the_value_a_key_holds_leaves_the_file_as_it_was()
    {
        var path = _dir.File("prefs.db");
        using var store = SqliteKeyValueStore.Open(path);
        store.SetString("s", "same");
        store.SetInt("i", 4);
        // On one connection data_version moves only when another connection commits a change, so
        // the watcher must be separate from the store and stay open over the whole loop.
        using var watcher = new SqliteConnection($"Data Source={path};Pooling=False");
        watcher.Open();
        using var version = watcher.CreateCommand();
        version.CommandText = "PRAGMA data_version";
        var changes = new List<(string Write, bool Changed)>();
        // The steps run in order on shared state. After the other integer, key i holds 5, so the
        // last step writes the same digits and differs in kind alone; it must still count as a
        // change.
        foreach (var (write, act) in new (string, Action)[]
        {
            ("same text", () => store.SetString("s", "same")),
            ("same text as bytes", () => store.SetString("s", "same"u8)),
            ("same integer", () => store.SetInt("i", 4)),
            ("other text", () => store.SetString("s", "other")),
            ("other integer", () => store.SetInt("i", 5)),
            ("the integer's digits as text", () => store.SetString("i", "5")),
        })
        {
            var before = (long)version.ExecuteScalar()!;
            act();
            changes.Add((write, (long)version.ExecuteScalar()! != before));
        }
        Assert.Equal(
            [("same text", false), ("same text as bytes", false), ("same integer", false), ("other text", true), ("other integer", true), ("the integer's digits as text", true)],
            changes);
        Assert.Equal("5", store.GetString("i"));
    }

    [Fact]
    public void Writes_in_a_scope_are_invisible_to_other_readers_until_the_outermost_scope_completes()
    {
        var path = _dir.File("prefs.db");
        using var store = SqliteKeyValueStore.Open(path);
        using var outer = store.BeginScope();
        store.SetInt("a", 1);
        using (var inner = store.BeginScope())
        {
            store.SetInt("b", 2);
            // Completing the inner scope commits nothing by itself: the store sees 2 for b on its
            // own connection, while another reader finds neither key until the outer scope
            // completes.
            inner.Complete();
        }
        Assert.Equal(2, store.GetInt("b"));
        Assert.Null(ReadOther(path, "a"));
        Assert.Null(ReadOther(path, "b"));
        outer.Complete();
        outer.Dispose();
        Assert.Equal(1L, ReadOther(path, "a"));
        Assert.Equal(2L, ReadOther(path, "b"));
        // A second dispose of an ended scope must not end an enclosing one again.
        outer.Dispose();
        store.SetInt("c", 3);
        Assert.Equal(3L, ReadOther(path, "c"));
    }

    public static TheoryData<string> DamagedFiles => new() { "garbage", "truncated" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_set_aside_with_an_error_and_a_fresh_store_starts(string damage)
    {
        var path = _dir.File("prefs.db");
        if (damage == "garbage")
            File.WriteAllText(path, "this is not a database, it only says it is one");
        else
        {
            using (var store = SqliteKeyValueStore.Open(path))
                for (var i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 200));
            // Pooled connections can keep a file open after they are disposed, so they are dropped
            // before the file is read and rewritten as raw bytes.
            SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(path);
            // Keep the header, wipe the pages behind it: the page count no longer matches the file.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            // A log left beside the file could supply the pages that were just cut away, so the
            // side files go too.
            foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db-*")) File.Delete(f);
        }
        var damagedBytes = File.ReadAllBytes(path);

        using var log = Log.Capture();
        using (var fresh = SqliteKeyValueStore.Open(path))
        {
            // The first half of a cut-off file still holds whole pages, and their rows come back.
            Assert.Equal(damage == "truncated", fresh.HasKey("key1"));
            fresh.SetInt("after", 1);
            Assert.Equal(1, fresh.GetInt("after"));
        }

        var aside = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        Assert.Contains(log.Errors, e => e.Contains("damaged") && e.Contains(aside));
    }

    [Fact]
    public void A_sound_file_opens_without_an_error()
    {
        var path = _dir.File("prefs.db");
        SqliteKeyValueStore.Open(path).Dispose();
        using var log = Log.Capture();
        SqliteKeyValueStore.Open(path).Dispose();
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }

    /// <summary>
    /// Reads one value over a fresh read-only connection, so it sees committed data only. SQLite
    /// integers arrive as a boxed long; a missing row gives null, and so would a text value,
    /// because the conversion with as yields null for it.
    /// </summary>
    private static long? ReadOther(string path, string key)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as long?;
    }
}
