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
        store.SetInt("k", 3);
        store.SetString("k", "three");
        Assert.Equal("three", store.GetString("k"));
        Assert.Null(store.GetInt("k"));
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
            SqliteConnection.ClearAllPools();
            var bytes = File.ReadAllBytes(path);
            // Keep the header, wipe the pages behind it: the page count no longer matches the file.
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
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
