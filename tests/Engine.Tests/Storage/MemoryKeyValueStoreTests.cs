/*
 * Checks that scopes on the in-memory store undo their writes unless completed. Each named change
 * runs against a store seeded with one text and one number, both in a scope that fails and in one
 * that completes. The expected result comes from the seed itself or from a second store that takes
 * the same change without a scope.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Storage;

public class MemoryKeyValueStoreTests
{
    // Each change is made inside a scope that fails; the store must read afterwards as it did before.
    public static TheoryData<string> Changes => new() { "set new", "overwrite", "delete", "set then delete", "delete then set", "overwrite twice", "int over string" };

    /// <summary>
    /// The names must match those in Changes exactly, since a name without a case here would change
    /// nothing.
    /// </summary>
    private static void Change(MemoryKeyValueStore store, string change)
    {
        switch (change)
        {
            case "set new": store.SetString("new", "x"); break;
            case "overwrite": store.SetString("kept", "changed"); break;
            case "delete": store.DeleteKey("kept"); break;
            case "set then delete": store.SetString("new", "x"); store.DeleteKey("new"); break;
            case "delete then set": store.DeleteKey("kept"); store.SetString("kept", "again"); break;
            case "overwrite twice": store.SetInt("count", 5); store.SetInt("count", 6); break;
            case "int over string": store.SetInt("kept", 9); break;
        }
    }

    private static MemoryKeyValueStore Seeded()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("kept", "before");
        store.SetInt("count", 1);
        return store;
    }

    private static void AssertSeeded(MemoryKeyValueStore store)
    {
        Assert.Equal("before", store.GetString("kept"));
        Assert.Equal(1, store.GetInt("count"));
        Assert.False(store.HasKey("new"));
        // The comparison covers order as well: "count" must come before "kept", although "kept"
        // was set first.
        Assert.Equal(["count", "kept"], store.KeysStartingWith(""));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_scope_that_does_not_complete_leaves_the_store_as_it_was(string change)
    {
        var store = Seeded();
        // Leaving the using block disposes the scope without a call to Complete, which is what
        // makes it fail.
        using (store.BeginScope()) Change(store, change);
        AssertSeeded(store);

        // A failed inner scope dooms the outer one, whose own writes go back with it.
        using (var outer = store.BeginScope())
        {
            store.SetString("outer", "o");
            using (store.BeginScope()) Change(store, change);
            // Complete must throw here; the scope is then disposed at the end of its block, and
            // the store is read only after that.
            Assert.Throws<StoreWriteException>(outer.Complete);
        }
        Assert.False(store.HasKey("outer"));
        AssertSeeded(store);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_completed_scope_keeps_its_writes_and_the_next_failed_one_goes_back_to_them(string change)
    {
        var store = Seeded();
        var expected = Seeded();
        Change(expected, change);
        using (var scope = store.BeginScope())
        {
            Change(store, change);
            scope.Complete();
        }
        // This scope touches both seeded keys and is never completed. After "overwrite twice", for
        // example, "count" must return to 6, not to the seeded 1.
        using (store.BeginScope())
        {
            store.SetString("kept", "lost");
            store.DeleteKey("count");
        }
        Assert.Equal(expected.KeysStartingWith(""), store.KeysStartingWith(""));
        Assert.Equal(expected.GetString("kept"), store.GetString("kept"));
        Assert.Equal(expected.GetInt("count"), store.GetInt("count"));
        // "kept" is read both as text and as a number because "int over string" changes its type,
        // leaving 9.
        Assert.Equal(expected.GetInt("kept"), store.GetInt("kept"));
    }
}
