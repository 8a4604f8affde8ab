/*
 * Follows a save through loss, damage, a kill and a normal shutdown, and checks which game the
 * player gets back. Play builds a history in which the run number inside the values tells which
 * generation a read came from. LoseTheGame and ZeroPageOf then spoil the save, and the next Open
 * with the account key has to choose between the file, its salvage and the backups. Read goes past
 * the store to look into the save, the backups and a salvaged copy. The host test swaps
 * process-wide settings and puts them back.
 */
using Engine.Hosting;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

/// <summary>
/// A save that lost the player's game gives way to the backups, the backups only ever take the
/// player's game, the better of salvage and backup is kept, and a clean quit leaves everything in
/// the save file itself.
/// </summary>
[Collection("Global")]
public sealed class StoreRecoveryTests : IDisposable
{
    private const string AccountKey = "user_data_key";
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Dispose();
    }

    private string Save => _dir.File("prefs.db");

    // Runs of a game: each opens the save (taking a backup of what it holds) and writes its number.
    private void Play(int runs, int records = 20)
    {
        for (var run = 1; run <= runs; run++)
        {
            // Opening takes the backup before this run writes, so after Play the newest backup is
            // one run behind the save. The scope makes the account and the items one commit of
            // records + 1 rows, 21 by default.
            using var store = SqliteKeyValueStore.Open(Save, AccountKey);
            using var scope = store.BeginScope();
            store.SetString(AccountKey, $"{{\"run\":{run}}}");
            for (var i = 0; i < records; i++) store.SetString($"item_{i}", $"{{\"run\":{run},\"pad\":\"{new string('p', 150)}\"}}");
            scope.Complete();
        }
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// Opens the file read-only and turns the value into text, so the integer 120 comes back as
    /// "120". A missing key gives null.
    /// </summary>
    private static string? Read(string path, string key)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar()?.ToString();
    }

    private List<string?> BackupAccounts() => SqliteKeyValueStore.BackupsOf(Save).Select(b => Read(b, AccountKey)).ToList();

    public static TheoryData<string> SavesWithoutAGame => new() { "0 bytes", "no table", "empty account record", "no account record" };

    private void LoseTheGame(string how)
    {
        // The log and shared-memory files are removed as well, since a log could bring old pages
        // back. The empty file that follows is a valid database without tables, on which the other
        // cases build.
        foreach (var f in Directory.GetFiles(_dir.Path, "prefs.db-*")) File.Delete(f);
        File.WriteAllBytes(Save, []);
        if (how == "0 bytes") return;
        using var c = new SqliteConnection($"Data Source={Save};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = how switch
        {
            "no table" => "PRAGMA user_version = 1",
            "empty account record" => $"CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('{AccountKey}', 0, '')",
            // More records than the backup holds, but none of them the account: not the player's game.
            _ => "CREATE TABLE prefs (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; "
                 + string.Concat(Enumerable.Range(0, 40).Select(i => $"INSERT INTO prefs VALUES ('other_{i}', 1, {i});")),
        };
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [MemberData(nameof(SavesWithoutAGame))]
    public void A_save_without_the_players_game_gives_way_to_the_newest_backup_start_after_start(string how)
    {
        Play(SqliteKeyValueStore.BackupGenerations + 1);
        var backups = BackupAccounts();
        Assert.Equal(["{\"run\":3}", "{\"run\":2}", "{\"run\":1}"], backups);

        // The loss is repeated to show that a restore uses up no backup and that the spoilt save
        // does not push one out: the list is the same after each start, and each start adds one
        // set-aside file.
        for (var start = 1; start <= 3; start++)
        {
            LoseTheGame(how);
            using (var store = SqliteKeyValueStore.Open(Save, AccountKey))
            {
                Assert.Equal("{\"run\":3}", store.GetString(AccountKey));
                Assert.Equal(20, Enumerable.Range(0, 20).Count(i => store.HasKey($"item_{i}")));
                Assert.Contains("backup", store.OpenNotice);
                Assert.Contains("21 records", store.OpenNotice);
            }
            SqliteConnection.ClearAllPools();
            Assert.Equal(backups, BackupAccounts());
        }
        Assert.Equal(3, Directory.GetFiles(_dir.Path, "prefs.db.damaged-*").Length);
    }

    [Fact]
    public void A_new_game_is_never_backed_up_before_it_holds_the_account()
    {
        SqliteKeyValueStore.Open(Save, AccountKey).Dispose();
        SqliteKeyValueStore.Open(Save, AccountKey).Dispose();
        Assert.Empty(SqliteKeyValueStore.BackupsOf(Save));
        // The first of these runs also opens a save without the account, so no backup is taken
        // then; only the second finds a game to back up, that of run 1.
        Play(2);
        Assert.Equal(["{\"run\":1}"], BackupAccounts());
    }

    // The page that holds the key is lost.
    private void ZeroPageOf(string key)
    {
        var bytes = File.ReadAllBytes(Save);
        var pageSize = bytes[16] << 8 | bytes[17];
        // Finds the first place where the key's bytes stand; the clearing below rounds down to the
        // start of that page: with 4096-byte pages, 10000 / 4096 * 4096 is 8192. A key that is not
        // found gives -1, which the assertion stops before the first page would be cleared.
        var at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(key));
        Assert.True(at > 0);
        Array.Clear(bytes, at / pageSize * pageSize, pageSize);
        File.WriteAllBytes(Save, bytes);
    }

    [Fact]
    public void A_backup_that_holds_more_than_the_salvage_is_restored_and_the_salvage_kept_aside()
    {
        Play(2, records: 200);
        ZeroPageOf("item_150");
        using var store = SqliteKeyValueStore.Open(Save, AccountKey);
        // The backup was taken at the start of the second run, before its writes.
        Assert.Equal("{\"run\":1}", store.GetString(AccountKey));
        Assert.Equal(200, Enumerable.Range(0, 200).Count(i => store.HasKey($"item_{i}")));
        // 200 items and the account make 201. The salvage holds the newer run, yet the backup wins
        // because it has more records; the newer data stays readable in the salvaged file.
        Assert.Matches(@"only \d+ of 201 records could be recovered from it, so the backup of .* was restored with 201 of 201 records", store.OpenNotice);
        var salvaged = Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.salvaged-*"));
        Assert.Equal("{\"run\":2}", Read(salvaged, AccountKey));
        Assert.Single(Directory.GetFiles(_dir.Path, "prefs.db.damaged-*"), f => !f.EndsWith("-wal"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_salvage_that_holds_more_than_the_backup_is_kept_and_the_notice_names_both(bool withBackup)
    {
        Play(2, records: 5);
        // This third open backs up run 2 with its 6 records, and then the save grows to 301.
        // Losing one page leaves the salvage far ahead of the backup.
        using (var store = SqliteKeyValueStore.Open(Save, AccountKey))
            for (var i = 5; i < 300; i++) store.SetString($"item_{i}", new string('q', 150));
        SqliteConnection.ClearAllPools();
        if (!withBackup) Directory.Delete(_dir.File(SqliteKeyValueStore.BackupFolderName), true);
        ZeroPageOf("item_150");

        using var salvaged = SqliteKeyValueStore.Open(Save, AccountKey);
        Assert.Equal("{\"run\":2}", salvaged.GetString(AccountKey));
        var back = Enumerable.Range(0, 300).Count(i => salvaged.HasKey($"item_{i}"));
        Assert.InRange(back, 250, 299);
        if (withBackup)
        {
            Assert.Contains($"{back + 1} of ", salvaged.OpenNotice);
            Assert.Contains("holds 6, so it was not used", salvaged.OpenNotice);
            Assert.DoesNotContain("no backup", salvaged.OpenNotice);
        }
        else Assert.Contains($"{back + 1} records were recovered from it; there was no backup", salvaged.OpenNotice);
    }

    [Fact]
    public void A_closed_store_holds_its_session_in_the_file_without_the_log()
    {
        using (var store = SqliteKeyValueStore.Open(Save, AccountKey))
        {
            store.SetString(AccountKey, "{}");
            store.SetInt("gold", 120);
        }
        // A copy of the file alone, as a backup tool or a synced folder makes it.
        Assert.False(File.Exists(Save + "-wal"));
        File.Delete(Save + "-wal");
        Assert.Equal("120", Read(Save, "gold"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_left_with_its_log_by_a_kill_opens_with_every_write_with_or_without_its_shared_memory_file(bool keepShm)
    {
        var copy = _dir.File("copy.db");
        // The files are copied while the store is still open, because a clean close folds the log
        // into the main file and removes it.
        using (var store = SqliteKeyValueStore.Open(Save, AccountKey))
        {
            store.SetString(AccountKey, "{}");
            store.SetInt("gold", 9);
            // What a kill leaves: the main file, its log and (mostly) the shared-memory file.
            foreach (var suffix in keepShm ? new[] { "", "-wal", "-shm" } : ["", "-wal"]) File.Copy(Save + suffix, copy + suffix);
        }
        using var log = Log.Capture();
        using (var reopened = SqliteKeyValueStore.Open(copy, AccountKey))
            Assert.Equal(9, reopened.GetInt("gold"));
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(_dir.Path, "copy.db.damaged-*"));
    }

    public static TheoryData<string> WaysOut => new() { "frames reached", "quit asked", "start threw" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Every_way_out_of_the_host_leaves_the_session_in_the_save_file(string way)
    {
        var data = AppPaths.PersistentDataPath;
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        try
        {
            // The limit of 10,000 frames is only a stop for a quit that never comes; with the
            // limit at 3 the run ends by itself.
            var options = new HostOptions { Headless = true, Frames = way == "frames reached" ? 3 : 10_000, DataDir = _dir.Path, SaveAccountKey = AccountKey };
            var code = GameHost.Run(options, () =>
            {
                PlayerPrefs.SetString(AccountKey, "{}");
                PlayerPrefs.SetInt("gold", 77);
                if (way == "start threw") throw new InvalidOperationException("start-up failed");
                var go = new GameObject("ender");
                go.AddComponent<Ender>().Way = way;
            });
            Assert.Equal(way == "start threw" ? 1 : 0, code);
            Assert.False(PlayerPrefs.IsOpen);
            if (File.Exists(Save + "-wal")) File.Delete(Save + "-wal");
            Assert.Equal("77", Read(Save, "gold"));
        }
        finally
        {
            // The store behind PlayerPrefs, the data path and the console flag are process-wide,
            // so they are reset even when an assertion fails; otherwise later tests would inherit
            // this test's folder and a silent console.
            PlayerPrefs.Close();
            AppPaths.PersistentDataPath = data;
            Log.ConsoleEnabled = console;
        }
    }

    /// <summary>
    /// Ends the run from inside a frame when a quit is wanted. In the frame-limit case it does
    /// nothing, and when start-up throws it is never created.
    /// </summary>
    private sealed class Ender : Behaviour
    {
        public string Way = "";

        public override void Update()
        {
            if (Way == "quit asked") Application.Quit();
        }
    }
}
