/*
 * Drives the map item store through short scripts and damaged saves, and checks both what the
 * store returns and the exact text it leaves in PlayerPrefs. Tests build a chain with Run, may
 * spoil the stored texts with Edit, EditHeader or direct writes, then put a new cache in _store to
 * act as a restart. Describe reads the header and records back from the prefs, bypassing the
 * cache, so an expected string proves what was stored and not merely what is held in memory.
 * Records form a doubly linked list by key, with 0 meaning no neighbour, and the header keeps its
 * two ends, the highest key and the freed keys.
 */
using Engine;
using GameDefine;
using GameLocalize.MapItem;

namespace Game.Tests.Server;

public sealed class MapItemStoreTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests replace it to act out a restart. The initializer runs before the
    /// constructor body, so the first cache is built before the in-memory prefs are in place.
    /// </summary>
    private LocalizeMapItemDataCache _store = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every script starts from empty prefs and
    /// key 1.
    /// </summary>
    public MapItemStoreTests() => PlayerPrefs.UseInMemory();
    public void Dispose() => PlayerPrefs.Close();

    /// <summary>The chain as the store holds it: header, then each live record as key:last>next.</summary>
    private static string Describe()
    {
        // The header must already be stored: with none, the next line's read of maxMapItemKey
        // throws.
        var header = RecordJson.Load<MapItemLinkedListData>(LocalizeMapItemDataCache.PLAYER_PREFS_LINKED_KEY)!;
        var records = new List<string>();
        for (uint k = 1; k <= header.maxMapItemKey; k++)
        {
            // A deleted key holds empty text and loads as null, so it drops out of the listing
            // while maxMapItemKey still counts it.
            var r = RecordJson.Load<LocalizeMapItemData>("mapitem_" + k);
            if (r != null) records.Add($"{k}:{r.lastKey}>{r.nextKey}");
        }
        return $"start={header.startMapItemkey} end={header.endMapItemKey} max={header.maxMapItemKey} free=[{string.Join(",", header.freeMapItemKeyList)}] | {string.Join(" ", records)}";
    }

    /// <summary>Runs a script of "+" (save a new record) and "-k" (delete key k) steps.</summary>
    private void Run(string script)
    {
        // The new record carries no key, which makes the store choose one; a minus step parses the
        // rest as the key, so "-2" deletes key 2. A key that was never given out is allowed too,
        // as in "-7".
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (step == "+") _store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = 1001 });
            else _store.DeleteMapItemData(uint.Parse(step[1..]));
    }

    /// <summary>
    /// New records join the end of the chain, and the key freed last is reused first. After "+ + +
    /// -2 -3 -1" the free list is [2,3,1], so the next "+" takes 1 and leaves [2,3]. In "+ + + -1
    /// +" key 1 returns behind 3, giving the order 2, 3, 1 with start=2 and end=1. Deleting 0 or an
    /// unknown key changes nothing.
    /// </summary>
    [Theory]
    [InlineData("+ + +", "start=1 end=3 max=3 free=[] | 1:0>2 2:1>3 3:2>0", 3)]
    [InlineData("+ + + -2", "start=1 end=3 max=3 free=[2] | 1:0>3 3:1>0", 2)]
    [InlineData("+ + + -2 -3 -1", "start=0 end=0 max=3 free=[2,3,1] | ", 0)]
    [InlineData("+ + + -2 -3 -1 +", "start=1 end=1 max=3 free=[2,3] | 1:0>0", 1)]
    [InlineData("+ -1", "start=0 end=0 max=1 free=[1] | ", 0)]
    [InlineData("+ + + -1", "start=2 end=3 max=3 free=[1] | 2:0>3 3:2>0", 2)]
    [InlineData("+ + + -3 +", "start=1 end=3 max=3 free=[] | 1:0>2 2:1>3 3:2>0", 3)]
    [InlineData("+ + + -1 +", "start=2 end=1 max=3 free=[] | 1:3>0 2:0>3 3:2>1", 3)]
    [InlineData("+ -7 -0", "start=1 end=1 max=1 free=[] | 1:0>0", 1)]
    public void Chain_operations_link_free_and_reuse_keys(string script, string expected, int length)
    {
        Run(script);
        // Checked before the length call, so the text compared is what the script's own steps
        // stored.
        Assert.Equal(expected, Describe());
        Assert.Equal(length, _store.GetChainLength());
    }

    // The header is written by hand on every birth and deletion: its text must stay the serializer's,
    // byte for byte, whatever it holds.
    public static TheoryData<uint, uint, uint, uint[]> Headers => new()
    {
        { 0, 0, 0, [] },
        { 1, 1, 1, [] },
        { 3, 9, 12, [4] },
        { 7, 2, 40, [5, 1, 33, 6] },
        { uint.MaxValue, uint.MaxValue - 1, uint.MaxValue, [uint.MaxValue, 0, 10] },
    };

    /// <summary>
    /// Covers no, one and several free keys and the largest uint values, where a hand-written
    /// number or comma would most easily differ from the serializer's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Headers))]
    public void The_header_is_written_with_the_serializers_very_text(uint start, uint end, uint max, uint[] free)
    {
        var header = new MapItemLinkedListData { startMapItemkey = start, endMapItemKey = end, maxMapItemKey = max, freeMapItemKeyList = free.ToList() };
        RecordJson.SaveWritten("header", header, LocalizeMapItemDataCache.WriteHeader);
        Assert.Equal(RecordJson.Serialize(header), PlayerPrefs.GetString("header"));
    }

    [Fact]
    public void The_header_the_store_writes_as_records_come_and_go_is_the_serializers_text()
    {
        // Deleting 2 and 4 frees [2,4], the next save takes 4 back, and deleting 1 leaves [2,1].
        Run("+ + + + + -2 -4 + -1");
        var stored = PlayerPrefs.GetString(LocalizeMapItemDataCache.PLAYER_PREFS_LINKED_KEY);
        // The expected text is derived from the stored one, so this proves only the form; the next
        // assertion pins the free list itself.
        Assert.Equal(RecordJson.Serialize(RecordJson.Load<MapItemLinkedListData>(LocalizeMapItemDataCache.PLAYER_PREFS_LINKED_KEY)), stored);
        Assert.Contains("\"freeMapItemKeyList\":[2,1]", stored);
    }

    [Fact]
    public void A_deleted_record_leaves_empty_text_and_reads_as_none_also_after_a_restart()
    {
        Run("+ + + -2");
        // Deletion blanks the text but keeps the key, so HasKey alone doesn't tell a live record
        // from a deleted one.
        Assert.Equal("", PlayerPrefs.GetString("mapitem_2"));
        Assert.True(PlayerPrefs.HasKey("mapitem_2"));
        Assert.Null(_store.GetMapItemData(2));
        // A new cache has no objects in memory, so these answers come from the stored text.
        _store = new LocalizeMapItemDataCache();
        Assert.Null(_store.GetMapItemData(2));
        Assert.Null(_store.GetMapItemData(0));
        Assert.Equal(2, _store.GetChainLength());
    }

    [Fact]
    public void Saving_a_record_with_a_key_rewrites_only_its_own_key()
    {
        Run("+ + +");
        // ToArray takes the snapshot now. Select is lazy, so without it both sides of the later
        // comparison would read the prefs after the save and always match.
        var before = new[] { "MapItemLinkedListData", "mapitem_1", "mapitem_3" }.Select(PlayerPrefs.GetString).ToArray();
        var record = _store.GetMapItemData(2)!;
        record.cellPositionX = 5;
        record.currentExistsState = EMainWorldMapItemExistsState.E_ProduceCD;
        // A record that already has a key keeps it, and the call returns that same key.
        Assert.Equal(2u, _store.SaveOrUpdateMapItemData(record));
        Assert.Equal(before, new[] { "MapItemLinkedListData", "mapitem_1", "mapitem_3" }.Select(PlayerPrefs.GetString));
        // Read through a new cache, so the 5 comes from the prefs and not from the object edited
        // above.
        Assert.Equal(5, new LocalizeMapItemDataCache().GetMapItemData(2)!.cellPositionX);
    }

    [Fact]
    public void The_store_hands_out_one_object_per_key()
    {
        Run("+ +");
        // Checked once for records this cache created and once for a record a new cache loads from
        // text. Callers edit the object they get, so two copies of one key could overwrite each
        // other's changes.
        Assert.Same(_store.GetMapItemData(1), _store.GetMapItemData(1));
        var fresh = new LocalizeMapItemDataCache();
        Assert.Same(fresh.GetMapItemData(2), fresh.GetMapItemData(2));
    }

    [Fact]
    public void Reading_the_header_of_an_empty_store_writes_an_empty_header()
    {
        // The order matters: asking for the chain length is what writes the empty header, so the
        // same question answers false before it and true after.
        Assert.False(_store.IsHaveLocalizeData());
        Assert.Equal(0, _store.GetChainLength());
        Assert.True(_store.IsHaveLocalizeData());
        Assert.Equal("""{"startMapItemkey":0,"endMapItemKey":0,"maxMapItemKey":0,"freeMapItemKeyList":[]}""",
            PlayerPrefs.GetString("MapItemLinkedListData"));
    }

    [Fact]
    public void Golden_text_of_a_record_and_the_header()
    {
        // Deleting 2 joins 1 and 3, which is why the golden text has lastKey 1 and nextKey 0. It
        // also pins the member order, the enum as a number, and a whole double written without a
        // fraction.
        Run("+ + + -2");
        var r = _store.GetMapItemData(3)!;
        r.dataId = -1000002;
        r.cellPositionX = -4;
        r.cellPositionY = 7;
        r.isGotRole = true;
        r.buildPointCount = 2;
        r.currentExistsState = EMainWorldMapItemExistsState.E_Building;
        r.produceCount = 1;
        r.operateStartTime = 1700000000;
        r.operateEndTime = 1700000300.5;
        _store.SaveOrUpdateMapItemData(r);
        Assert.Equal(
            """{"key":3,"dataId":-1000002,"cellPositionX":-4,"cellPositionY":7,"isGotRole":true,"buildPointCount":2,"currentExistsState":1,"produceCount":1,"operateStartTime":1700000000,"operateEndTime":1700000300.5,"lastKey":1,"nextKey":0}""",
            PlayerPrefs.GetString("mapitem_3"));
        Assert.Equal("""{"startMapItemkey":1,"endMapItemKey":3,"maxMapItemKey":3,"freeMapItemKeyList":[2]}""",
            PlayerPrefs.GetString("MapItemLinkedListData"));
    }

    // Damage is done to the stored texts behind the store's back, then a fresh store (a restart) reads them.
    public static TheoryData<string, string, Action, string> BrokenChains => new()
    {
        { "+ + + +", "record 2 lost", () => PlayerPrefs.SetString("mapitem_2", ""), "start=1 end=4 max=4 free=[2] | 1:0>3 3:1>4 4:3>0" },
        { "+ + + +", "record 2 unreadable", () => PlayerPrefs.SetString("mapitem_2", "{oops"), "start=1 end=4 max=4 free=[2] | 1:0>3 3:1>4 4:3>0" },
        { "+ + + +", "first link cut", () => Edit(1, r => r.nextKey = 0), "start=1 end=4 max=4 free=[] | 1:0>2 2:1>3 3:2>4 4:3>0" },
        { "+ + + +", "loop", () => Edit(3, r => r.nextKey = 1), "start=1 end=4 max=4 free=[] | 1:0>2 2:1>3 3:2>4 4:3>0" },
        { "+ + + +", "start lost", () => EditHeader(h => h.startMapItemkey = 9), "start=1 end=4 max=4 free=[] | 1:0>2 2:1>3 3:2>4 4:3>0" },
        { "+ + + + -2", "freed key not listed", () => EditHeader(h => h.freeMapItemKeyList.Clear()), "start=1 end=4 max=4 free=[2] | 1:0>3 3:1>4 4:3>0" },
        { "+ + +", "live key listed as free", () => EditHeader(h => h.freeMapItemKeyList.Add(3)), "start=1 end=3 max=3 free=[] | 1:0>2 2:1>3 3:2>0" },
        { "+ + + -1", "header lost", () => PlayerPrefs.DeleteKey("MapItemLinkedListData"), "start=2 end=3 max=3 free=[1] | 2:0>3 3:2>0" },
        { "+ + +", "header unreadable", () => PlayerPrefs.SetString("MapItemLinkedListData", "[]"), "start=1 end=3 max=3 free=[] | 1:0>2 2:1>3 3:2>0" },
        // What a salvage leaves when the lost page held the header and the first records.
        { "+ + + + +", "header and first records lost", () => { PlayerPrefs.DeleteKey("MapItemLinkedListData"); PlayerPrefs.DeleteKey("mapitem_1"); PlayerPrefs.DeleteKey("mapitem_2"); }, "start=3 end=5 max=5 free=[1,2] | 3:0>4 4:3>5 5:4>0" },
    };

    /// <summary>
    /// Repair links the readable records in ascending key order and lists the other keys up to the
    /// maximum as free. With record 2 of four lost, 1 links to 3, 3 to 4, and free becomes [2].
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenChains))]
    public void A_broken_chain_is_relinked_over_every_live_record_with_an_error(string script, string damage, Action breakIt, string expected)
    {
        Run(script);
        breakIt();
        using var log = Log.Capture();
        _store = new LocalizeMapItemDataCache();
        // Holds even where the header was deleted: surviving records alone count as saved data.
        Assert.True(_store.IsHaveLocalizeData(), damage);
        _store.GetChainLength();
        // Describe reads the prefs, so the repair must have been written back by now and not just
        // made in memory.
        Assert.Equal(expected, Describe());
        Assert.NotEmpty(log.Errors);
        // The walk the world does now reaches every live record.
        var walked = 0;
        // A link to a missing record would throw here, and a loop left in the chain would never
        // end.
        for (var k = _store.GetStartMapItemKey(); k != 0; k = _store.GetMapItemData(k)!.nextKey) walked++;
        Assert.Equal(_store.GetChainLength(), walked);
    }

    [Fact]
    public void A_salvaged_world_whose_header_and_first_record_were_lost_keeps_every_surviving_item_on_its_cell()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tilewood-mapsalvage-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "prefs.db");
        try
        {
            PlayerPrefs.Open(path);
            for (var i = 1; i <= 60; i++)
                _store.SaveOrUpdateMapItemData(new LocalizeMapItemData { dataId = 1000 + i, cellPositionX = i * 2, cellPositionY = -i });
            // Closing and then clearing the pools releases the file, so its bytes can be read and
            // replaced from outside.
            PlayerPrefs.Close();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();

            // The pages that hold the header and the first item record are lost.
            var bytes = File.ReadAllBytes(path);
            // SQLite keeps the page size big-endian in bytes 16 and 17 of the file: 0x10 and 0x00
            // give 4096.
            var pageSize = bytes[16] << 8 | bytes[17];
            // The comma after 1 keeps the search from matching keys 10 to 19.
            foreach (var text in new[] { "\"startMapItemkey\"", "{\"key\":1," })
            {
                var at = bytes.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(text));
                Assert.True(at > 0, text);
                // Integer division rounds down to the page start: with 4096-byte pages, offset
                // 9000 gives 2 * 4096 = 8192.
                Array.Clear(bytes, at / pageSize * pageSize, pageSize);
            }
            File.WriteAllBytes(path, bytes);

            PlayerPrefs.Open(path);
            Assert.Contains("recovered", PlayerPrefs.OpenNotice);
            Assert.False(PlayerPrefs.HasKey("mapitem_1"));
            // Other records on the lost pages go too, so the survivors are counted, not assumed.
            // They are taken in ascending order before the cache relinks anything, which is the
            // order the walk must follow.
            var surviving = Enumerable.Range(1, 60).Where(i => PlayerPrefs.HasKey("mapitem_" + i)).ToList();
            Assert.NotEmpty(surviving);
            _store = new LocalizeMapItemDataCache();
            Assert.True(_store.IsHaveLocalizeData());
            var walked = new List<int>();
            for (var k = _store.GetStartMapItemKey(); k != 0; k = _store.GetMapItemData(k)!.nextKey)
            {
                var r = _store.GetMapItemData(k)!;
                // Keys were given out as 1 to 60 in saving order, so each record's values follow
                // from its key: key 7 has x 14, y -7 and dataId 1007.
                Assert.Equal(((int)k * 2, -(int)k, 1000 + (int)k), (r.cellPositionX, r.cellPositionY, r.dataId));
                walked.Add((int)k);
            }
            Assert.Equal(surviving, walked);
            // The maximum must not shrink to the number of survivors, or new records could be
            // given keys still in use.
            Assert.Equal(60u, _store.mapItemLinkedListData.maxMapItemKey);
        }
        finally
        {
            // Runs after a failed assertion too; the file has to be released before its folder is
            // deleted. Dispose calls Close once more.
            PlayerPrefs.Close();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_sound_chain_is_read_without_logs_or_writes()
    {
        // Key 2 is reused at the end, so the sound chain runs 1, 3, 2. Links out of key order must
        // not be taken for damage.
        Run("+ + + -2 +");
        var before = Describe();
        using var log = Log.Capture();
        _store = new LocalizeMapItemDataCache();
        Assert.Equal(3, _store.GetChainLength());
        Assert.Empty(log.Entries);
        Assert.Equal(before, Describe());
    }

    /// <summary>
    /// Writes past the store, so a cache that already loaded the record doesn't see the change;
    /// build a new one afterwards. The record must exist and be readable.
    /// </summary>
    private static void Edit(uint key, Action<LocalizeMapItemData> change)
    {
        var r = RecordJson.Load<LocalizeMapItemData>("mapitem_" + key)!;
        change(r);
        RecordJson.Save("mapitem_" + key, r);
    }

    /// <summary>
    /// Same rule as Edit: the header must be stored already, and only a cache created later reads
    /// the change.
    /// </summary>
    private static void EditHeader(Action<MapItemLinkedListData> change)
    {
        var h = RecordJson.Load<MapItemLinkedListData>("MapItemLinkedListData")!;
        change(h);
        RecordJson.Save("MapItemLinkedListData", h);
    }
}
