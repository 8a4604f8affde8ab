/*
 * Pins down the two forms of OrderDictionary: one key per value, and two keys per value with the
 * pair object as the value. The tests read the same entries by position, by key and through the
 * Keys and Values views, so a change that lets these drift apart shows up.
 */
namespace Game.Tests.Framework;

public class OrderDictionaryTests
{
    /// <summary>
    /// The keys are added unsorted, so insertion order, key order and position all differ: key 3
    /// sits at position 1.
    /// </summary>
    private static OrderDictionary<int, string> Filled()
    {
        var d = new OrderDictionary<int, string>(8);
        d.Add(5, "five");
        d.Add(3, "three");
        d.Add(9, "nine");
        return d;
    }

    [Fact]
    public void Keeps_insertion_order_and_ignores_a_second_add_of_a_key()
    {
        var d = Filled();
        // A repeated key neither throws nor replaces; "three" stays.
        d.Add(3, "other");

        Assert.Equal(new[] { 5, 3, 9 }, d.Keys);
        Assert.Equal(new[] { "five", "three", "nine" }, d.Values);
        // The indexer takes a position even when keys are ints; GetValue takes the key.
        Assert.Equal("three", d[1]);
        Assert.Equal("three", d.GetValue(3));
        Assert.Equal(3, d.Count);
    }

    /// <summary>
    /// With three entries, 3 is the first position past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(100)]
    public void A_position_out_of_range_gives_the_empty_value(int index)
    {
        Assert.Null(Filled()[index]);
        Assert.Equal(0, new OrderDictionary<string, int>(8)[index]);
    }

    [Fact]
    public void Remove_closes_the_gap_and_a_second_remove_answers_false()
    {
        var d = Filled();

        Assert.True(d.Remove(3));
        Assert.False(d.Remove(3));
        Assert.Equal(new[] { 5, 9 }, d.Keys);
        // "nine" moved from position 2 to 1.
        Assert.Equal("nine", d[1]);
        Assert.False(d.TryGetValue(3, out var gone));
        Assert.Null(gone);
        Assert.False(d.ContainsKey(3));
    }

    [Fact]
    public void Capacity_is_no_limit_and_clear_keeps_it_while_views_stay_live()
    {
        var d = new OrderDictionary<int, int>(8);
        // Taken while the dictionary is empty, so the later counts prove the view is live and no
        // snapshot.
        var keys = d.Keys;
        for (var i = 0; i < 9; i++) d.Add(i, i * 10);

        Assert.Equal(9, keys.Count);
        Assert.Equal(80, d[8]);

        d.Clear();
        Assert.Equal(0, d.Count);
        // Still the constructor's 8, although nine entries were held.
        Assert.Equal(8, d.Capacity);
        Assert.Empty(keys);
    }

    [Fact]
    public void Sort_reorders_values_only_and_needs_a_comparison()
    {
        var d = Filled();
        d.Sort(null);
        d.Sort(new GameCore.Comparer<string>(null));
        Assert.Equal(new[] { "five", "three", "nine" }, d.Values);

        d.Sort(new GameCore.Comparer<string>(string.CompareOrdinal));

        // Position 1 now holds "nine" in Values but 3 in Keys, while looking up key 3 still finds
        // "three".
        Assert.Equal(new[] { "five", "nine", "three" }, d.Values);
        Assert.Equal(new[] { 5, 3, 9 }, d.Keys);
        Assert.Equal("three", d.GetValue(3));
    }

    private sealed record Pair(int KeyFirst, string KeySecond) : IDicValueKey<int, string>;

    [Fact]
    public void Two_key_form_removes_both_lookups_and_refuses_a_present_key()
    {
        var d = new OrderDictionary<int, string, Pair>(8);
        var a = new Pair(1, "a");
        d.Add(1, "a", a);
        d.Add(2, "b", new Pair(2, "b"));

        Assert.Throws<ArgumentException>(() => d.Add(1, "c", new Pair(1, "c")));
        Assert.Equal(2, d.Count);
        // The refused add must leave nothing behind under its second key.
        Assert.False(d.TryGetValueB("c", out _));

        Assert.True(d.RemoveA(1));
        Assert.False(d.TryGetValueB("a", out _));
        Assert.Equal("b", d[0]!.KeySecond);

        Assert.True(d.RemoveB("b"));
        Assert.False(d.TryGetValueA(2, out _));
        Assert.Equal(0, d.Count);
    }
}
