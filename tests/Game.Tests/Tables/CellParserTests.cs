/*
 * Pins down how TableUtility turns the text of a table cell into arrays, mostly as cell text
 * against the expected result. The readers differ in what they make of an empty cell, a "0" or a
 * part that does not parse: null, an empty array, one empty row or a 0, with or without a logged
 * error. Callers depend on those differences, so the error log is captured and checked beside the
 * values.
 */
using Engine;
using GameDefine;
using GameTable;

namespace Game.Tests.Tables;

public sealed class CellParserTests
{
    private static readonly char[] Hash = { '#' };

    /// <summary>
    /// A cell of exactly "0" means no list, while "00" and " 0" are lists holding a zero. A part
    /// that does not parse keeps its place as 0 and is logged, so "1#x#3" gives 1,0,3 and later
    /// parts do not shift. Quotes around the whole cell are dropped; with only an opening quote the
    /// last part is lost as well, and "4#5 reads as 4,0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0)]
    [InlineData("", null, 0)]
    [InlineData("0", null, 0)]
    [InlineData("00", "0", 0)]
    [InlineData(" 0", "0", 0)]
    [InlineData("5", "5", 0)]
    [InlineData("1#x#3", "1,0,3", 1)]
    [InlineData("1##2", "1,0,2", 1)]
    [InlineData("\"4#5\"", "4,5", 0)]
    [InlineData("\"4#5", "4,0", 1)]
    [InlineData("\"", null, 0)]
    public void Int_lists_split_at_the_separator(string? cell, string? expected, int logs)
    {
        using var log = Log.Capture();
        var result = TableUtility.ConvertToDataArray(cell, TableUtility.IntParser, Hash);
        Assert.Equal(expected, result == null ? null : string.Join(",", result));
        // Counts only the errors of this reader's own format, so an expected 0 does not say that
        // nothing at all was logged.
        Assert.Equal(logs, log.Errors.Count(e => e.StartsWith("ConvertoTotArray<", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bad_list_part_is_logged_with_the_cell_index_and_part()
    {
        using var log = Log.Capture();
        TableUtility.ConvertToDataArray("1#x#3", TableUtility.IntParser, Hash);
        Assert.Equal("ConvertoTotArray<Int32> 错误：infoStr=\"1#x#3\"; inf[1] = \"x\"", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_lone_double_quote_reads_as_an_empty_cell_with_a_log()
    {
        using var log = Log.Capture();
        Assert.Equal(new[] { Array.Empty<int>() }, TableUtility.ConvertExDataToIntArray("\""));
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Rows split at the comma and values at the colon. An empty cell gives one row without values,
    /// but an empty item between commas gives a row holding 0: "1:2,,3:4" becomes [1 2][0][3 4].
    /// </summary>
    [Theory]
    [InlineData("", "[]")]
    [InlineData("0", "[]")]
    [InlineData("71000002:50", "[71000002 50]")]
    [InlineData("71000002:50,70000001:3", "[71000002 50][70000001 3]")]
    [InlineData("7:1:2,9", "[7 1 2][9]")]
    [InlineData("1:2,,3:4", "[1 2][0][3 4]")]
    public void Pair_lists_give_rows_and_an_empty_cell_one_empty_row(string cell, string expected)
        => Assert.Equal(expected, Show(TableUtility.ConvertExDataToIntArray(cell)));

    [Fact]
    public void A_bad_pair_value_is_logged_with_the_item_index()
    {
        using var log = Log.Capture();
        TableUtility.ConvertExDataToIntArray("1:2,,3:4");
        Assert.Equal("ConvertToDataArray_2<Int32> 错误：infoStr=1:2,,3:4; dataStr[1] =", Assert.Single(log.Errors));
    }

    /// <summary>
    /// A whole cell of "0" is null, but an empty or "0" group after a hash is kept as one empty
    /// row. Quotes come off at both levels in the last case: the outer pair first, then the pair
    /// around 3:4 once the hash has split the groups.
    /// </summary>
    [Theory]
    [InlineData("0", null)]
    [InlineData("", null)]
    [InlineData("1:2#0", "{[1 2]}{[]}")]
    [InlineData("1:2#", "{[1 2]}{[]}")]
    [InlineData("1:2,3:4#5:6", "{[1 2][3 4]}{[5 6]}")]
    [InlineData("\"1:2#\"3:4\"\"", "{[1 2]}{[3 4]}")]
    public void Groups_of_pairs_split_at_hash_then_as_pairs(string cell, string? expected)
    {
        var r = TableUtility.ConvertToIntArray_3(cell);
        Assert.Equal(expected, r == null ? null : string.Concat(r.Select(g => "{" + Show(g) + "}")));
    }

    [Fact]
    public void Float_parsers_use_the_invariant_notation()
    {
        Assert.Equal(new[] { 1.5f, -2f, 300f }, TableUtility.ConvertoToFloatArray("1.5#-2#3e2", Hash));
        Assert.Equal(new[] { 0.5f, 2f }, TableUtility.ConvertTofloatArray_3("0.5:2")![0][0]);
        Assert.Equal(new[] { 1.25f }, TableUtility.ConvertTofloatArray_2("1.25")[0]);
    }

    /// <summary>
    /// The flag decides whether "0" counts as none; an empty cell is null even without it.
    /// </summary>
    [Fact]
    public void String_splitters_keep_zero_unless_asked()
    {
        Assert.Equal(new[] { "0" }, TableUtility.ConvertToStringArray("0", false, Hash));
        Assert.Null(TableUtility.ConvertToStringArray("0", true, Hash));
        Assert.Null(TableUtility.ConvertToStringArray("", false, Hash));
        Assert.Equal(new[] { "a", "", "b" }, TableUtility.ConvertToStringArray("a##b", false, Hash));

        // The cell does not contain the separator passed in, yet it is split at the hash, then the
        // comma, then the colon.
        var three = TableUtility.ConvertToStringArray3("a:b,c#d", false, new[] { '|' })!;
        Assert.Equal(new[] { "a", "b" }, three[0]![0]);
        Assert.Equal(new[] { "c" }, three[0]![1]);
        Assert.Equal(new[] { "d" }, three[1]![0]);

        // The first separator makes the rows and the second their parts. With the flag set, the
        // "0" row and the empty last row both become null but keep their index.
        var two = TableUtility.ConvertToStringArray2("a:b#0#", true, new[] { '#', ':' })!;
        Assert.Equal(new[] { "a", "b" }, two[0]);
        Assert.Null(two[1]);
        Assert.Null(two[2]);
    }

    /// <summary>
    /// These lists split at the bar. "0" is a real id here, and the bad part in "3|x" becomes 0
    /// silently, where the int lists above would log it.
    /// </summary>
    [Fact]
    public void Plain_id_lists_treat_only_an_empty_cell_as_none_and_never_log()
    {
        using var log = Log.Capture();
        Assert.Empty(TableUtility.ConvertIdsInfoToIntArray(""));
        Assert.Equal(new[] { 0 }, TableUtility.ConvertIdsInfoToIntArray("0"));
        Assert.Equal(new[] { 3, 0 }, TableUtility.ConvertIdsInfoToIntArray("3|x"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The width is a minimum: 1234 at width 3 keeps its four digits.
    /// </summary>
    [Theory]
    [InlineData(7, 3, "007")]
    [InlineData(1234, 3, "1234")]
    [InlineData(12, 0, "12")]
    public void NumToStr_pads_with_leading_zeros(int num, int width, string expected)
        => Assert.Equal(expected, TableUtility.NumToStr(num, width));

    [Theory]
    [InlineData(EGuestType.E_Non, ERoadType.E_EatIn_Guest)]
    [InlineData(EGuestType.E_EatIn, ERoadType.E_EatIn_Guest)]
    [InlineData(EGuestType.E_TakcOut, ERoadType.E_TakeOut_Guest)]
    public void Guest_types_map_to_their_roads(EGuestType guest, ERoadType road)
        => Assert.Equal(road, TableUtility.GuestTypeToRoadIndex(guest));

    /// <summary>
    /// An empty row shows as "[]" and no rows as an empty text, so the expectations can tell them
    /// apart.
    /// </summary>
    private static string Show(int[][] rows) => string.Concat(rows.Select(r => "[" + string.Join(" ", r) + "]"));
}
