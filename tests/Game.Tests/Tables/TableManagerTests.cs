/*
 * Pins down how TableManager loads a table file on lookup and what it answers when the file is
 * missing, broken or partly bad. Each test writes UIPath bytes through TableFiles, asks by key,
 * index, count or enumerator, and reads the captured log. UIPath stands in for the other generated
 * tables in nearly all tests. A loaded table stays in memory until InitTable, while a failed or
 * missing one is tried again at the next lookup, so the order of writing files and looking up
 * matters.
 */
using Engine;
using GameTable;
using Google.Protobuf;

namespace Game.Tests.Tables;

public sealed class TableManagerTests : IDisposable
{
    private const string LengthError = "table: UIPath load error, length size error!!!";
    private readonly TableFiles _files = new();

    public void Dispose() => _files.Dispose();

    private static TableUIPath Row(int id, string path = "") => new() { Id = id, AssetPath = path };

    /// <summary>
    /// For id 1 this is the two bytes 8, 1: the tag of field 1 and its value. The raw arrays below
    /// spell out the same message.
    /// </summary>
    private static byte[] Msg(int id) => new TableUIPath { Id = id }.ToByteArray();

    /// <summary>
    /// Each file breaks the framing at a different point. In "length one past the end" the record
    /// claims three bytes and two follow. In the last case the count is 3 but nine bytes follow it,
    /// fewer than the twelve that three length prefixes alone would take.
    /// </summary>
    public static IEnumerable<object[]> BrokenFiles() => new[]
    {
        new object[] { "empty file", Array.Empty<byte>() },
        new object[] { "three bytes", new byte[] { 1, 0, 0 } },
        new object[] { "count 1, nothing after it", TableFiles.Int(1) },
        new object[] { "count 2, one complete record", TableFiles.Records(2, Msg(1)) },
        new object[] { "record length 0", TableFiles.Int(1).Concat(TableFiles.Int(0)).Concat(new byte[] { 8, 1 }).ToArray() },
        new object[] { "record length -5", TableFiles.Int(1).Concat(TableFiles.Int(-5)).Concat(new byte[8]).ToArray() },
        new object[] { "length one past the end", TableFiles.Int(1).Concat(TableFiles.Int(3)).Concat(new byte[] { 8, 1 }).ToArray() },
        new object[] { "negative count", TableFiles.Int(-1).Concat(new byte[20]).ToArray() },
        new object[] { "huge count", TableFiles.Int(2_000_000_000).Concat(new byte[20]).ToArray() },
        new object[] { "count larger than the file can hold", TableFiles.Int(3).Concat(TableFiles.Int(1)).Concat(new byte[] { 8, 1, 8, 2, 8 }).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_badly_framed_file_logs_the_message_and_leaves_the_table_not_loaded(string _, byte[] bytes)
    {
        // The unnamed string parameter only labels the case in the test output.
        _files.Resource("UIPath", bytes);
        using var log = Log.Capture();
        // Four lookups follow, by key, index, length and enumerator, and they account for the four
        // log entries. Reading gUIPathArray loads nothing and adds none.
        Assert.Null(TableManager.GetUIPathByID(1));
        Assert.Null(TableManager.GetUIPathByIndex(0));
        Assert.Equal(0, TableManager.GetUIPathLength());
        // Even without a table the caller gets an enumerator it can step, not null.
        var e = TableManager.GetUIPathEnumerator();
        Assert.False(e.MoveNext());
        Assert.Null(TableManager.gUIPathArray);
        // Every lookup reads the file again and logs again.
        Assert.Equal(4, log.Errors.Count(m => m == LengthError));
    }

    [Fact]
    public void A_file_holding_only_a_zero_count_is_an_empty_loaded_table()
    {
        _files.Resource("UIPath", TableFiles.Int(0));
        Assert.Equal(0, TableManager.GetUIPathLength());
        // With the file gone, a new read would find nothing, so the array checked below must come
        // from the first load: empty still counts as loaded.
        File.Delete(_files.ResourceFile("UIPath"));
        Assert.Null(TableManager.GetUIPathByID(0));
        Assert.Null(TableManager.GetUIPathByIndex(0));
        Assert.NotNull(TableManager.gUIPathArray);
    }

    [Fact]
    public void Rows_are_answered_by_key_index_count_and_enumeration_in_file_order()
    {
        // The keys are out of order on purpose, so file order and key order give different
        // answers.
        _files.Resource("UIPath", Row(7, "a"), Row(3, "b"), Row(5, "c"));
        Assert.Equal("b", TableManager.GetUIPathByID(3)!.AssetPath);
        Assert.Null(TableManager.GetUIPathByID(4));
        Assert.Equal(3, TableManager.GetUIPathLength());
        Assert.Null(TableManager.GetUIPathByIndex(-1));
        Assert.Null(TableManager.GetUIPathByIndex(3));
        Assert.Equal("c", TableManager.GetUIPathByIndex(2)!.AssetPath);
        var keys = new List<int>();
        var e = TableManager.GetUIPathEnumerator();
        while (e.MoveNext()) keys.Add(e.Current.Key);
        Assert.Equal(new[] { 7, 3, 5 }, keys);
        // Rows are shared objects.
        Assert.Same(TableManager.GetUIPathByID(7), TableManager.GetUIPathByIndex(0));
    }

    [Fact]
    public void A_loaded_table_is_not_read_again_and_bytes_after_the_counted_records_are_ignored()
    {
        // The count says 1 but two messages are written, which makes the second one trailing
        // bytes.
        _files.Resource("UIPath", TableFiles.Records(1, Msg(1), Msg(2)));
        Assert.Equal(1, TableManager.GetUIPathLength());
        // The disk now holds three rows; a count of 1 shows that the answer comes from memory.
        File.WriteAllBytes(_files.ResourceFile("UIPath"), TableFiles.Build(Row(1), Row(2), Row(3)));
        Assert.Equal(1, TableManager.GetUIPathLength());
        Assert.Null(TableManager.GetUIPathByID(2));
    }

    [Fact]
    public void Without_any_file_lookups_answer_nothing_silently_and_try_again()
    {
        using var log = Log.Capture();
        // A missing file differs from a broken one in that nothing is logged. Neither is
        // remembered, so the row appears as soon as the file does.
        Assert.Null(TableManager.GetUIPathByID(1));
        Assert.Equal(0, TableManager.GetUIPathLength());
        Assert.Empty(log.Errors);
        _files.Resource("UIPath", Row(1));
        Assert.NotNull(TableManager.GetUIPathByID(1));
    }

    [Fact]
    public void A_record_without_the_key_field_has_key_0()
    {
        // 0x12 is the tag of field 2 with a length, followed by length 1 and the letter a. No
        // field 1 is present, so Id keeps its default of 0.
        _files.Resource("UIPath", TableFiles.Records(1, new byte[] { 0x12, 0x01, 0x61 }));
        Assert.Equal("a", TableManager.GetUIPathByID(0)!.Name);
    }

    [Fact]
    public void A_duplicate_key_leaves_the_table_partly_registered_with_a_log()
    {
        // Registering by key stops at the second 1, so row 3 cannot be found by id. The array was
        // filled before that, so the count is 4 and index 3 still gives row 3.
        _files.Resource("UIPath", Row(1, "first"), Row(2), Row(1, "again"), Row(3));
        using var log = Log.Capture();
        Assert.Equal("first", TableManager.GetUIPathByID(1)!.AssetPath);
        Assert.NotNull(TableManager.GetUIPathByID(2));
        Assert.Null(TableManager.GetUIPathByID(3));
        Assert.Equal(4, TableManager.GetUIPathLength());
        Assert.Equal(3, TableManager.GetUIPathByIndex(3)!.Id);
        Assert.Single(log.Errors, m => m.Contains("UIPath") && m.Contains("duplicate key 1"));
        // CheckTables names a partly registered table too, not just one that failed to load.
        Assert.Contains("UIPath", TableManager.CheckTables());
    }

    [Fact]
    public void A_record_that_does_not_parse_is_logged_and_tried_again_at_the_next_lookup()
    {
        // The frame is right, three bytes long, but the message inside claims a five-byte string
        // and holds one byte. The fault therefore shows only when the message is parsed.
        _files.Resource("UIPath", TableFiles.Records(2, Msg(1), new byte[] { 0x12, 0x05, 0x61 }));
        using var log = Log.Capture();
        Assert.Null(TableManager.GetUIPathByID(1));
        // The sound first record is dropped along with the bad one; no partial array stays.
        Assert.Null(TableManager.gUIPathArray);
        Assert.Single(log.Errors, m => m.StartsWith("table: UIPath load error", StringComparison.Ordinal));
        _files.Resource("UIPath", Row(1));
        Assert.NotNull(TableManager.GetUIPathByID(1));
    }

    [Fact]
    public void A_record_beyond_the_direct_read_is_read_by_the_runtime_the_same_way()
    {
        // An unknown field sent as a group (number 20): the runtime steps over it, so the row still reads.
        var group = new byte[] { 0xA3, 0x01, 0x08, 0x02, 0xA4, 0x01, 0x08, 0x05, 0x12, 0x01, 0x61 };
        // A3 01 is 163, or 20 * 8 + 3, which opens group 20, and A4 01 closes it. The 08 02 inside
        // belongs to the group and must not be taken for the Id, which is the 08 05 after it.
        _files.Resource("UIPath", TableFiles.Records(2, Msg(1), group));
        var row = TableManager.GetUIPathByID(5);
        Assert.NotNull(row);
        Assert.Equal("a", row!.Name);
        Assert.NotNull(TableManager.GetUIPathByID(1));
    }

    [Fact]
    public void The_shared_buffer_grows_for_a_long_record_and_short_records_still_read_cleanly()
    {
        var longRow = Row(2, new string('x', 5000));
        // The short third row is read after the long one, so leftover bytes in the buffer would
        // show up in its text if the record length were not kept to.
        _files.Resource("UIPath", Row(1, "short"), longRow, Row(3, "s"));
        Assert.Equal(5000, TableManager.GetUIPathByID(2)!.AssetPath.Length);
        Assert.Equal("s", TableManager.GetUIPathByID(3)!.AssetPath);
        Assert.True(TableUtility.buff.Length >= 5000);
        Assert.Equal(TableUtility.buff.Length, TableUtility.buffSzie);
        // A second table goes through the same shared buffer after it has grown.
        _files.Resource("Resoures", new TableResoures { Id = 1, StageSource = "a" });
        Assert.Equal("a", TableManager.GetResouresByID(1)!.StageSource);
    }

    [Fact]
    public void Override_files_are_used_only_when_the_setting_allows_them()
    {
        // Both files are present from the start and TableFiles has turned the setting off, so only
        // the setting decides between them.
        _files.Resource("UIPath", Row(1, "shipped"));
        _files.Override("UIPath", TableFiles.Build(Row(1, "override")));
        Assert.Equal("shipped", TableManager.GetUIPathByID(1)!.AssetPath);

        PersistentPath.UseOverrideFiles = true;
        // Needed because a loaded table is not read again; without it the shipped row would still
        // answer.
        TableManager.InitTable();
        Assert.Equal("override", TableManager.GetUIPathByID(1)!.AssetPath);
        Assert.Equal(Path.Combine(AppPaths.PersistentDataPath, "AssetData", "File", "Tables", "UIPath.bytes").Replace('\\', '/'),
            Tool_Path.CombinePath(PersistentPath.File, "Tables", "UIPath.bytes").Replace('\\', '/'));
    }

    [Fact]
    public void A_broken_override_file_is_checked_like_a_shipped_one_and_the_resource_is_not_used()
    {
        PersistentPath.UseOverrideFiles = true;
        _files.Resource("UIPath", Row(1));
        // An empty override is a broken file, not a missing one, so there is no falling back to
        // the sound resource.
        _files.Override("UIPath", Array.Empty<byte>());
        using var log = Log.Capture();
        Assert.Null(TableManager.GetUIPathByID(1));
        Assert.Contains(LengthError, log.Errors);
    }

    [Fact]
    public void InitTable_registers_every_table_and_reports_a_broken_one()
    {
        // Loaded first so that the null array further down proves InitTable drops a table that was
        // in memory.
        _files.Resource("UIPath", Row(1));
        Assert.Equal(1, TableManager.GetUIPathLength());
        // A zero count is a sound empty table, so after this loop UIPath, broken next, is the one
        // table left to report.
        foreach (var name in TableManager.TableNames)
            _files.Resource(name, TableFiles.Int(0));
        _files.Resource("UIPath", Array.Empty<byte>());
        _files.Resource("StageMain", new TableStageMain { Id = 20100001 });

        Assert.False(TableManager.InitTable());
        Assert.Null(TableManager.gUIPathArray);
        Assert.NotNull(TableManager.GetStageMainByID(20100001));
        Assert.Equal(new[] { "UIPath" }, TableManager.CheckTables());

        _files.Resource("UIPath", Row(1));
        Assert.True(TableManager.InitTable());
        Assert.Empty(TableManager.CheckTables());
        // Adding or removing a table means changing this number.
        Assert.Equal(50, TableManager.TableNames.Length);
    }
}
